using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.UI;
using static Raylib_cs.Raylib;

namespace ShopYard.App.Tests;

/// <summary>
/// Text at the largest sizes, whose bakes live in textures of their own rather than in a glyph page, shows its fill and
/// its outline as the page's sizes do. In a real window; skipped without a display.
/// </summary>
[Collection(GameState.Name)]
public class LargeTextTests
{
    const int Width = DrawingRoom.Width, Height = DrawingRoom.Height;

    [SkippableFact]
    public void A_size_from_a_bake_of_its_own_inks_as_much_as_the_next_size_down_from_a_page()
    {
        using var window = DrawingRoom.OpenWindow("large text check");
        // 76 px comes from the page's largest bake; 80 px from the 90 px bake, which has a texture of its own.
        var (fill76, outline76) = Ink(window, 76f);
        var (fill80, outline80) = Ink(window, 80f);
        Assert.True(fill76 > 2000 && outline76 > 1000, $"76 px: {fill76} fill and {outline76} outline pixels");
        // Ink grows with the square of the size: (80 / 76)² ≈ 1.11.
        Assert.InRange(fill80 / (double)fill76, 1.0, 1.25);
        Assert.InRange(outline80 / (double)outline76, 1.0, 1.25);
    }

    // Pixels of the text's white fill and of its red outline, drawn over black.
    static (int Fill, int Outline) Ink(RaylibWindow window, float size)
    {
        var text = new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            ScreenRect = new Rect(20f, 400f, 500f, 160f),
            Text = "Wag 86",
            FontSize = size,
            Scale = 1f,
            Bold = true,
            Color = Color.White,
            OutlineColor = new Color(1f, 0f, 0f),
        };
        var px = UiPassTests.Draw(window, [[text]]);
        int fill = 0, outline = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i] > 200 && px[i + 1] > 200) fill++;
            else if (px[i] > 200 && px[i + 1] < 60) outline++;
        }
        return (fill, outline);
    }
}
