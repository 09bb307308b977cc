using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;
using ShopYard.Gameplay;
using static Raylib_cs.Raylib;

namespace ShopYard.App.Tests;

/// <summary>
/// The game's UI drawn in a real window: outlines from the baked glyphs look like the eight offset copies they
/// replace, and the UI pass allocates nothing once warm. Needs a display; skipped without one.
/// </summary>
public class UiPassTests
{
    const int Width = 540, Height = 960;

    [SkippableFact]
    public void Baked_outlines_match_eight_copies_and_the_pass_allocates_nothing()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: the UI pass checks run under Xvfb");
        using var window = RaylibWindow.Open("UI pass check", Width, Height);
        Skip.If(window == null, "the window could not be opened on this display");
        var world = new World(new WorldOptions
        {
            Seed = 7,
            ScreenWidth = Width,
            ScreenHeight = Height,
            Audio = new NullAudioBackend(record: false),
            LogSinks = new ILogSink[] { new MemoryLogSink() },
        }).MakeCurrent();
        GameApp.Start(world);
        for (int i = 0; i < 120; i++) world.Frame(1f / 60f);

        // The start panel (outlined title and button), then play with the panel closed (the balloons and the HUD).
        AssertLooksAlike(window!, world, "start panel");
        AssertUiAllocatesNothing(window!, world, "start panel");
        SceneObject.FindWithTag(Tags.GameController)!.GetComponent<Game>()!.gameStartPanel!.SceneObject.SetActive(false);
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        AssertLooksAlike(window!, world, "play");
        AssertUiAllocatesNothing(window!, world, "play");
    }

    // A balloon's variants and a badge's grades stacked on one spot, the later ones opaque; on a dark ground so the
    // fringes show. Drawn in one list the earlier copies draw only their fringe, which must change no pixel.
    [SkippableFact]
    public void A_shape_under_the_same_shape_drawn_as_its_fringe_alone_changes_no_pixel()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: the UI pass checks run under Xvfb");
        using var window = RaylibWindow.Open("UI stack check", Width, Height);
        Skip.If(window == null, "the window could not be opened on this display");
        var badge = new Sprite("Badge", shape: SpriteShape.Circle);
        UiDrawCommand Shape(Rect r, Color c, Sprite? sprite = null, float radius = 0f) =>
            new() { Kind = UiDrawKind.Image, ScreenRect = r, Color = c, Sprite = sprite, CornerRadius = radius, FillAmount = 1f };
        UiDrawCommand[] stack =
        [
            Shape(new Rect(40.3f, 500.6f, 130f, 65f), new Color(0.9f, 0.9f, 1f, 0.95f), radius: 21.6f),
            Shape(new Rect(40.3f, 500.6f, 130f, 65f), new Color(1f, 0.8f, 0.3f), radius: 21.6f),
            Shape(new Rect(200.7f, 300.2f, 81f, 81f), new Color(0.7f, 0.4f, 0.9f), badge),
            Shape(new Rect(200.7f, 300.2f, 81f, 81f), new Color(0.3f, 0.6f, 0.9f), badge),
        ];
        var one = Draw(window!, [stack]);
        Assert.True(window!.Ui.LastSkipped == 0, "nothing in the stack is wholly hidden");
        var apart = Draw(window, stack.Select(c => new[] { c }).ToArray());
        int differing = 0;
        for (int i = 0; i < one.Length; i++) if (Math.Abs(one[i] - apart[i]) > 1) differing++;
        Assert.True(differing == 0, $"{differing} channel values differ between the stack drawn in one list and each shape drawn whole");
        Assert.NotEqual(Draw(window, [stack[..1], stack[2..3]]), apart); // the fill of the later copies does show
    }

    // See-through shapes are built of several pieces (a cross of rectangles, a small fan per corner): a pixel that two
    // pieces both cover is blended twice and one between them not at all, so a seam would show as a darker or paler line.
    [SkippableTheory]
    [InlineData(40.3f, 500.6f, 130f, 65f, 21.6f, null)]
    [InlineData(200.5f, 300.5f, 172.8f, 14.04f, 7.02f, null)]
    [InlineData(100.7f, 200.2f, 81f, 81f, 0f, SpriteShape.Circle)]
    [InlineData(300f, 700f, 160f, 55f, 20f, null)]
    public void A_see_through_shape_blends_evenly_inside(float x, float y, float w, float h, float radius, SpriteShape? shape)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: the UI pass checks run under Xvfb");
        using var window = RaylibWindow.Open("UI seam check", Width, Height);
        Skip.If(window == null, "the window could not be opened on this display");
        var sprite = shape is { } sh ? new Sprite("Shape", shape: sh) : null;
        var cmd = new UiDrawCommand
        {
            Kind = UiDrawKind.Image,
            ScreenRect = new Rect(x, y, w, h),
            Color = new Color(1f, 0.8f, 0.3f, 0.5f),
            Sprite = sprite,
            CornerRadius = radius,
            FillAmount = 1f,
        };
        var px = Draw(window!, [[cmd]]);
        // Inside by two pixels or more (raylib's rows from the top; the command's y from the bottom).
        float top = Height - y - h;
        float r = shape == SpriteShape.Circle ? w * 0.96f / 2f : radius;
        float cx = x + w / 2f, cy = top + h / 2f, hx = (shape == SpriteShape.Circle ? r : w / 2f) - r, hy = (shape == SpriteShape.Circle ? r : h / 2f) - r;
        int inside = 0, odd = 0;
        int? first = null;
        for (int py = 0; py < Height; py++)
            for (int pxl = 0; pxl < Width; pxl++)
            {
                float qx = MathF.Max(MathF.Abs(pxl + 0.5f - cx) - hx, 0f), qy = MathF.Max(MathF.Abs(py + 0.5f - cy) - hy, 0f);
                if (MathF.Sqrt(qx * qx + qy * qy) > r - 2f) continue;
                int i = (py * Width + pxl) * 4, v = px[i] + px[i + 1] * 256 + px[i + 2] * 65536;
                first ??= v;
                inside++;
                if (v != first) odd++;
            }
        Assert.True(inside > 100, $"only {inside} pixels inside");
        Assert.True(odd == 0, $"{odd} of {inside} pixels inside the shape blend differently from the rest");
    }

    /// <summary>The lists drawn one pass each over a dark ground, read back as RGBA bytes.</summary>
    internal static byte[] Draw(RaylibWindow window, UiDrawCommand[][] lists)
    {
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(20, 30, 40, 255));
        foreach (var list in lists) window.Ui.Draw(list, Height);
        var pixels = ScreenPixels.Read();
        EndDrawing();
        return pixels;
    }

    static void AssertLooksAlike(RaylibWindow window, World world, string what)
    {
        window.Ui.OutlineCopies = true;
        var copies = Capture(window, world);
        window.Ui.OutlineCopies = false;
        var baked = Capture(window, world);
        int differing = 0;
        for (int i = 0; i < copies.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(copies[i] - baked[i]), Math.Max(Math.Abs(copies[i + 1] - baked[i + 1]), Math.Abs(copies[i + 2] - baked[i + 2])));
            if (d > 24) differing++;
        }
        // Outlines differ by a pixel's smoothing at most, on a few glyph edges.
        double share = differing / (copies.Length / 4.0);
        Assert.True(share < 0.002, $"{what}: {differing} pixels ({share:P2}) differ by more than 24/255 between baked outlines and eight copies");
    }

    static void AssertUiAllocatesNothing(RaylibWindow window, World world, string what)
    {
        // Warm: every text size the panels pass through while they pop in has its bake by now.
        for (int i = 0; i < 240; i++) world.Frame(1f / 60f, () => window.Present(world));
        long ui = 0;
        Action drawUi = () => window.Ui.Draw(world.Ui, Height);
        for (int i = 0; i < 600; i++)
            world.Frame(1f / 60f, () =>
            {
                BeginDrawing();
                window.Scene.Draw(world, Width, Height);
                ui += ThreadAllocations.During(drawUi);
                EndDrawing();
            });
        Assert.True(ui == 0, $"{what}: 600 frames of the UI pass allocated {ui} B");
    }

    // The same world state drawn again (no frame advances), read back as RGBA bytes.
    static byte[] Capture(RaylibWindow window, World world)
    {
        BeginDrawing();
        window.Scene.Draw(world, Width, Height);
        window.Ui.Draw(world.Ui, Height);
        var pixels = ScreenPixels.Read();
        EndDrawing();
        return pixels;
    }
}
