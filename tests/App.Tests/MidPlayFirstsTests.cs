using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;
using ShopYard.Tests;
using static ShopYard.App.Tests.StaticLayerDrawingTests;

namespace ShopYard.App.Tests;

/// <summary>
/// Things a world draws for the first time in the middle of play cost no more than any other frame: a particle
/// shape no loaded object had (a template opened in play) has its mask made already, and the static layer's picture
/// for another lens size gets no new target. In a real window; skipped without a display.
/// </summary>
[Collection(GameState.Name)]
public class MidPlayFirstsTests
{
    [SkippableFact]
    public void A_particle_shape_first_shown_mid_play_allocates_nothing()
    {
        using var window = OpenWindow();
        var world = DrawingRoom.World(4f, new Vector3(0f, 12f, -10f), Vector3.Zero);
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject(world, $"Sparkle{i}");
            o.Transform.Position = new Vector3(i - 1f, 0.5f, 0f);
            var p = o.AddComponent<ParticleSystem>();
            p.Looping = true;
            p.RatePerSecond = 30f;
            p.PlayOnAwake = true;
            p.Shape = SpriteShape.Circle;
            systems.Add(p);
        }
        Action draw = () => window.Present(world);
        for (int i = 0; i < 120; i++) world.Frame(1f / 60f, draw);

        foreach (var shape in Enum.GetValues<SpriteShape>())
        {
            long allocated = ThreadAllocations.During(() =>
            {
                foreach (var p in systems) p.Shape = shape;
                for (int i = 0; i < 3; i++) world.Frame(1f / 60f, draw);
            });
            Assert.True(allocated == 0, $"particles first drawn as {shape} mid-play allocated {allocated} B");
        }
    }

    [SkippableFact]
    public void The_picture_for_another_lens_size_gets_no_new_target_mid_play()
    {
        using var window = OpenWindow();
        var world = BusiestYard.Build(Width, Height);
        var cam = world.MainCamera!;
        float size = cam.OrthographicSize;
        Picture(window, world, cached: true);
        int made = LayerTarget.Made;
        WarmUpLayer(window, world);
        // A focus closer in and back out: each size keeps its picture, drawn in its own slot.
        cam.OrthographicSize = size * 0.8f;
        WarmUpLayer(window, world);
        cam.OrthographicSize = size * 1.1f;
        WarmUpLayer(window, world);
        Assert.True(window.Scene.LayerBuilds >= 3, $"three lens sizes should have had three pictures, not {window.Scene.LayerBuilds}");
        Assert.Equal(made, LayerTarget.Made);
    }
}
