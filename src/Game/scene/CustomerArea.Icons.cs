/*
 * Paints the balloon pictures in code, one pixel at a time, from signed distance functions.
 * ItemLayers gives an item's shapes from back to front, PaintBalloon measures each pixel against
 * the bubble and those shapes, Cover turns a distance into an opacity, and Over blends the colour
 * onto what lies beneath. The sprites are made together on first use and then shared.
 */
namespace ShopYard.Gameplay;

public static partial class CustomerArea
{
    const int ICON_SIZE = 96;
    const float OUTLINE = 0.05f;

    /// <summary>One balloon picture per field item index: a white speech bubble with the item drawn in its colours.</summary>
    public static IReadOnlyList<Sprite> ItemBalloonSprites => Icons.Value;

    /// <summary>
    /// Lazy matters here: the colours below are static fields set after this one, and painting
    /// during initialisation would read them unset.
    /// </summary>
    static readonly Lazy<Sprite[]> Icons = new(() =>
    {
        var sprites = new Sprite[ItemServers.FieldItemNames.Length];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = new Sprite($"Want{ItemServers.FieldItemNames[i]}", PaintBalloon(i));
        return sprites;
    });

    static readonly Color Ink = new(0.35f, 0.3f, 0.33f);
    static readonly Color LeafGreen = Color.FromHex("#48b04a");
    static readonly Color MelonStripe = Color.FromHex("#2f8a3a");
    static readonly Color MilkGlass = Color.FromHex("#f3f5f7");
    static readonly Color MilkLabel = Color.FromHex("#9fd0fa");
    static readonly Color CrateWood = Color.FromHex("#d7a066");
    static readonly Color CrateSlat = Color.FromHex("#b27a44");

    /// <summary>A figure: a signed distance (negative inside) over x right, y up, both −1 … 1, and its colour.</summary>
    delegate float Shape(float x, float y);

    static Texture PaintBalloon(int fieldItemIndex)
    {
        var layers = ItemLayers(fieldItemIndex);
        var pixels = new byte[ICON_SIZE * ICON_SIZE * 4];
        for (int py = 0; py < ICON_SIZE; py++)
            for (int px = 0; px < ICON_SIZE; px++)
            {
                // Samples pixel centres, so px 0 gives x of about -0.99; y is flipped because row
                // 0 is the top.
                float x = (px + 0.5f) / ICON_SIZE * 2f - 1f, y = 1f - (py + 0.5f) / ICON_SIZE * 2f;
                // The smaller of two distances joins the shapes, so bubble and tail share one
                // outline.
                float bubble = MathF.Min(Circle(x, y - 0.08f, 0.84f), Tail(x, y));
                var c = Color.Clear;
                // Subtracting a width grows the shape: 0.05 is 2.4 pixels at this size. The white
                // drawn next leaves only that rim showing.
                c = Over(c, Ink, Cover(bubble - OUTLINE));
                c = Over(c, Color.White, Cover(bubble));
                // The item sits a little above the middle, clear of the tail; its outline first, then its parts.
                float ix = x, iy = y - 0.1f;
                float whole = 1f;
                // Joining the parts first puts the outline round the whole item, with no lines
                // between parts.
                foreach (var (shape, _) in layers) whole = MathF.Min(whole, shape(ix, iy));
                c = Over(c, Ink, Cover(whole - OUTLINE * 0.8f));
                foreach (var (shape, colour) in layers) c = Over(c, colour, Cover(shape(ix, iy)));
                int k = (py * ICON_SIZE + px) * 4;
                pixels[k] = ToByte(c.R);
                pixels[k + 1] = ToByte(c.G);
                pixels[k + 2] = ToByte(c.B);
                pixels[k + 3] = ToByte(c.A);
            }
        return new Texture(ICON_SIZE, ICON_SIZE, pixels, $"WantBalloon{fieldItemIndex}");
    }

