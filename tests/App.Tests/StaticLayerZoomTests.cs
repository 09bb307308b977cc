using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;
using static ShopYard.App.Tests.StaticLayerDrawingTests;

namespace ShopYard.App.Tests;

/// <summary>
/// The static layer across lens sizes and over several frames: a frame of a size blend drawn from the finer picture
/// scaled down looks as the whole frame does, a picture kept for another size is not shown once something static
/// changed, a static object changed mid-blend is drawn as it is now, and a picture drawn in strips comes out right
/// when the camera moves while it is being drawn. In a real window; skipped without a display.
/// </summary>
[Collection(GameState.Name)]
public class StaticLayerZoomTests
{
    // The blend's pictures are filtered where the whole frame is not: edges come out a little soft, so more pixels
    // differ than between the layer at its own size and the whole frame (measured: 10,600 to 14,100 of 518,400 in
    // the busiest yard, all on edges); a picture at the wrong scale or offset differs in tens of thousands (checked below).
    const int MostDifferentZoomed = 20000;

    // The colour alone scaled and the zoom shader filter the same texels and the live passes meet the same depths:
    // measured 0 pixels apart; the live passes' depth fetched three texels off differs in 2,700 to 3,000, which the
    // comparison with the whole frame (edges softened by the filtering) would let through.
    const int MostDifferentCopies = 50;

    [SkippableTheory]
    [InlineData(0.1f, 0f, StaticLayerCopy.Shader)]
    [InlineData(0.5f, 0f, StaticLayerCopy.Shader)]
    [InlineData(0.9f, 0f, StaticLayerCopy.Shader)]
    [InlineData(0.5f, 23.4f, StaticLayerCopy.Shader)]
    [InlineData(0.1f, 0f, StaticLayerCopy.Tested)]
    [InlineData(0.5f, 0f, StaticLayerCopy.Tested)]
    [InlineData(0.9f, 0f, StaticLayerCopy.Tested)]
    [InlineData(0.5f, 23.4f, StaticLayerCopy.Tested)]
    public void A_size_blend_in_the_busiest_yard_is_drawn_from_the_finer_picture_and_looks_as_drawn_whole(float blend, float slide, StaticLayerCopy copy)
    {
        using var window = OpenWindow();
        var world = BusiestYard.Build(Width, Height);
        var scene = window.Scene;
        scene.ZoomCopy = copy;
        var cam = world.MainCamera!;
        float coarse = cam.OrthographicSize, fine = coarse * 6.5f / 7.5f;
        var start = cam.Transform.Position;
        WarmUpLayer(window, world);
        cam.OrthographicSize = fine;
        WarmUpLayer(window, world);
        cam.OrthographicSize = coarse;
        Picture(window, world, cached: true);
        Assert.True(scene.LastUsedLayer && !scene.LastZoomedLayer, "back at the first size its picture should still serve");

        cam.OrthographicSize = fine + (coarse - fine) * blend;
        cam.Transform.Position = start + cam.Transform.Right * (slide * 2f * cam.OrthographicSize / Height);
        int builds = scene.LayerBuilds;
        var zoomed = Picture(window, world, cached: true);
        Assert.True(scene.LastZoomedLayer, $"at {cam.OrthographicSize} the frame should come from the picture at {fine}");
        Assert.Equal(copy, scene.LastZoomCopy);
        var whole = Picture(window, world, cached: false);
        int differ = Different(zoomed, whole);
        Assert.True(differ <= MostDifferentZoomed, $"the zoomed picture and the whole frame differ in {differ} pixels");
        Assert.Equal(builds, scene.LayerBuilds);
        if (copy == StaticLayerCopy.Tested)
        {
            scene.ZoomCopy = StaticLayerCopy.Shader;
            var shaded = Picture(window, world, cached: true);
            Assert.True(scene.LastZoomedLayer && scene.LastZoomCopy == StaticLayerCopy.Shader, "the same frame by the zoom shader should be scaled too");
            int apart = Different(zoomed, shaded);
            Assert.True(apart <= MostDifferentCopies, $"the colour alone and the zoom shader differ in {apart} pixels");
            scene.ZoomCopy = copy;
        }

        // The bound sees a picture scaled about the wrong point: the whole frame two pixels off.
        cam.Transform.Position += cam.Transform.Up * (2f * 2f * cam.OrthographicSize / Height);
        int off = Different(zoomed, Picture(window, world, cached: false));
        Assert.True(off > 2 * MostDifferentZoomed, $"a picture two pixels off differs in only {off} pixels");
    }

    public enum Change { Moves, Recolours, Disabled }

    // Sizes either side of the room's 4: pictures for both are kept, and 3.9 comes from the one at 3.8 scaled down.
    const float Fine = 3.8f, Coarse = 4f, Between = 3.9f;

    [SkippableTheory]
    [InlineData(Change.Moves)]
    [InlineData(Change.Recolours)]
    [InlineData(Change.Disabled)]
    public void A_static_object_changed_mid_blend_is_drawn_as_it_is_now_that_frame(Change change)
    {
        using var window = OpenWindow();
        var world = TwoSizes(window, out var cube, out var material);
        var cam = world.MainCamera!;
        var at = cube.Transform.Position;
        cam.OrthographicSize = Between;
        Assert.Equal(Red, ColourAt(Picture(window, world, cached: true), world, at));
        Assert.True(window.Scene.LastZoomedLayer, "mid-blend the frame should come from the finer picture");

        Apply(change, cube, material, world, window, at);
        cam.OrthographicSize = Between + 0.03f;
        Expect(change, Picture(window, world, cached: true), world, at);
    }

