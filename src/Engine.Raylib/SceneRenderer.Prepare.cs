using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// What a world may draw is made ready when it loads, not the first time it shows mid-play: the mask of every shape
/// particles and sprites can take (each is drawn from distances pixel by pixel, 10 to 20 ms, and templates made in
/// play bring shapes no loaded object has), the textures of the sprites already built, the shader that scales
/// the static layer through a camera blend (and the code of its colour-alone copy), the static layer's targets and the
/// lighter levels of small primitives.
/// </summary>
public sealed partial class SceneRenderer
{
    readonly WorldLoads _worldLoads = new();
    int _preparedLoads;
    bool _shapesBaked;
    readonly List<SpriteRenderer> _prepareSprites = new();

    int Loads(World world) => _worldLoads.Of(world);

    void PrepareWorld(World world, int width, int height)
    {
        int loads = Loads(world);
        if (loads == _preparedLoads) return;
        _preparedLoads = loads;
        if (!_shapesBaked)
        {
            _shapesBaked = true;
            foreach (var shape in Enum.GetValues<SpriteShape>()) _textures.For(shape);
            _ = _textures.SoftDisc;
        }
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_prepareSprites, includeInactive: true);
            foreach (var s in _prepareSprites) _textures.For(s.Sprite);
        }
        _prepareSprites.Clear();
        PrepareDetail(world);
        ZoomShaderReady();
        if (world.MainCamera is { Orthographic: true })
        {
            MakeLayerTargets(width, height);
            WarmZoomedColorCopy();
        }
    }
}
