using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;

namespace ShopYard.App.Tests;

/// <summary>
/// The UI pass writes a whole frame into its own buffers and draws it in runs of one texture and one clip: whatever
/// it merges or reorders must not show. Each list drawn in one pass must give the picture of its commands drawn one
/// pass each (each pass drawn to the end before the next begins), in a fresh window, so that glyph sizes and icon
/// masks are baked into the pages in the middle of the first pass. Needs a display; skipped without one. One window
/// at a time: raylib's state is the process's.
/// </summary>
[Collection(GameState.Name)]
public class UiBatchTests
{
    const int Width = 540, Height = 960;

    static readonly Sprite Coin = new("Coin", shape: SpriteShape.Coin);
    static readonly Sprite Lock = new("Lock", shape: SpriteShape.Lock);
    static readonly Sprite Star = new("Star", shape: SpriteShape.Star);
    static readonly Sprite Badge = new("Badge", shape: SpriteShape.Circle);
    static readonly Sprite Ring = new("Ring", shape: SpriteShape.Ring);
    static readonly Sprite Bar = new("Bar", shape: SpriteShape.RoundedRectangle);

    // A picture of its own (its own GL texture): red left half, blue right half.
    static readonly Sprite Painted = new("Painted", new Texture(8, 8, Halves()));

    static byte[] Halves()
    {
        var px = new byte[8 * 8 * 4];
        for (int i = 0; i < 64; i++)
        {
            bool left = i % 8 < 4;
            px[4 * i] = (byte)(left ? 230 : 20);
            px[4 * i + 2] = (byte)(left ? 20 : 230);
            px[4 * i + 3] = 255;
        }
        return px;
    }

    internal static UiDrawCommand Image(float x, float y, float w, float h, Color c, Sprite? sprite = null, float radius = 0f) =>
        new() { Kind = UiDrawKind.Image, ScreenRect = new Rect(x, y, w, h), Color = c, Sprite = sprite, CornerRadius = radius, FillAmount = 1f };

    static UiDrawCommand Fill(UiDrawCommand c, FillMethod method, float amount, bool clockwise = true)
    {
        c.ImageType = ImageType.Filled;
        c.FillMethod = method;
        c.FillAmount = amount;
        c.FillClockwise = clockwise;
        return c;
    }

    static UiDrawCommand Label(float x, float y, float w, float h, string text, float size, Color c, Color? outline = null, bool bold = false) =>
        new()
        {
            Kind = UiDrawKind.Text,
            ScreenRect = new Rect(x, y, w, h),
            Color = c,
            Text = text,
            FontSize = size,
            Scale = 1f,
            Alignment = TextAnchor.MiddleCenter,
            OutlineColor = outline,
            Bold = bold,
        };

    static readonly Color Panel = new(0.95f, 0.93f, 0.85f), Dark = new(0.2f, 0.2f, 0.25f), Gold = new(1f, 0.8f, 0.3f);

    public static TheoryData<string> Lists => new() { "overlaps across textures", "bakes mid-pass", "clips", "past one upload" };

