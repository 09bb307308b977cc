using System.Numerics;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace ShopYard.App.Tests;

/// <summary>
/// The static layer draws what the whole frame draws: the busiest yard from the cached layer and drawn whole differ
/// in a handful of pixels wherever the camera slides, and a static object that moves, changes colour or goes away is
/// drawn as it is now on the very next frame. In a real window; skipped without a display.
/// </summary>
[Collection(GameState.Name)]
public class StaticLayerDrawingTests
{
    internal const int Width = DrawingRoom.Width, Height = DrawingRoom.Height;
    // Pixels whose colour differs by more than this in some channel (3 %) count as different.
    const int Tolerance = 8;
    // At most this many of the 518,400 pixels may differ between the layer and the whole frame: edge pixels whose
    // centre lies within the rasteriser's rounding of an edge (the layer is drawn upside down, so its vertices round
    // the other way; about 400 in the busiest yard). A layer copied a pixel off, or a static object left out of it,
    // changes thousands (checked below, so the bound is known to catch them).
    internal const int MostDifferent = 800;

    // Every copy must read the upside-down layer the right way up; the tested one must also hide what moves behind
    // the scenery exactly where the depth test would.
    [SkippableTheory]
    [InlineData(StaticLayerCopy.Blit)]
    [InlineData(StaticLayerCopy.Shader)]
    [InlineData(StaticLayerCopy.Tested)]
    public void The_busiest_yard_from_the_layer_looks_as_drawn_whole_wherever_the_camera_slides(StaticLayerCopy copy)
    {
        using var window = OpenWindow();
        var world = BusiestYard.Build(Width, Height);
        var scene = window.Scene;
        scene.LayerCopy = copy;
        WarmUpLayer(window, world);
        var cam = world.MainCamera!;
        var start = cam.Transform.Position;
        float pixel = 2f * cam.OrthographicSize / Height;
        int builds = scene.LayerBuilds;
        int fromLayer = int.MaxValue;

        foreach (var (dx, dy) in new[] { (0f, 0f), (0.4f, 0.3f), (17.6f, -9.2f), (-30.5f, 20.49f), (40.3f, -0.51f) })
        {
            cam.Transform.Position = start + cam.Transform.Right * (dx * pixel) + cam.Transform.Up * (dy * pixel);
            var cached = Picture(window, world, cached: true);
            Assert.True(scene.LastUsedLayer, $"at ({dx}, {dy}) px the frame should start from the layer");
            fromLayer = Math.Min(fromLayer, scene.LastFromLayer);
            var whole = Picture(window, world, cached: false);
            int differ = Different(cached, whole);
            Assert.True(differ <= MostDifferent, $"at ({dx}, {dy}) px the layer and the whole frame differ in {differ} pixels");
        }
        Assert.Equal(builds, scene.LayerBuilds);
        Assert.True(fromLayer > 100, $"the yard's scenery should come from the layer, {fromLayer} objects did");

        // The bound is tight enough to see a copy one pixel off, or one counter missing.
        cam.Transform.Position = start;
        var reference = Picture(window, world, cached: true);
        cam.Transform.Position = start + cam.Transform.Right * pixel;
        int shifted = Different(reference, Picture(window, world, cached: false));
        Assert.True(shifted > 10 * MostDifferent, $"a picture one pixel off differs in only {shifted} pixels");
        cam.Transform.Position = start;
        var counter = world.Renderables.VisibleMeshes.First(r => r.IsStatic && r.Transform.Parent?.SceneObject.Name == "CashierCounter");
        counter.Enabled = false;
        int missing = Different(reference, Picture(window, world, cached: false));
        counter.Enabled = true;
        Assert.True(missing > MostDifferent, $"a picture without the cashier's counter differs in only {missing} pixels");
    }

    // Handing the frame over to the driver part way through unbinds the shader; every batch after it must still be
    // drawn with it, into the layer and into the frame alike.
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Handing_the_frame_over_part_way_changes_no_pixel(bool cached)
    {
        var world = BusiestYard.Build(Width, Height);
        byte[] Drawn(int handOverVertices)
        {
            using var window = OpenWindow();
            window.Scene.HandOverVertices = handOverVertices;
            WarmUpLayer(window, world);
            return Picture(window, world, cached);
        }
        var once = Drawn(0);
        int differ = Different(once, Drawn(1));
        Assert.True(differ == 0, $"handing over after every batch changed {differ} pixels");
    }

    public enum Change { Moves, Recolours, Disabled, Deactivated, Destroyed, KeepsMoving }

