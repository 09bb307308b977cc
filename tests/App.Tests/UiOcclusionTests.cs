/*
 * Checks which draw commands, or parts of them, a UI pass may leave out because a later command
 * paints over them. Each test builds commands with the Image and Text helpers, hands a short list
 * to Mark together with a 540 by 960 screen, then queries the result by position in that list.
 * List order is paint order, so only a higher index can cover a lower one, and the last command
 * serves as the control that must stay whole. Queries run from coarse to fine: a whole command
 * hidden, only its fringe drawn, a rectangular hole, a single quad, and a stretch of a band.
 * Commands measure y upwards from the bottom of the screen, while the quad and band queries
 * measure it downwards, so those tests flip y first.
 */
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;

namespace ShopYard.App.Tests;

/// <summary>The UI pass leaves out only what nobody can see: commands off screen or wholly under a later opaque image.</summary>
public class UiOcclusionTests
{
    /// <summary>
    /// The defaults give an opaque, square-cornered image without a sprite, so a row names only
    /// what matters to its case. FillAmount is set to 1 so that the command stands for a whole
    /// image; Filling lowers it where a partial one is wanted.
    /// </summary>
    static UiDrawCommand Image(float x, float y, float w, float h, float alpha = 1f, Sprite? sprite = null, float radius = 0f) => new()
    {
        Kind = UiDrawKind.Image,
        ScreenRect = new Rect(x, y, w, h),
        Color = Color.White.WithAlpha(alpha),
        Sprite = sprite,
        CornerRadius = radius,
        FillAmount = 1f,
    };

    static UiDrawCommand Text(float x, float y, float w, float h) => new()
    {
        Kind = UiDrawKind.Text,
        ScreenRect = new Rect(x, y, w, h),
        Color = Color.White,
        Text = "Lv.1",
        FontSize = 20f,
    };

    /// <summary>
    /// These sprites are shared by the rows below, so "the same badge" in a row means the very same
    /// Sprite object in both commands. Circle and Square serve as covers, while Lock is a mask with
    /// gaps and can only be covered.
    /// </summary>
    static readonly Sprite Circle = new("Badge", shape: SpriteShape.Circle);
    static readonly Sprite Lock = new("Lock", shape: SpriteShape.Lock);
    static readonly Sprite Square = new("Panel", shape: SpriteShape.Rectangle);
    /// <summary>
    /// A sprite backed by a texture instead of a shape; the 64 bytes are 4 by 4 pixels of four
    /// bytes each. It stands for a cover whose pixels can't be relied on to be opaque.
    /// </summary>
    static readonly Sprite Picture = new("Photo", new Texture(4, 4, new byte[64]));