    static UiDrawCommand[] List(string name) => name switch
    {
        // Panel (glyph page), its own picture over it, page shapes and text over that, then the picture again on top.
        "overlaps across textures" =>
        [
            Image(40f, 600f, 300f, 200f, Panel, radius: 24f),
            Image(100f, 650f, 160f, 120f, new Color(1f, 1f, 1f), Painted),
            Image(180f, 690f, 120f, 60f, new Color(0.3f, 0.7f, 0.4f, 0.8f), radius: 12f),
            Image(120f, 660f, 50f, 50f, Gold, Coin),
            Label(100f, 650f, 160f, 120f, "300", 40f, Dark),
            Image(220f, 620f, 90f, 90f, new Color(1f, 1f, 1f, 0.7f), Painted),
            Image(250f, 600f, 60f, 60f, new Color(0.5f, 0.4f, 0.9f), Badge),
            Image(262f, 612f, 36f, 36f, new Color(1f, 1f, 1f), Lock),
            // A lower grade's lock and badge under the next grade's badge: left out, they must not show at its rim.
            Image(400f, 400f, 81f, 81f, new Color(0.9f, 0.2f, 0.2f), Badge),
            Image(421.6f, 431.3f, 37.8f, 37.8f, new Color(1f, 1f, 1f), Lock),
            Image(400f, 400f, 81f, 81f, new Color(0.3f, 0.6f, 0.9f), Badge),
        ],
        // Every text size a new bake, each placed in the page while the shapes before it wait in the batch.
        "bakes mid-pass" =>
        [
            Image(20f, 100f, 500f, 800f, Panel, radius: 30f),
            Label(30f, 800f, 480f, 80f, "Sell 1,500", 54f, Dark, new Color(1f, 1f, 1f), bold: true),
            Image(40f, 700f, 60f, 60f, Gold, Star),
            Label(100f, 690f, 400f, 80f, "Lv.3 · ¥200", 30f, Dark),
            Image(60f, 560f, 100f, 100f, Gold, Coin),
            Label(160f, 560f, 340f, 100f, "MAX × 2", 76f, new Color(0.9f, 0.3f, 0.3f), new Color(1f, 1f, 1f), bold: true),
            Image(40f, 450f, 460f, 90f, new Color(0.4f, 0.6f, 0.9f, 0.6f), radius: 20f),
            Label(40f, 450f, 460f, 90f, "Hold the mouse button", 19f, Dark),
            Image(60f, 300f, 40f, 40f, Gold, Lock),
            Label(100f, 280f, 400f, 140f, "128", 108f, Dark, new Color(1f, 0.9f, 0.5f)),
        ],
        // Fills clipped by scissor, each to its own rectangle, with unclipped shapes between and over them.
        "clips" =>
        [
            Image(50f, 700f, 400f, 40f, new Color(0.3f, 0.3f, 0.3f, 0.5f), Bar, 20f),
            Fill(Image(50f, 700f, 400f, 40f, Gold, Bar, 20f), FillMethod.Horizontal, 0.4f),
            Image(150f, 680f, 80f, 80f, new Color(0.5f, 0.4f, 0.9f, 0.8f), Badge),
            Fill(Image(300f, 400f, 60f, 240f, new Color(0.3f, 0.8f, 0.5f), radius: 10f), FillMethod.Vertical, 0.55f),
            Fill(Image(380f, 400f, 60f, 240f, new Color(0.8f, 0.3f, 0.5f), radius: 10f), FillMethod.Vertical, 0.3f),
            Label(280f, 500f, 200f, 60f, "55%", 35f, Dark),
            Fill(Image(80f, 400f, 120f, 120f, Gold, Ring), FillMethod.Radial360, 0.7f),
            Fill(Image(60f, 200f, 300f, 50f, new Color(0.9f, 0.5f, 0.2f)), FillMethod.Horizontal, 0.6f),
            Image(200f, 190f, 100f, 70f, new Color(0.2f, 0.5f, 0.9f, 0.7f), radius: 14f),
        ],
        // More vertices than 16-bit indices reach, so the pass goes to the driver in parts, one of them clipped across the cut.
        "past one upload" => Tiles(),
        _ => throw new ArgumentException(name),
    };

    static UiDrawCommand[] Tiles()
    {
        var list = new List<UiDrawCommand>();
        for (int i = 0; i < 18_000; i++)
        {
            if (i == 16_300) list.Add(Fill(Image(40f, 300f, 460f, 300f, Gold, Bar, 30f), FillMethod.Horizontal, 0.5f));
            float x = 10f + i % 130 * 4f, y = 10f + i / 130 * 6.5f;
            list.Add(Image(x, y, 5f, 6f, new Color(i % 7 / 7f, i % 11 / 11f, i % 13 / 13f, 0.7f)));
        }
        list.Add(Label(20f, 700f, 500f, 100f, "1,500", 64f, Dark, new Color(1f, 1f, 1f)));
        return list.ToArray();
    }

