using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.UI;
using ShopYard.Gameplay;
using static Raylib_cs.Raylib;

namespace ShopYard.App.Tests;

/// <summary>
/// Money paid into an area counts down through a number never shown before on every frame: its text must cost the UI
/// pass nothing, and be placed as any other text is. Needs a display; skipped without one.
/// </summary>
[Collection(GameState.Name)]
public class UiCountingTextTests
{
    const int Width = 540, Height = 960;

    static UiDrawCommand Label(string text, float y, TextAnchor alignment = TextAnchor.MiddleCenter) => new()
    {
        Kind = UiDrawKind.Text,
        ScreenRect = new Rect(60f, y, 420f, 80f),
        Text = text,
        FontSize = 48f,
        Bold = true,
        Color = new Color(0.25f, 0.2f, 0.15f),
        OutlineColor = new Color(1f, 1f, 1f),
        Alignment = alignment,
    };

    [SkippableFact]
    public void A_number_counted_down_every_frame_allocates_nothing()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: the UI pass checks run under Xvfb");
        using var window = RaylibWindow.Open("UI counting check", Width, Height);
        Skip.If(window == null, "the window could not be opened on this display");
        CountTexts.MakeAhead(30_000);
        var list = new List<UiDrawCommand> { Label("", 600f), Label("<size=60%>Lv.</size>3", 400f), Label("Hold the mouse button", 200f) };
        long allocated = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            list[0] = Label(CountTexts.Grouping(24_000 - 7 * frame), 600f);
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(40, 60, 80, 255));
            // The first frames bake the sizes drawn.
            long bytes = ThreadAllocations.During(() => window!.Ui.Draw(list, Height));
            if (frame >= 20) allocated += bytes;
            EndDrawing();
        }
        Assert.True(allocated == 0, $"380 frames of a number counting down allocated {allocated} B in the UI pass");
    }

    // A plain text is laid out afresh each time and its width kept by text: texts of other widths drawn in turn, each
    // aligned by its own width, must come out as the same text drawn as rich text (laid out once and kept).
    [SkippableTheory]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.MiddleRight)]
    public void Plain_texts_drawn_in_turn_are_placed_by_their_own_width(TextAnchor alignment)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: the UI pass checks run under Xvfb");
        using var window = RaylibWindow.Open("UI plain text check", Width, Height);
        Skip.If(window == null, "the window could not be opened on this display");
        string[] texts = ["8", "88,888", "1,250", "8"];
        var plain = texts.Select((t, i) => Label(t, 100f + 200f * i, alignment)).ToList();
        var rich = texts.Select((t, i) => Label($"<size=100%>{t}</size>", 100f + 200f * i, alignment)).ToList();
        // Twice over, so the second time every width comes from what was kept.
        Draw(window!, plain);
        var fromPlain = Draw(window!, plain);
        var fromRich = Draw(window!, rich);
        int differing = 0;
        for (int i = 0; i < fromPlain.Length; i++) if (fromPlain[i] != fromRich[i]) differing++;
        Assert.Equal(0, differing);
    }

    static byte[] Draw(RaylibWindow window, List<UiDrawCommand> list)
    {
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(40, 60, 80, 255));
        window.Ui.Draw(list, Height);
        var pixels = ScreenPixels.Read();
        EndDrawing();
        return pixels;
    }
}
