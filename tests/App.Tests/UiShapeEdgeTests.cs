using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;

namespace ShopYard.App.Tests;

/// <summary>
/// Shapes are single quads whose edge the UI shader works out per pixel, and radial fills a few triangles to the
/// image's border: the pixels must still lie where the shape says, at fractional places and sizes. Needs a display;
/// skipped without one.
/// </summary>
[Collection(GameState.Name)]
public class UiShapeEdgeTests
{
    const int Width = 540, Height = 960;
    static readonly Color Gold = new(1f, 0.8f, 0.3f);
    // UiPassTests.Draw's ground.
    static readonly int[] Ground = [20, 30, 40];

    // Each pixel takes the share of the shape's colour that its centre's distance to the outline gives (a one-pixel
    // fade centred on the outline): a panel, a thin bar, a pill whose radius passes half its height, a round badge.
    [SkippableTheory]
    [InlineData(40.3f, 500.6f, 130f, 65f, 21.6f, null)]
    [InlineData(200.5f, 300.25f, 172.8f, 14.04f, 7.02f, null)]
    [InlineData(60.8f, 120.4f, 90f, 30f, 40f, null)]
    [InlineData(300.7f, 700.2f, 81f, 81f, 0f, SpriteShape.Circle)]
    [InlineData(350f, 100f, 160f, 55f, 20f, SpriteShape.RoundedRectangle)]
    public void A_shapes_edge_fades_over_one_pixel_about_its_outline(float x, float y, float w, float h, float radius, SpriteShape? shape)
    {
        using var window = UiBatchTests.Open();
        var sprite = shape is { } s ? new Sprite("Shape", shape: s) : null;
        var px = UiPassTests.Draw(window, [[UiBatchTests.Image(x, y, w, h, Gold, sprite, radius)]]);
        float top = Height - y - h, cx = x + w / 2f, cy = top + h / 2f;
        float r = shape == SpriteShape.Circle ? w * 0.96f / 2f
            : shape == SpriteShape.RoundedRectangle && radius <= 0f ? 0.3f * MathF.Min(w, h) / 2f
            : MathF.Min(radius, MathF.Min(w, h) / 2f);
        float hx = (shape == SpriteShape.Circle ? r : w / 2f) - r, hy = (shape == SpriteShape.Circle ? r : h / 2f) - r;
        int[] colour = [255, 204, 77];
        int worst = 0, covered = 0;
        for (int py = (int)top - 3; py < top + h + 3; py++)
            for (int pxl = (int)x - 3; pxl < x + w + 3; pxl++)
            {
                float qx = MathF.Abs(pxl + 0.5f - cx) - hx, qy = MathF.Abs(py + 0.5f - cy) - hy;
                float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
                float d = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f) covered++;
                int i = (py * Width + pxl) * 4;
                for (int k = 0; k < 3; k++)
                    worst = Math.Max(worst, Math.Abs(px[i + k] - (int)MathF.Round(Ground[k] + (colour[k] - Ground[k]) * cover)));
            }
        Assert.True(covered > 300, $"only {covered} pixels under the shape");
        Assert.True(worst <= 3, $"a pixel's channel is {worst}/255 off the share its distance to the outline gives");
    }

    // A pie from twelve o'clock, either way round, short of the first corner, past one, two and three, and whole:
    // pixels clear of its two edges are filled inside it and untouched outside.
    [SkippableTheory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    [InlineData(0.8f, true)]
    [InlineData(0.95f, false)]
    [InlineData(1f, true)]
    public void A_radial_fill_covers_its_pie_to_the_corners(float amount, bool clockwise)
    {
        using var window = UiBatchTests.Open();
        float x = 100.4f, y = 400.7f, w = 150f, h = 90f;
        var cmd = UiBatchTests.Image(x, y, w, h, Gold, new Sprite("Box", shape: SpriteShape.Rectangle));
        cmd.ImageType = ImageType.Filled;
        cmd.FillMethod = FillMethod.Radial360;
        cmd.FillAmount = amount;
        cmd.FillClockwise = clockwise;
        var px = UiPassTests.Draw(window, [[cmd]]);
        float top = Height - y - h, cx = x + w / 2f, cy = top + h / 2f;
        var start = Border(0f);
        var end = Border(amount);
        int wrong = 0, filled = 0;
        for (int py = (int)top + 2; py < top + h - 2; py++)
            for (int pxl = (int)x + 2; pxl < x + w - 2; pxl++)
            {
                float dx = pxl + 0.5f - cx, dy = py + 0.5f - cy;
                if (ToSegment(dx, dy, start) < 1.5f || ToSegment(dx, dy, end) < 1.5f || dx * dx + dy * dy < 4f) continue;
                // The turn of the pixel from twelve o'clock, measured on the image stretched to a square as the fill is.
                float turn = MathF.Atan2(dx / (w / 2f), -dy / (h / 2f)) / MathF.Tau;
                if (!clockwise) turn = -turn;
                if (turn < 0f) turn += 1f;
                bool inside = turn < amount;
                bool drawn = px[(py * Width + pxl) * 4] > 128;
                if (inside) filled++;
                if (inside != drawn) wrong++;
            }
        Assert.True(filled > 100, $"only {filled} pixels inside the pie");
        Assert.True(wrong == 0, $"{wrong} pixels clear of the pie's edges are drawn where they should not be or not drawn where they should");

        (float X, float Y) Border(float t)
        {
            float a = t * MathF.Tau * (clockwise ? 1f : -1f), sx = MathF.Sin(a), sy = -MathF.Cos(a);
            float k = 1f / MathF.Max(MathF.Abs(sx), MathF.Abs(sy));
            return (sx * k * w / 2f, sy * k * h / 2f);
        }

        static float ToSegment(float px, float py, (float X, float Y) b)
        {
            float t = Math.Clamp((px * b.X + py * b.Y) / (b.X * b.X + b.Y * b.Y), 0f, 1f);
            float ex = px - t * b.X, ey = py - t * b.Y;
            return MathF.Sqrt(ex * ex + ey * ey);
        }
    }
}
