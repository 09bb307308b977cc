namespace ShopYard.Game;

public static partial class CustomerArea
{
    const int ICON_SIZE = 96;

    /// <summary>One balloon picture per field item index: a white speech bubble with the item's shape in its colour.</summary>
    public static IReadOnlyList<Sprite> ItemBalloonSprites => Icons.Value;

    static readonly Lazy<Sprite[]> Icons = new(() =>
    {
        var sprites = new Sprite[YardAssets.FieldItems.Length];
        for (int i = 0; i < sprites.Length; i++)
        {
            var (name, _, _, material) = YardAssets.FieldItems[i];
            sprites[i] = new Sprite($"Want{name}", PaintBalloon(i, material.Color));
        }
        return sprites;
    });

    static Texture PaintBalloon(int fieldItemIndex, Color itemColor)
    {
        var pixels = new byte[ICON_SIZE * ICON_SIZE * 4];
        var ink = new Color(0.35f, 0.3f, 0.33f);
        for (int py = 0; py < ICON_SIZE; py++)
        for (int px = 0; px < ICON_SIZE; px++)
        {
            // x to the right, y up, both −1 … 1.
            float x = (px + 0.5f) / ICON_SIZE * 2f - 1f, y = 1f - (py + 0.5f) / ICON_SIZE * 2f;
            float bubble = MathF.Min(Circle(x, y + 0.1f, 0.82f), Tail(x, y));
            float item = ItemShape(fieldItemIndex, x, y + 0.1f);
            var c = Color.Clear;
            c = Over(c, ink, Cover(bubble - 0.05f));
            c = Over(c, Color.White, Cover(bubble));
            c = Over(c, ink, Cover(item - 0.04f));
            c = Over(c, itemColor, Cover(item));
            int k = (py * ICON_SIZE + px) * 4;
            pixels[k] = ToByte(c.R);
            pixels[k + 1] = ToByte(c.G);
            pixels[k + 2] = ToByte(c.B);
            pixels[k + 3] = ToByte(c.A);
        }
        return new Texture(ICON_SIZE, ICON_SIZE, pixels, $"WantBalloon{fieldItemIndex}");
    }

    // Signed distances (negative inside), in the −1 … 1 square.
    static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    static float Box(float x, float y, float hx, float hy, float round)
    {
        float dx = MathF.Abs(x) - hx + round, dy = MathF.Abs(y) - hy + round;
        float outside = MathF.Sqrt(MathF.Max(dx, 0f) * MathF.Max(dx, 0f) + MathF.Max(dy, 0f) * MathF.Max(dy, 0f));
        return outside + MathF.Min(MathF.Max(dx, dy), 0f) - round;
    }

    // The bubble's tail points down toward the customer's head.
    static float Tail(float x, float y)
    {
        if (y > -0.55f || y < -1f) return 1f;
        float half = 0.22f * (y + 1f) / 0.45f;
        return MathF.Abs(x) - half;
    }

    /// <summary>Apple: a round fruit with a leaf; juice: a cup with a straw; cheese: a wedge; candy: a wrapped sweet.</summary>
    static float ItemShape(int fieldItemIndex, float x, float y)
    {
        switch (fieldItemIndex)
        {
            case 0:
                return MathF.Min(Circle(x, y + 0.05f, 0.42f), Circle((x - 0.12f) * 1.6f, (y - 0.42f) * 3f, 0.3f));
            case 1:
                return MathF.Min(Box(x, y - 0.02f, 0.26f, 0.4f, 0.08f), Box(x - 0.1f, y - 0.48f, 0.04f, 0.18f, 0.02f));
            case 2:
            {
                // A right triangle with its long side at the bottom.
                float d1 = -(y + 0.32f), d2 = x - 0.45f, d3 = (-0.55f * x + 0.9f * y - 0.05f) / MathF.Sqrt(0.55f * 0.55f + 0.9f * 0.9f) * 1.0f;
                return MathF.Max(d1, MathF.Max(d2, MathF.Max(d3, -(x + 0.5f))));
            }
            default:
            {
                float wrapper = MathF.Max(MathF.Abs(y) - (0.1f + 0.18f * (MathF.Abs(x) - 0.3f) / 0.25f), MathF.Abs(x) - 0.55f);
                if (MathF.Abs(x) < 0.3f) wrapper = 1f;
                return MathF.Min(Circle(x, y, 0.3f), wrapper);
            }
        }
    }

    static float Cover(float distance) => Math.Clamp(0.5f - distance * ICON_SIZE / 2f, 0f, 1f);

    static Color Over(Color under, Color over, float alpha)
    {
        float a = over.A * alpha;
        float outA = a + under.A * (1f - a);
        if (outA <= 0f) return Color.Clear;
        return new Color(
            (over.R * a + under.R * under.A * (1f - a)) / outA,
            (over.G * a + under.G * under.A * (1f - a)) / outA,
            (over.B * a + under.B * under.A * (1f - a)) / outA,
            outA);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
