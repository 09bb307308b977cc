using ShopYard.Engine.Core;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// The loads of the world drawn so far, a new world counting as one: what must happen once after each load compares
/// the count with the one it last acted on.
/// </summary>
sealed class WorldLoads
{
    World? _watched;
    Action<string>? _onLoaded;
    int _loads;

    public int Of(World world)
    {
        if (world != _watched)
        {
            _onLoaded ??= _ => _loads++;
            if (_watched != null) _watched.Scenes.Loaded -= _onLoaded;
            world.Scenes.Loaded += _onLoaded;
            _watched = world;
            _loads++;
        }
        return _loads;
    }
}
