using ShopYard.Engine.Raylib;

namespace ShopYard.App.Tests;

/// <summary>
/// The copy chosen by timing frames draws what the shader copy draws, before the chooser changes it, while it tries
/// the other and after it changed: the busiest yard on a made-up clock on which the colour alone is faster. In a real
/// window; skipped without a display.
/// </summary>
[Collection(GameState.Name)]
public class LayerCopyAutoDrawingTests
{
    const int Width = StaticLayerDrawingTests.Width, Height = StaticLayerDrawingTests.Height;

    [SkippableFact]
    public void The_busiest_yard_looks_the_same_on_both_sides_of_a_change_of_copy()
    {
        using var window = StaticLayerDrawingTests.OpenWindow();
        var world = BusiestYard.Build(Width, Height);
        var scene = window.Scene;
        double now = 0;
        var chooser = new LayerCopyChooser(() => now) { WindowFrames = 8, AfterLoad = 1.2 };
        scene.CopyChooser = chooser;
        Assert.Equal(StaticLayerCopy.Auto, scene.LayerCopy);
        byte[] Frame()
        {
            var px = StaticLayerDrawingTests.Picture(window, world, cached: true);
            now += scene.LastLayerCopy == StaticLayerCopy.Tested ? 0.010 : 0.013;
            return px;
        }
        byte[] Reference()
        {
            scene.LayerCopy = StaticLayerCopy.Shader;
            var px = StaticLayerDrawingTests.Picture(window, world, cached: true);
            scene.LayerCopy = StaticLayerCopy.Auto;
            return px;
        }

        // The layer settles (its first pictures drawn) before the first trial. The frame that finishes the first
        // picture is drawn with the colour alone, so that a trial's first such frame is not the one to make its code.
        int firstTested = -1, firstBuilt = -1;
        for (int i = 0; i < 80; i++)
        {
            int built = scene.LayerBuilds;
            Frame();
            if (firstBuilt < 0 && scene.LayerBuilds > built) firstBuilt = i;
            if (firstTested < 0 && scene.LastUsedLayer && scene.LastLayerCopy == StaticLayerCopy.Tested) firstTested = i;
        }
        Assert.True(scene.LastUsedLayer && chooser.Trials == 0 && !chooser.Trying, $"after 80 frames: from the layer {scene.LastUsedLayer}, {chooser.Trials} trials");
        Assert.True(firstBuilt >= 0 && firstTested == firstBuilt, $"the first frame with the colour alone was {firstTested}, the first layer was finished in {firstBuilt}");
        int builds = scene.LayerBuilds;
        byte[]? before = null, during = null, after = null;
        for (int i = 0; i < 400 && after == null; i++)
        {
            var px = Frame();
            if (!scene.LastUsedLayer || scene.LastZoomedLayer) continue;
            bool tested = scene.LastLayerCopy == StaticLayerCopy.Tested;
            if (chooser.Switches == 0 && !tested) before ??= px;
            if (chooser.Switches == 0 && tested) during ??= px;
            if (chooser.Switches == 1 && tested) after = px;
        }
        Assert.True(before != null && during != null && after != null,
            $"frames should be drawn with the shader copy, then with the colour alone in a trial and after the change: {before != null}, {during != null}, {after != null}; {chooser.Trials} trials, {chooser.Switches} switches");
        Assert.True(builds == scene.LayerBuilds, $"changing the copy drew the layer again ({scene.LayerBuilds - builds} builds)");

        var reference = Reference();
        foreach (var (what, px) in new[] { ("before the change", before!), ("in the trial before it", during!), ("after the change", after!) })
        {
            int differ = StaticLayerDrawingTests.Different(px, reference);
            Assert.True(differ <= StaticLayerDrawingTests.MostDifferent / 8, $"{what}, the frame differs from the shader copy's in {differ} pixels");
        }
        // The layer's depth still hides what stands behind the scenery once the colour alone is copied.
        var last = Frame();
        Assert.True(scene.LastUsedLayer && scene.LastLayerCopy == StaticLayerCopy.Tested, "the chosen copy should hold");
        int whole = StaticLayerDrawingTests.Different(last, StaticLayerDrawingTests.Picture(window, world, cached: false));
        Assert.True(whole <= StaticLayerDrawingTests.MostDifferent, $"after the change the frame differs from the one drawn whole in {whole} pixels");
    }
}
