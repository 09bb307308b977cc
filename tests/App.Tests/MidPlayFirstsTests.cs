using System.Numerics;
using ShopYard.Engine.Cameras;
using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;
using ShopYard.Tests;
using static Raylib_cs.Raylib;
using static ShopYard.App.Tests.StaticLayerDrawingTests;

namespace ShopYard.App.Tests;

/// <summary>
/// Things a world draws for the first time in the middle of play cost no more than any other frame: a particle
/// shape no loaded object had (a template opened in play) has its mask made already, the static layer's picture
/// for another lens size gets no new target, and a camera blend or a pop-in draws its texts and small primitives at
/// sizes made ready at load. In a real window; skipped without a display.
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

    [SkippableFact]
    public void A_camera_blend_and_a_pop_in_bake_no_text_size_and_build_no_detail_level_mid_play()
    {
        using var window = OpenWindow();
        window.Scene.StaticCache = false;
        var eye = new Vector3(0f, 12f, -10f);
        var world = DrawingRoom.World(8f, eye, Vector3.Zero);
        VirtualCamera Lens(string name, float size, int priority)
        {
            var o = new SceneObject(world, name);
            o.Transform.Position = eye;
            o.Transform.LookAt(Vector3.Zero);
            return o.AddComponent(new VirtualCamera { OrthographicSize = size, Priority = priority, Damping = Vector3.Zero });
        }
        Lens("Far", 8f, 10);
        var close = Lens("Close", 2.5f, 0);
        // Small spheres: a few pixels across through the far lens, three times that through the close one.
        for (int i = 0; i < 4; i++)
        {
            var ball = new SceneObject(world, $"Ball{i}");
            ball.Transform.Position = new Vector3(i - 1.5f, 0.2f, 0f);
            ball.Transform.LocalScale = new Vector3(0.12f + 0.05f * i);
            ball.AddComponent(new MeshFilter { SharedMesh = Primitives.Sphere() });
            ball.AddComponent<MeshRenderer>().Material = new Material("Ball", ShopYard.Engine.Mathematics.Color.White);
        }
        // A label over them that grows with the lens, and a screen text that pops in from a fifth of its size.
        var sign = new SceneObject(world, "Sign");
        sign.Transform.Position = new Vector3(0f, 1f, 0f);
        sign.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, WorldUnitsPerPixel = 0.01f });
        sign.AddComponent(new RectTransform { SizeDelta = new Vector2(200f, 80f) });
        var label = new SceneObject(world, "Label");
        label.Transform.SetParent(sign.Transform, false);
        label.AddComponent(new Text { Content = "MAX <size=60%>x2</size>", FontSize = 50f, Bold = true, OutlineColor = ShopYard.Engine.Mathematics.Color.Black });
        var screen = new SceneObject(world, "Screen");
        screen.AddComponent(new Canvas());
        var pop = new SceneObject(world, "Pop");
        pop.Transform.SetParent(screen.Transform, false);
        pop.AddComponent(new RectTransform { SizeDelta = new Vector2(600f, 160f) });
        pop.AddComponent(new Text { Content = "Stage clear", FontSize = 90f });
        pop.SetActive(false);

        // The UI pass measured on its own: what the scene's batches allocate for a new level is theirs.
        long uiBytes = 0;
        Action draw = () =>
        {
            BeginDrawing();
            window.Scene.Draw(world, Width, Height);
            long before = GC.GetAllocatedBytesForCurrentThread();
            window.Ui.Draw(world.Ui, Height);
            uiBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            EndDrawing();
        };
        for (int i = 0; i < 30; i++) world.Frame(1f / 60f, draw);
        int bakes = window.Ui.GlyphBakes, levels = window.Scene.DetailLevelsBuilt;
        uiBytes = 0;
        close.Priority = 20;
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f, draw);
        long blendBytes = uiBytes;
        pop.SetActive(true);
        for (int i = 0; i <= 30; i++)
        {
            pop.Transform.LocalScale = new Vector3(0.2f + i * 0.03f);
            world.Frame(1f / 60f, draw);
        }
        Assert.False(world.Cameras.IsBlending);
        Assert.Equal(0, window.Ui.GlyphBakes - bakes);
        Assert.Equal(0, window.Scene.DetailLevelsBuilt - levels);
        Assert.True(blendBytes == 0, $"the UI pass allocated {blendBytes} B through the blend");
    }
}
