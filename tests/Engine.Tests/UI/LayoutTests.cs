/*
 * Checks how anchors, pivots, sizes and scales turn into rectangles in the window. Elements are
 * laid out in reference pixels, 1080 by 1920 here, and the canvas scale factor carries them over
 * to window pixels. RectOf gives the result in window pixels with y pointing up, whereas Rect and
 * Size on the element stay in its own units. The expected numbers are written so that each can be
 * followed from the anchor, the offset and the scale.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.UI;

namespace ShopYard.Engine.Tests;

public class LayoutTests
{
    /// <summary>
    /// Match 0 follows the width and match 1 the height. A 540 by 1920 window has ratios 0.5 and 1,
    /// so it gives 0.5, 1, or √(0.5 × 1) ≈ 0.7071 in between.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(540, 1920, 0f, 0.5f)]
    [InlineData(540, 1920, 1f, 1f)]
    // Halfway on a log scale between 0.5 and 1 is the geometric mean, not 0.75.
    [InlineData(540, 1920, 0.5f, 0.70710678f)]
    public void Overlay_scales_reference_pixels_to_the_window(int w, int h, float match, float expected)
    {
        var f = new UiFixture(w, h);
        var canvas = f.Overlay(match: match);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas size in reference pixels is the window divided by the scale, so it grows past
        // 1080 by 1920 when the shape differs: 540 by 1920 at 0.5 is 1080 by 3840.
        Assert.Equal(w / expected, canvas.ReferenceSize.X, 2);
        Assert.Equal(h / expected, canvas.ReferenceSize.Y, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Corner_anchored_panel_keeps_its_reference_layout_at_both_window_sizes(int w, int h)
    {
        var f = new UiFixture(w, h);
        var canvas = f.Overlay();
        // A money panel 20 px in from the top left, 400×120 reference pixels.
        var panel = UiFixture.Element(canvas.SceneObject, "Money", new Vector2(0, 1), new Vector2(20, -20), new Vector2(400, 120));
        float k = w / 1080f;
        // The panel's top is 20 below the window's and it is 120 high, hence the 140 down to its
        // bottom edge. At 540 by 960, k is 0.5 and the rect is (10, 890, 200, 60).
        UiFixture.Near(new Rect(20 * k, h - 140 * k, 400 * k, 120 * k), f.RectOf(panel.SceneObject));
    }

    [Fact]
    public void Stretch_with_negative_size_insets_the_child_on_every_side()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Overlay();
        var rt = UiFixture.Element(canvas.SceneObject, "Inset", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        // On stretched anchors SizeDelta is added to the parent's size: 1080 - 40 = 1040 and 1920
        // - 100 = 1820. The centred pivot splits what is missing, leaving 20 at each side and 50
        // above and below.
        rt.SizeDelta = new Vector2(-40, -100);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        UiFixture.Near(new Rect(20, 50, 1040, 1820), f.RectOf(rt.SceneObject));
        Assert.Equal(new Vector2(1040, 1820), rt.Size);
    }

    [Fact]
    public void Pivot_places_the_rect_around_the_anchored_position()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Overlay();
        var rt = UiFixture.Element(canvas.SceneObject, "A", new Vector2(0.5f, 0.5f), new Vector2(10, 20), new Vector2(100, 50));
        // The pivot is the point of the rect that sits on the anchored position: (540 + 10, 960 +
        // 20) becomes the top-left corner, and the bottom is 980 - 50 = 930.
        rt.Pivot = new Vector2(0, 1);
        // The top-left corner sits at the centre plus the offset.
        UiFixture.Near(new Rect(550, 930, 100, 50), f.RectOf(rt.SceneObject));
        // The local rect is measured from the pivot, so with the pivot at the top it reaches down
        // from 0 to -50.
        Assert.Equal(new Rect(0, -50, 100, 50), rt.Rect);
    }

    [Fact]
    public void Nested_rects_anchor_inside_their_parent()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Overlay();
        var parent = UiFixture.Element(canvas.SceneObject, "P", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var child = UiFixture.Element(parent.SceneObject, "C", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The parent spans 340 to 740 in x, so these anchors cover 540 to 740. Taking 20 off
        // leaves 180, and the pivot at the left edge keeps that edge at 540.
        child.AnchorMin = new Vector2(0.5f, 0f);
        child.AnchorMax = new Vector2(1f, 1f);
        child.SizeDelta = new Vector2(-20, 0);
        UiFixture.Near(new Rect(540, 860, 180, 200), f.RectOf(child.SceneObject));
        // The size left over is shared out around the pivot.
        child.Pivot = new Vector2(0.5f, 0.5f);
        UiFixture.Near(new Rect(550, 860, 180, 200), f.RectOf(child.SceneObject));
        Assert.Equal(new Vector2(180, 200), child.Size);
    }

    [Fact]
    public void Local_scale_shrinks_the_element_and_its_children_about_its_pivot()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Overlay();
        var panel = UiFixture.Element(canvas.SceneObject, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        // Scaling holds the pivot still, so with the pivot at the bottom left that corner stays at
        // (540, 960) while the size halves.
        panel.Pivot = new Vector2(0, 0);
        var child = UiFixture.Element(panel.SceneObject, "Child", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        UiFixture.Near(new Rect(540, 960, 200, 100), f.RectOf(panel.SceneObject));
        // The child's corner offset and size shrink with it.
        UiFixture.Near(new Rect(540 + 200 - 5 - 50, 960 + 100 - 5 - 25, 50, 25), f.RectOf(child.SceneObject));
    }

    [Fact]
    public void Draw_commands_carry_scale_and_scaled_corner_radius()
    {
        var f = new UiFixture(540, 960);
        var canvas = f.Overlay();
        var img = UiFixture.Image(canvas.SceneObject, "Img", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        img.CornerRadius = 20;
        img.FillAmount = 0.3f;
        img.Type = ImageType.Filled;
        // Scales multiply down the tree: 0.5 from the canvas times 0.55 here is 0.275, which makes
        // the corner radius of 20 into 5.5. The fill amount is a share, not a length, and must
        // stay as set.
        img.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);
        var text = new SceneObject("Label").AddComponent<Text>();
        text.Transform.SetParent(img.Transform, false);
        text.Content = "12/40";

        var cmds = f.Draw();
        Assert.Equal(2, cmds.Count);
        Assert.Equal(0.5f * 0.55f, cmds[0].Scale, 4);
        Assert.Equal(20 * 0.5f * 0.55f, cmds[0].CornerRadius, 4);
        Assert.Equal(0.3f, cmds[0].FillAmount);
        Assert.Equal(ImageType.Filled, cmds[0].ImageType);
        // A child without a rect fills its parent.
        Assert.Equal(UiDrawKind.Text, cmds[1].Kind);
        // Asks for the same string object, not just equal text, so building the command must not
        // copy the content.
        Assert.Same(text.Content, cmds[1].Text);
        UiFixture.Near(cmds[0].ScreenRect, cmds[1].ScreenRect);
    }

    [Fact]
    public void Rect_sizes_resolve_before_the_first_frame()
    {
        var f = new UiFixture(540, 960);
        var canvas = f.Overlay(match: 1f);
        var full = UiFixture.Element(canvas.SceneObject, "Full", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        // No frame or draw has run yet, so reading the rect has to work out the canvas size by
        // itself: a scale of 960 / 1920 = 0.5 gives 1080 by 1920.
        Assert.Equal(1920f, full.Rect.Height, 3);
        Assert.Equal(1080f, full.Rect.Width, 3);
    }

    [Fact]
    public void FitInto_covers_the_safe_area()
    {
        var f = new UiFixture(540, 960);
        // The safe area is in window pixels, but the canvas lays out at a scale of 0.5, where its
        // 880 pixels are 1760 units. Passing the window size along lets the area come back
        // unchanged in window pixels.
        f.World.Screen.SafeArea = new Rect(0, 40, 540, 880);
        var canvas = f.Overlay();
        var safe = UiFixture.Element(canvas.SceneObject, "Safe", Vector2.Zero, Vector2.Zero, Vector2.Zero)
            .FitInto(f.World.Screen.SafeArea, 540, 960);
        UiFixture.Near(new Rect(0, 40, 540, 880), f.RectOf(safe.SceneObject));
    }
}