    [SkippableTheory]
    [MemberData(nameof(Lists))]
    public void A_list_drawn_in_one_pass_looks_as_its_commands_drawn_one_pass_each(string name)
    {
        using var window = Open();
        var list = List(name);
        var one = UiPassTests.Draw(window, [list]);
        var apart = UiPassTests.Draw(window, list.Select(c => new[] { c }).ToArray());
        var ground = UiPassTests.Draw(window, []);
        int differing = 0, drawn = 0;
        for (int i = 0; i < one.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(one[i] - apart[i]), Math.Max(Math.Abs(one[i + 1] - apart[i + 1]), Math.Abs(one[i + 2] - apart[i + 2])));
            if (d > 1) differing++;
            if (one[i] != ground[i] || one[i + 1] != ground[i + 1] || one[i + 2] != ground[i + 2]) drawn++;
        }
        Assert.True(drawn > 20_000, $"{name}: only {drawn} pixels drawn");
        Assert.True(differing == 0, $"{name}: {differing} pixels differ between the list in one pass and one pass a command");
    }

    // What a balloon or a counter is made of (panel, round badge, icons and text, outlined or not) shares one texture,
    // so one draw; a picture of the game's own is a texture of its own, so the run breaks around it.
    [SkippableFact]
    public void Panels_icons_and_text_share_one_draw_and_a_picture_of_its_own_breaks_it()
    {
        using var window = Open();
        UiDrawCommand[] balloon =
        [
            Image(40f, 600f, 130f, 65f, Panel, radius: 21.6f),
            Image(52f, 613f, 39f, 39f, Gold, Coin),
            Label(90f, 611f, 70f, 43f, "200", 30f, Dark),
            Image(60f, 590f, 81f, 81f, new Color(0.5f, 0.4f, 0.9f), Badge),
            Image(82f, 621f, 38f, 38f, new Color(1f, 1f, 1f), Lock),
            Label(60f, 598f, 81f, 27f, "Lv.2", 22f, new Color(1f, 1f, 1f), Dark, bold: true),
            Image(20f, 875f, 110f, 55f, new Color(1f, 1f, 1f, 0.9f), radius: 20f),
            Image(28f, 886f, 33f, 33f, Gold, Star),
        ];
        UiPassTests.Draw(window, [balloon]);
        Assert.Equal(1, window.Ui.LastDrawCalls);
        UiPassTests.Draw(window, [[.. balloon[..3], Image(400f, 875f, 55f, 55f, new Color(1f, 1f, 1f), Painted), .. balloon[3..]]]);
        Assert.Equal(3, window.Ui.LastDrawCalls);
    }

    // A balloon's variants stacked under its grade badges, as the yard piles them: the lower grades' text under the next
    // badge and the rims' cells under the badge are dropped quad by quad, a glyph only partly under the badge is drawn,
    // and the picture is the one drawn with every quad kept.
    [SkippableFact]
    public void Quads_under_a_later_opaque_shape_are_dropped_and_the_picture_stays()
    {
        using var window = Open();
        var white = new Color(1f, 1f, 1f);
        UiDrawCommand[] stack =
        [
            Image(40f, 600f, 130f, 65f, Panel.WithAlpha(0.95f), radius: 21.6f),
            Image(40f, 600f, 130f, 65f, new Color(0.9f, 0.6f, 0.3f), radius: 21.6f),
            Image(40f, 600f, 130f, 65f, Panel, radius: 21.6f),
            Label(100f, 611f, 70f, 43f, "200", 30f, Dark),
            Image(60f, 590f, 81f, 81f, new Color(0.5f, 0.4f, 0.9f), Badge),
            Label(60f, 618f, 81f, 27f, "Lv.2", 22f, white, Dark, bold: true),
            Image(60f, 590f, 81f, 81f, new Color(0.3f, 0.6f, 0.9f), Badge),
            Label(60f, 618f, 81f, 27f, "Lv.3", 22f, white, Dark, bold: true),
        ];
        byte[] kept;
        try
        {
            window.Ui.KeepCovered = true;
            kept = UiPassTests.Draw(window, [stack]);
            Assert.Equal(0, window.Ui.LastDropped);
        }
        finally { window.Ui.KeepCovered = false; }
        var dropped = UiPassTests.Draw(window, [stack]);
        int all = window.Ui.LastDropped;
        // "Lv.2" and its outline: four glyphs each, all inside the next badge's disc.
        Assert.True(all >= 8, $"only {all} quads dropped");
        var noPrice = UiPassTests.Draw(window, [[.. stack[..3], .. stack[4..]]]);
        int priceDropped = all - window.Ui.LastDropped;
        Assert.True(priceDropped is > 0 and < 3, $"{priceDropped} of the price's three glyphs dropped: only those wholly under the badge go");
        int differing = 0, price = 0;
        for (int i = 0; i < kept.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(kept[i] - dropped[i]), Math.Max(Math.Abs(kept[i + 1] - dropped[i + 1]), Math.Abs(kept[i + 2] - dropped[i + 2])));
            if (d > 1) differing++;
            if (dropped[i] != noPrice[i] || dropped[i + 1] != noPrice[i + 1] || dropped[i + 2] != noPrice[i + 2]) price++;
        }
        Assert.True(differing == 0, $"{differing} pixels differ between every quad kept and the covered ones dropped");
        Assert.True(price > 50, $"the price's glyph beside the badge shows in only {price} pixels");
    }

    // Glyphs are looked up by the codepoints read from each run's UTF-8 bytes; a malformed byte reads as one '?'.
    [Theory]
    [InlineData(new byte[] { 0x41, 0 }, 'A', 1)]
    [InlineData(new byte[] { 0xC2, 0xA5, 0 }, 0xA5, 2)]             // ¥
    [InlineData(new byte[] { 0xE2, 0x82, 0xAC, 0 }, 0x20AC, 3)]     // €
    [InlineData(new byte[] { 0xF0, 0x9F, 0x99, 0x82, 0 }, 0x1F642, 4)]
    [InlineData(new byte[] { 0xC3, 0x41, 0 }, '?', 1)]              // a lead byte without its continuation
    [InlineData(new byte[] { 0xE2, 0x82 }, '?', 1)]                 // cut short at the end of the array
    [InlineData(new byte[] { 0x9F, 0 }, '?', 1)]                    // a stray continuation byte
    public void Codepoints_are_read_from_utf8_as_the_glyphs_were_loaded(byte[] utf8, int codepoint, int bytes)
    {
        Assert.Equal(codepoint, FontSet.NextCodepoint(utf8, 0, out int read));
        Assert.Equal(bytes, read);
    }

    internal static RaylibWindow Open()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: the UI pass checks run under Xvfb");
        var window = RaylibWindow.Open("UI batch check", Width, Height);
        Skip.If(window == null, "the window could not be opened on this display");
        return window!;
    }
}