    [SkippableTheory]
    [InlineData(Change.Moves)]
    [InlineData(Change.Recolours)]
    [InlineData(Change.Disabled)]
    [InlineData(Change.Deactivated)]
    [InlineData(Change.Destroyed)]
    [InlineData(Change.KeepsMoving)]
    public void A_static_object_that_changes_is_drawn_as_it_is_now_on_the_next_frame(Change change)
    {
        using var window = OpenWindow();
        var world = Room(out var cube, out var material);
        WarmUpLayer(window, world);
        Assert.True(window.Scene.Layer.Holds(cube), "the red cube should be drawn from the layer once it kept still");
        var at = cube.Transform.Position;
        int builds = window.Scene.LayerBuilds;

        switch (change)
        {
            case Change.Moves:
                cube.Transform.Position = at + new Vector3(2f, 0f, 0f);
                var px = Picture(window, world, cached: true);
                Assert.Equal(Red, ColourAt(px, world, at + new Vector3(2f, 0f, 0f)));
                Assert.Equal(Floor, ColourAt(px, world, at));
                break;
            case Change.Recolours:
                material.Color = new Color(0.1f, 0.2f, 0.95f);
                Assert.Equal(Blue, ColourAt(Picture(window, world, cached: true), world, at));
                break;
            case Change.Disabled:
                cube.Enabled = false;
                Assert.Equal(Floor, ColourAt(Picture(window, world, cached: true), world, at));
                break;
            case Change.Deactivated:
                cube.SceneObject.SetActive(false);
                Assert.Equal(Floor, ColourAt(Picture(window, world, cached: true), world, at));
                break;
            case Change.Destroyed:
                SceneObject.DestroyImmediate(cube.SceneObject);
                Assert.Equal(Floor, ColourAt(Picture(window, world, cached: true), world, at));
                break;
            case Change.KeepsMoving:
                // Marked static by mistake: it is drawn right every frame, and costs a rebuild now and then, not one a frame.
                for (int i = 1; i <= 120; i++)
                {
                    var p = at + new Vector3(MathF.Sin(i * 0.1f) * 0.8f, 0f, 0f);
                    cube.Transform.Position = p;
                    var frame = Picture(window, world, cached: true);
                    Assert.True(ColourAt(frame, world, p) == Red, $"frame {i}: {ColourAt(frame, world, p)}, layer {window.Scene.LastUsedLayer}, builds {window.Scene.LayerBuilds - builds}, holds {window.Scene.Layer.Holds(cube)}");
                }
                Assert.True(window.Scene.LayerBuilds - builds <= 4, $"{window.Scene.LayerBuilds - builds} rebuilds in 120 frames");
                Assert.True(window.Scene.LastUsedLayer, "the floor should still come from the layer");
                Assert.False(window.Scene.Layer.Holds(cube), "a renderer that keeps moving should be drawn live");
                break;
        }
    }

    internal enum Hue { Red, Blue, Floor, Other }

    internal const Hue Red = Hue.Red, Blue = Hue.Blue, Floor = Hue.Floor;

    internal static RaylibWindow OpenWindow() => DrawingRoom.OpenWindow("static layer check");

    // Still frames until the layer holds what keeps still (a renderer joins after a few dozen frames).
    internal static void WarmUpLayer(RaylibWindow window, World world)
    {
        for (int i = 0; i < 80; i++) Picture(window, world, cached: true);
        Assert.True(window.Scene.LastUsedLayer, "after 80 still frames the frame should start from the layer");
    }

    internal static byte[] Picture(RaylibWindow window, World world, bool cached)
    {
        window.Scene.StaticCache = cached;
        BeginDrawing();
        window.Scene.Draw(world, Width, Height);
        var px = ScreenPixels.Read();
        EndDrawing();
        window.Scene.StaticCache = true;
        return px;
    }

    internal static int Different(byte[] a, byte[] b) => DrawingRoom.Different(a, b, Tolerance);

    // A pale floor seen from above and in front, and a red cube on it, both marked static.
    internal static World Room(out MeshRenderer cube, out Material material)
    {
        var world = DrawingRoom.World(4f, new Vector3(0.013f, 12f, -10.007f), new Vector3(0.013f, 0f, 0f));
        var floor = MeshObject.Create("Floor", Primitives.Cube(), new Material("Floor", new Color(0.9f, 0.9f, 0.85f)), null, new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        material = new Material("Red", new Color(0.95f, 0.15f, 0.1f));
        var red = MeshObject.Create("Cube", Primitives.Cube(), material, null, new Vector3(-1f, 0.3f, 0f), new Vector3(0.6f));
        Renderer.MarkStatic(floor);
        Renderer.MarkStatic(red);
        cube = red.GetComponent<MeshRenderer>()!;
        return world;
    }

    // The hue of the pixels round a world point's place on screen (a cube's top there is 40 px across).
    internal static Hue ColourAt(byte[] px, World world, Vector3 point)
    {
        var s = world.MainCamera!.WorldToScreenPoint(point + new Vector3(0f, 0.3f, 0f), Width, Height);
        int cx = (int)s.X, cy = Height - (int)s.Y;
        var hues = new Dictionary<Hue, int>();
        for (int y = cy - 6; y <= cy + 6; y++)
            for (int x = cx - 6; x <= cx + 6; x++)
            {
                int i = (y * Width + x) * 4;
                byte r = px[i], g = px[i + 1], b = px[i + 2];
                var h = r > g + 80 && r > b + 80 ? Hue.Red : b > r + 80 && b > g + 40 ? Hue.Blue : r > 150 && g > 150 && b > 130 && Math.Abs(r - b) < 60 ? Hue.Floor : Hue.Other;
                hues[h] = hues.GetValueOrDefault(h) + 1;
            }
        var (best, count) = hues.MaxBy(kv => kv.Value);
        return count >= 13 * 13 * 9 / 10 ? best : Hue.Other;
    }
}