    [SkippableTheory]
    [InlineData(Change.Moves)]
    [InlineData(Change.Recolours)]
    [InlineData(Change.Disabled)]
    public void A_picture_kept_for_another_size_is_not_shown_once_something_static_changed(Change change)
    {
        using var window = OpenWindow();
        var world = TwoSizes(window, out var cube, out var material);
        var cam = world.MainCamera!;
        var at = cube.Transform.Position;
        Assert.Contains(Fine, window.Scene.LayerSizesReady);

        Apply(change, cube, material, world, window, at);
        Assert.DoesNotContain(Fine, window.Scene.LayerSizesReady);
        cam.OrthographicSize = Fine;
        for (int i = 0; i < 60; i++) Expect(change, Picture(window, world, cached: true), world, at);
        cam.OrthographicSize = Between;
        Expect(change, Picture(window, world, cached: true), world, at);
    }

    // The room with pictures ready at both sizes, the camera back at the coarse one.
    static World TwoSizes(RaylibWindow window, out MeshRenderer cube, out Material material)
    {
        var world = Room(out cube, out material);
        var cam = world.MainCamera!;
        cam.OrthographicSize = Fine;
        WarmUpLayer(window, world);
        cam.OrthographicSize = Coarse;
        WarmUpLayer(window, world);
        Assert.Contains(Fine, window.Scene.LayerSizesReady);
        Assert.Contains(Coarse, window.Scene.LayerSizesReady);
        Assert.True(window.Scene.Layer.Holds(cube), "the red cube should be drawn from the layer once it kept still");
        return world;
    }

    // Changes the cube and checks the frame it happened in.
    static void Apply(Change change, MeshRenderer cube, Material material, World world, RaylibWindow window, Vector3 at)
    {
        switch (change)
        {
            case Change.Moves: cube.Transform.Position = at + new Vector3(2f, 0f, 0f); break;
            case Change.Recolours: material.Color = new Color(0.1f, 0.2f, 0.95f); break;
            case Change.Disabled: cube.Enabled = false; break;
        }
        Expect(change, Picture(window, world, cached: true), world, at);
    }

    static void Expect(Change change, byte[] px, World world, Vector3 at)
    {
        switch (change)
        {
            case Change.Moves:
                Assert.Equal(Red, ColourAt(px, world, at + new Vector3(2f, 0f, 0f)));
                Assert.Equal(Floor, ColourAt(px, world, at));
                break;
            case Change.Recolours:
                Assert.Equal(Blue, ColourAt(px, world, at));
                break;
            case Change.Disabled:
                Assert.Equal(Floor, ColourAt(px, world, at));
                break;
        }
    }

    public enum Move { Slides, ChangesSize, Leaves }

    // A picture drawn a few rows a frame while the camera moves: every frame shows the yard as it is, and the finished
    // picture lines up with the whole frame wherever the camera then is.
    [SkippableTheory]
    [InlineData(Move.Slides)]
    [InlineData(Move.ChangesSize)]
    [InlineData(Move.Leaves)]
    public void A_picture_drawn_in_strips_while_the_camera_moves_comes_out_right(Move move)
    {
        using var window = OpenWindow();
        var world = BusiestYard.Build(Width, Height);
        var scene = window.Scene;
        scene.LayerStripRows = 64;
        var cam = world.MainCamera!;
        var start = cam.Transform.Position;
        float size = cam.OrthographicSize, pixel = 2f * size / Height;
        int builds = scene.LayerBuilds, building = 0;
        for (int i = 0; i < 200 && scene.LayerBuilds == builds; i++)
        {
            if (scene.LayerBuildInProgress) building++;
            if (building == 3)
            {
                switch (move)
                {
                    case Move.Slides: cam.Transform.Position = start + cam.Transform.Right * (31f * pixel) - cam.Transform.Up * (7f * pixel); break;
                    case Move.ChangesSize: cam.OrthographicSize = size * 0.9f; break;
                    case Move.Leaves: cam.Transform.Position = start + cam.Transform.Right * (4000f * pixel); break;
                }
            }
            if (building == 7 && move == Move.ChangesSize) cam.OrthographicSize = size;
            if (building == 7 && move == Move.Leaves) cam.Transform.Position = start;
            var frame = Picture(window, world, cached: true);
            if (i % 10 == 0 || scene.LastUsedLayer)
            {
                int differ = Different(frame, Picture(window, world, cached: false));
                Assert.True(differ <= MostDifferent, $"frame {i} ({(scene.LastUsedLayer ? "layer" : "whole")}) differs from the whole frame in {differ} pixels");
            }
        }
        Assert.True(building > 7, $"the picture should have taken more than 7 frames, it took {building}");
        Assert.True(scene.LayerBuilds > builds, "the picture should have been finished");
        Assert.True(scene.LastLayerBuildStrips > 10, $"a picture drawn 64 rows a frame came out in {scene.LastLayerBuildStrips} strips");
        for (int i = 0; i < 5; i++)
        {
            var cached = Picture(window, world, cached: true);
            if (!scene.LastUsedLayer) continue;
            int differ = Different(cached, Picture(window, world, cached: false));
            Assert.True(differ <= MostDifferent, $"the finished picture differs from the whole frame in {differ} pixels");
            return;
        }
        Assert.Fail("the finished picture should serve the frame");
    }
}