    /// <summary>
    /// Columns are the case's name, the earlier command, the later one, and whether the earlier is
    /// hidden. For a disc the farthest corner decides: the lock at 21.6, 31.3 with side 37.8
    /// reaches 18.9 across and 28.6 up from the centre at 40.5, about 34.3 away and inside the
    /// badge. In the half-pixel rows the balloon's top is at 65, so an icon ending at 64.8 lies in
    /// the fade above 64.5 and one ending at 64.4 does not.
    /// </summary>
    public static TheoryData<string, UiDrawCommand, UiDrawCommand, bool> Pairs => new()
    {
        { "icon under a later opaque panel", Image(10, 10, 20, 20, sprite: Lock), Image(0, 0, 100, 100, sprite: Square), true },
        { "icon under a see-through panel", Image(10, 10, 20, 20, sprite: Lock), Image(0, 0, 100, 100, alpha: 0.95f, sprite: Square), false },
        { "badge under the same badge", Image(0, 0, 76, 76, sprite: Circle), Image(0, 0, 76, 76, sprite: Circle), false },
        { "lock inside a later badge's circle", Image(28, 28, 20, 20, sprite: Lock), Image(0, 0, 76, 76, sprite: Circle), true },
        { "text across a later badge's edge", Text(0, 50, 76, 25), Image(0, 0, 76, 76, sprite: Circle), false },
        { "lock past the badge's inscribed square, inside its disc", Image(21.6f, 31.3f, 37.8f, 37.8f, sprite: Lock), Image(0, 0, 81, 81, sprite: Circle), true },
        { "lock across the badge's rim", Image(40, 40, 38, 38, sprite: Lock), Image(0, 0, 81, 81, sprite: Circle), false },
        { "lock inside a see-through badge", Image(28, 28, 20, 20, sprite: Lock), Image(0, 0, 76, 76, alpha: 0.95f, sprite: Circle), false },
        { "balloon under the same rounded balloon", Image(0, 0, 120, 60, radius: 20f), Image(0, 0, 120, 60, radius: 20f), false },
        { "text inside a later rounded balloon", Text(25, 10, 70, 40), Image(0, 0, 120, 60, radius: 20f), true },
        { "icon under a later picture (its pixels may be clear)", Image(10, 10, 20, 20, sprite: Lock), Image(0, 0, 100, 100, sprite: Picture), false },
        { "panel drawn after the icon it would cover is not moved", Image(0, 0, 100, 100, sprite: Square), Image(10, 10, 20, 20, sprite: Lock), false },
        // A rounded shape's straight edges fade over the half pixel inside them as much as its corners do.
        { "icon in the half pixel a later balloon's straight edge fades over", Image(50, 40.2f, 20, 24.6f, sprite: Lock), Image(0, 0, 130, 65, radius: 21.6f), false },
        { "icon clear of that half pixel", Image(50, 40.2f, 20, 24.2f, sprite: Lock), Image(0, 0, 130, 65, radius: 21.6f), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Only_what_a_later_opaque_image_wholly_covers_is_left_out(string what, UiDrawCommand first, UiDrawCommand second, bool firstHidden)
    {
        var occlusion = new UiOcclusion();
        occlusion.Mark([first, second], 540, 960);
        // Comparing the two flags inside Assert.True lets the failure message carry the case's
        // name, which Assert.Equal would not.
        Assert.True(firstHidden == occlusion.IsHidden(0), $"{what}: expected the first command {(firstHidden ? "left out" : "drawn")}");
        Assert.False(occlusion.IsHidden(1), $"{what}: the last command is always drawn");
    }

    /// <summary>
    /// The with expression changes a copy, so the command passed in keeps its own fill.
    /// </summary>
    static UiDrawCommand Filling(UiDrawCommand c, float amount) => c with { ImageType = ImageType.Filled, FillAmount = amount };

    /// <summary>
    /// An earlier shape under its exact twin is not hidden, since both edges fade and the lower one
    /// still shows through the upper one's fringe; its interior is what can go. Only the later
    /// shape has to be opaque: 0.95 alpha below is accepted, 0.95 above is not. Place, size, corner
    /// radius, kind of shape and full fill must all match.
    /// </summary>
    public static TheoryData<string, UiDrawCommand, UiDrawCommand, bool> Stacks => new()
    {
        { "badge under the same badge", Image(0, 0, 76, 76, sprite: Circle), Image(0, 0, 76, 76, sprite: Circle), true },
        { "balloon under the same balloon", Image(0, 0, 120, 60, alpha: 0.95f, radius: 20f), Image(0, 0, 120, 60, radius: 20f), true },
        { "balloon under a see-through one", Image(0, 0, 120, 60, radius: 20f), Image(0, 0, 120, 60, alpha: 0.95f, radius: 20f), false },
        { "balloon under one with rounder corners", Image(0, 0, 120, 60, radius: 20f), Image(0, 0, 120, 60, radius: 24f), false },
        { "balloon under one a pixel aside", Image(0, 0, 120, 60, radius: 20f), Image(1, 0, 120, 60, radius: 20f), false },
        { "badge under a half-filled badge", Image(0, 0, 76, 76, sprite: Circle), Filling(Image(0, 0, 76, 76, sprite: Circle), 0.5f), false },
        { "oval under the same oval (drawn from its mask)", Image(0, 0, 90, 60, sprite: Circle), Image(0, 0, 90, 60, sprite: Circle), false },
        { "badge under a rounded square of its size", Image(0, 0, 76, 76, sprite: Circle), Image(0, 0, 76, 76, radius: 38f), false },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Only_a_shape_under_the_same_opaque_shape_is_drawn_as_its_fringe(string what, UiDrawCommand first, UiDrawCommand second, bool edgeOnly)
    {
        var occlusion = new UiOcclusion();
        occlusion.Mark([first, second], 540, 960);
        Assert.True(edgeOnly == occlusion.IsEdgeOnly(0), $"{what}: expected the first command drawn {(edgeOnly ? "as its fringe" : "whole")}");
        // Both flags are checked, because a command that is hidden or reduced to its fringe would
        // not be drawn whole.
        Assert.False(occlusion.IsEdgeOnly(1) || occlusion.IsHidden(1), $"{what}: the last command is drawn whole");
    }

    /// <summary>
    /// With a 50-pixel image, x = -60 ends at -10 and is out, while x = -30 still shows 20 pixels.
    /// At y = 960 the image only touches the screen's edge, which counts as out; at 535, 955 a 5 by
    /// 5 corner remains, so it must be drawn.
    /// </summary>
    [Theory]
    [InlineData(-60f, 100f, true)]
    [InlineData(-30f, 100f, false)]
    [InlineData(100f, 960f, true)]
    [InlineData(535f, 955f, false)]
    public void Commands_wholly_off_screen_are_left_out(float x, float y, bool hidden)
    {
        var occlusion = new UiOcclusion();
        occlusion.Mark([Image(x, y, 50, 50, sprite: Lock)], 540, 960);
        Assert.Equal(hidden, occlusion.IsHidden(0));
    }

    // A shape drawn as one quad leaves out the largest part of it that one later opaque cover paints over, when that
    // is big enough to pay for the quads around it; nothing see-through, drawn earlier or too small makes a hole.
    public static TheoryData<string, UiDrawCommand, UiDrawCommand, float[]?> Holes => new()
    {
        { "balloon under an opaque badge", Image(0, 0, 130, 65, radius: 21.6f), Image(30, -8, 81, 81, sprite: Circle), [44.175f, 6.175f, 52.65f, 52.65f] },
        { "balloon under a see-through badge", Image(0, 0, 130, 65, radius: 21.6f), Image(30, -8, 81, 81, alpha: 0.95f, sprite: Circle), null },
        { "panel under an opaque panel's corner", Image(0, 0, 200, 200, sprite: Square), Image(150, 150, 100, 100, sprite: Square), [150f, 150f, 50f, 50f] },
        { "panel under too small a corner", Image(0, 0, 200, 200, sprite: Square), Image(180, 180, 100, 100, sprite: Square), null },
        { "panel under a picture", Image(0, 0, 200, 200, sprite: Square), Image(50, 50, 100, 100, sprite: Picture), null },
        { "panel under an icon mask", Image(0, 0, 200, 200, sprite: Square), Image(50, 50, 100, 100, sprite: Lock), null },
    };

    /// <summary>
    /// Expected holes are x, y, width and height in the commands' own coordinates. A badge gives a
    /// centred square inside its disc: 81 wide at x = 30, it is inset by 14.175 to 44.175, leaving
    /// 52.65. A panel gives the overlap of the two rectangles, so 150 to 250 is cut at 200 and
    /// leaves 50; the 20 by 20 overlap is too small to count.
    /// </summary>
    [Theory]
    [MemberData(nameof(Holes))]
    public void A_shape_leaves_out_what_one_later_opaque_cover_paints_over(string what, UiDrawCommand first, UiDrawCommand second, float[]? hole)
    {
        var occlusion = new UiOcclusion();
        occlusion.Mark([first, second], 540, 960);
        var h = occlusion.Hole(0);
        Assert.True(occlusion.Hole(1).Width == 0f, $"{what}: nothing is drawn over the last command");
        // No hole is recognised by zero area, so a rectangle with just one side at zero passes
        // too.
        if (hole == null)
        {
            Assert.True(h.Width * h.Height == 0f, $"{what}: expected no hole, got {h}");
            return;
        }
        float[] got = [h.X, h.Y, h.Width, h.Height];
        for (int k = 0; k < 4; k++) Assert.True(MathF.Abs(got[k] - hole[k]) < 0.01f, $"{what}: hole {h}, expected {string.Join(", ", hole)}");
    }

    // A drawn command's quads (a glyph, a cell of a rim) are tested on their own against what later opaque shapes paint
    // over: in the pass's pixels, y down, on a 960-pixel-high screen.
    public static TheoryData<string, UiDrawCommand, float[], bool> Quads => new()
    {
        { "glyph inside a later opaque panel", Image(0, 0, 100, 100, sprite: Square), [10, 10, 20, 30], true },
        { "glyph across the panel's edge", Image(0, 0, 100, 100, sprite: Square), [90, 10, 20, 30], false },
        { "glyph inside a later see-through panel", Image(0, 0, 100, 100, alpha: 0.95f, sprite: Square), [10, 10, 20, 30], false },
        { "glyph past a badge's inscribed square, inside its disc", Image(0, 0, 81, 81, sprite: Circle), [12, 30, 18, 20], true },
        { "glyph across the badge's rim", Image(0, 0, 81, 81, sprite: Circle), [2, 30, 18, 20], false },
        { "glyph inside a later balloon", Image(0, 0, 130, 65, radius: 21.6f), [40, 20, 50, 30], true },
        { "glyph in the half pixel the balloon's top edge fades over", Image(0, 0, 130, 65, radius: 21.6f), [40, 40, 50, 24.8f], false },
        { "glyph under a later icon mask (its pixels may be clear)", Image(0, 0, 100, 100, sprite: Lock), [40, 40, 10, 10], false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_quad_is_dropped_only_where_a_later_opaque_shape_paints_over_it(string what, UiDrawCommand cover, float[] quad, bool covered)
    {
        const float height = 960f;
        // The text is wider than each cover in the rows, so the command as a whole stays visible
        // and the answer depends on the quad alone.
        var text = Text(0, 0, 140, 90);
        // Flips the quad from y up to y down, which swaps the roles of its edges: 10, 10, 20, 30
        // becomes left 10, top 920, right 30, bottom 950.
        float left = quad[0], top = height - quad[1] - quad[3], right = quad[0] + quad[2], bottom = height - quad[1];
        var occlusion = new UiOcclusion();
        occlusion.Mark([text, cover], 540, height);
        Assert.True(covered == occlusion.Covers(0, left, top, right, bottom), $"{what}: expected the quad {(covered ? "dropped" : "drawn")}");
        Assert.False(occlusion.Covers(1, left, top, right, bottom), $"{what}: nothing is drawn over the last command");
        // Marks the same instance again with the order reversed, so the text is now index 1. The
        // answers must follow the latest list, with nothing left over from the first.
        occlusion.Mark([cover, text], 540, height);
        Assert.False(occlusion.Covers(1, left, top, right, bottom), $"{what}: a cover drawn before the quad hides nothing");
    }

    // A rim row's cells are left out where one later cover paints over the whole band: its widest stretch across it.
    public static TheoryData<string, UiDrawCommand, float, float, float[]?> Spans => new()
    {
        // The disc's chord where the band lies farthest from its centre, wider than its inscribed square.
        { "band through a badge's middle", Image(0, 0, 81, 81, sprite: Circle), 35, 45, [3.208f, 77.792f] },
        { "band past the badge's solid disc", Image(0, 0, 81, 81, sprite: Circle), 75, 80, null },
        { "band across a balloon's straight middle", Image(0, 0, 130, 65, radius: 21.6f), 10, 20, [22.6f, 107.4f] },
        { "band through the half pixel of the balloon's top", Image(0, 0, 130, 65, radius: 21.6f), 60, 64.8f, null },
        { "band under a see-through panel", Image(0, 0, 100, 100, alpha: 0.95f, sprite: Square), 10, 20, null },
    };

    /// <summary>
    /// The band's edge farther from the disc's centre sets the width. For 35 to 45 and a centre at
    /// 40.5 that edge is 5.5 away, and the stretch runs 37.292 to either side. For 75 to 80 it is
    /// 39.5 away, beyond the disc, so there is none. The balloon's stretch starts one pixel past
    /// its corner radius, at 22.6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spans))]
    public void A_band_is_covered_over_the_widest_stretch_one_later_cover_paints(string what, UiDrawCommand cover, float y0, float y1, float[]? span)
    {
        const float height = 960f;
        var occlusion = new UiOcclusion();
        occlusion.Mark([Image(0, 0, 140, 90, radius: 20f), cover], 540, height);
        // The band's upper edge y1 becomes the smaller value after the flip, so it goes first: 35
        // to 45 is passed as 915 to 925. The x values need no flip.
        bool any = occlusion.CoveredSpan(0, height - y1, height - y0, out float from, out float to);
        if (span == null)
        {
            Assert.False(any, $"{what}: expected no stretch, got {from}..{to}");
            return;
        }
        Assert.True(any && MathF.Abs(from - span[0]) < 0.01f && MathF.Abs(to - span[1]) < 0.01f, $"{what}: got {from}..{to}, expected {span[0]}..{span[1]}");
    }
}