    /// <summary>Melon: a striped green ball; carrot: an orange root with leaves; milk: a bottle with a blue cap; apples: a crate of red apples.</summary>
    static (Shape, Color)[] ItemLayers(int fieldItemIndex)
    {
        var accent = ItemsModels.Accents[Math.Clamp(fieldItemIndex, 0, ItemsModels.Accents.Length - 1)];
        switch (fieldItemIndex)
        {
            case 0:
                // The larger of two distances keeps only their overlap, which clips the stripes to
                // the ball; the doubled Abs makes a pair of them at x = ±0.2.
                return new (Shape, Color)[]
                {
                    ((x, y) => Circle(x, y, 0.46f), accent),
                    ((x, y) => MathF.Max(Circle(x, y, 0.44f), MathF.Abs(MathF.Abs(x) - 0.2f) - 0.04f), MelonStripe),
                    ((x, y) => MathF.Max(Circle(x, y, 0.44f), MathF.Abs(x) - 0.04f), MelonStripe),
                    ((x, y) => Ellipse(x - 0.12f, y - 0.48f, 0.14f, 0.06f), LeafGreen),
                };
            case 1:
                // Leaves come first, so the root drawn after them hides their lower ends.
                return new (Shape, Color)[]
                {
                    ((x, y) => Ellipse(x + 0.12f, y - 0.4f, 0.07f, 0.18f), LeafGreen),
                    ((x, y) => Ellipse(x - 0.12f, y - 0.4f, 0.07f, 0.18f), LeafGreen),
                    ((x, y) => Ellipse(x, y - 0.44f, 0.07f, 0.2f), LeafGreen),
                    ((x, y) => Triangle(x, y, 0.3f, 0.28f, -0.55f), accent),
                };
            case 2:
                return new (Shape, Color)[]
                {
                    ((x, y) => MathF.Min(Box(x, y + 0.12f, 0.24f, 0.36f, 0.1f), Box(x, y - 0.3f, 0.11f, 0.14f, 0.03f)), MilkGlass),
                    ((x, y) => Box(x, y + 0.1f, 0.245f, 0.12f, 0.02f), MilkLabel),
                    ((x, y) => Box(x, y - 0.46f, 0.13f, 0.06f, 0.02f), accent),
                };
            // Any index other than 0 to 2 gets the crate, with the accent index clamped to the
            // table.
            default:
                return new (Shape, Color)[]
                {
                    ((x, y) => Circle(x + 0.2f, y - 0.18f, 0.17f), accent),
                    ((x, y) => Circle(x - 0.2f, y - 0.18f, 0.17f), accent),
                    ((x, y) => Circle(x, y - 0.26f, 0.17f), accent),
                    ((x, y) => Box(x, y + 0.2f, 0.46f, 0.28f, 0.04f), CrateWood),
                    ((x, y) => Box(x, y + 0.2f, 0.47f, 0.05f, 0.01f), CrateSlat),
                };
        }
    }

    static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    static float Ellipse(float x, float y, float rx, float ry)
    {
        // k is 1 on the rim. Scaling by the smaller radius is only an approximation that reads
        // short along the longer axis, so outlines come out thicker there.
        float k = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
        return (k - 1f) * MathF.Min(rx, ry);
    }

    static float Box(float x, float y, float hx, float hy, float round)
    {
        // The half sizes include the rounding: the box is shrunk by round, then grown back. With
        // hx 0.24 and round 0.1, the point (0.24, 0) gives 0.1 - 0.1 = 0, right on the edge.
        float dx = MathF.Abs(x) - hx + round, dy = MathF.Abs(y) - hy + round;
        float outside = MathF.Sqrt(MathF.Max(dx, 0f) * MathF.Max(dx, 0f) + MathF.Max(dy, 0f) * MathF.Max(dy, 0f));
        return outside + MathF.Min(MathF.Max(dx, dy), 0f) - round;
    }

    /// <summary>A triangle with its flat top of half width <paramref name="halfTop"/> at <paramref name="top"/> and its tip at <paramref name="tip"/>.</summary>
    static float Triangle(float x, float y, float halfTop, float top, float tip)
    {
        float h = top - tip;
        // Distance to the slanted edge, mirrored by Abs. It is zero at the tip and at the top
        // corner, and positive below the tip, so only the top needs a separate limit.
        float side = (MathF.Abs(x) * h - halfTop * (y - tip)) / MathF.Sqrt(h * h + halfTop * halfTop);
        return MathF.Max(side, y - top);
    }

    // The bubble's tail points down toward the customer's head.
    static float Tail(float x, float y)
    {
        // Outside its band the tail answers 1, which leaves the circle to decide. Inside, the half
        // width shrinks from 0.2 at y = -0.6 to 0.1 at -0.8 and 0 at the tip.
        if (y > -0.6f || y < -1f) return 1f;
        return MathF.Abs(x) - 0.2f * (y + 1f) / 0.4f;
    }

    /// <summary>
    /// One unit is 48 pixels, so the edge fades over one pixel: distance 0 gives 0.5, and half a
    /// pixel either way gives 0 or 1.
    /// </summary>
    static float Cover(float distance) => Math.Clamp(0.5f - distance * ICON_SIZE / 2f, 0f, 1f);

    static Color Over(Color under, Color over, float alpha)
    {
        float a = over.A * alpha;
        // Colours are not premultiplied, so the sums are divided by the resulting alpha:
        // half-covered white over clear stays white at alpha 0.5 and does not turn grey.
        float outA = a + under.A * (1f - a);
        if (outA <= 0f) return Color.Clear;
        return new Color(
            (over.R * a + under.R * under.A * (1f - a)) / outA,
            (over.G * a + under.G * under.A * (1f - a)) / outA,
            (over.B * a + under.B * under.A * (1f - a)) / outA,
            outA);
    }

    /// <summary>
    /// Clamped before the cast, since 258 would otherwise wrap to 2.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
