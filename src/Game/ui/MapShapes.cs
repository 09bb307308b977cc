namespace ShopYard.Gameplay;

/// <summary>
/// The world map's land and the first five stage states as rough outlines (longitude, latitude), and the pictures the
/// map draws of them, rasterised here once per process: a filled shape with a darker rim, optionally with a check.
/// </summary>
internal static class MapShapes
{
    /// <summary>Reference pixels per degree of latitude; longitude is narrowed by the cosine of the map's middle latitude.</summary>
    public const float PixelsPerDegree = 21f;
    const float LongitudeScale = 0.788f;
    public static readonly Vector2 LandCenter = new(-95.8f, 37f);

    public static readonly Vector2[] Land = Outline(
        -124.7f, 48.4f, -123.2f, 49.0f, -95.2f, 49.0f, -89.5f, 48.0f, -84.5f, 46.5f, -82.4f, 43.0f, -79.0f, 43.3f,
        -76.5f, 44.2f, -75.0f, 45.0f, -71.5f, 45.0f, -70.0f, 46.7f, -69.2f, 47.4f, -67.8f, 47.1f, -67.0f, 44.8f,
        -70.2f, 43.6f, -70.6f, 41.8f, -72.0f, 41.1f, -74.0f, 40.6f, -74.5f, 39.3f, -75.5f, 38.5f, -76.0f, 37.0f,
        -75.6f, 35.5f, -77.0f, 34.5f, -79.0f, 33.5f, -81.0f, 32.0f, -81.4f, 30.5f, -80.1f, 27.0f, -80.2f, 25.3f,
        -81.1f, 25.2f, -82.7f, 27.7f, -82.7f, 29.0f, -84.2f, 30.0f, -86.0f, 30.4f, -89.5f, 30.3f, -89.3f, 29.1f,
        -91.0f, 29.3f, -93.8f, 29.7f, -95.0f, 29.2f, -97.2f, 27.6f, -97.2f, 26.0f, -99.2f, 26.6f, -101.4f, 29.8f,
        -103.2f, 29.0f, -104.6f, 29.7f, -106.5f, 31.8f, -108.2f, 31.3f, -111.0f, 31.3f, -114.8f, 32.5f, -117.1f, 32.5f,
        -118.5f, 34.0f, -120.6f, 34.5f, -121.9f, 36.6f, -122.5f, 37.8f, -123.8f, 39.8f, -124.2f, 41.9f, -124.1f, 43.5f,
        -123.9f, 46.2f);

    /// <summary>The stage states in stage order, the same order as <see cref="UnitedStates.OrderedStates"/>.</summary>
    public static readonly Vector2[][] States =
    {
        // Maine
        Outline(-71.1f, 45.3f, -70.8f, 43.1f, -70.0f, 43.7f, -69.0f, 44.0f, -67.0f, 44.8f, -67.8f, 45.7f, -67.8f, 47.1f,
            -68.5f, 47.3f, -69.2f, 47.4f, -70.0f, 46.7f, -70.3f, 45.9f),
        // Illinois
        Outline(-90.6f, 42.5f, -87.8f, 42.5f, -87.5f, 41.7f, -87.5f, 39.4f, -87.7f, 38.7f, -88.0f, 38.0f, -88.1f, 37.5f,
            -89.2f, 37.0f, -89.5f, 37.3f, -90.2f, 38.0f, -90.6f, 38.9f, -91.5f, 40.2f, -91.1f, 40.7f, -90.6f, 41.5f, -90.2f, 41.8f),
        // Utah
        Outline(-114.05f, 42f, -111.05f, 42f, -111.05f, 41f, -109.05f, 41f, -109.05f, 37f, -114.05f, 37f),
        // Minnesota
        Outline(-97.2f, 49f, -95.2f, 49f, -95.2f, 49.4f, -94.8f, 49.3f, -93f, 48.6f, -89.6f, 48f, -92f, 46.7f, -92.3f, 46.1f,
            -92.9f, 45.6f, -92.7f, 44.7f, -91.2f, 43.5f, -96.45f, 43.5f, -96.45f, 45.3f, -96.8f, 46f),
        // Washington
        Outline(-124.7f, 48.4f, -123.2f, 49f, -117f, 49f, -117f, 46.4f, -116.9f, 46f, -119f, 46f, -121f, 45.6f,
            -122.4f, 45.6f, -123.5f, 46.2f, -124.1f, 46.3f),
    };

    static Vector2[] Outline(params float[] lonLat)
    {
        var points = new Vector2[lonLat.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(lonLat[2 * i], lonLat[2 * i + 1]);
        return points;
    }

    /// <summary>A point of the map in reference pixels from the map's middle, y up.</summary>
    public static Vector2 Project(Vector2 lonLat) =>
        new((lonLat.X - LandCenter.X) * LongitudeScale * PixelsPerDegree, (lonLat.Y - LandCenter.Y) * PixelsPerDegree);

    /// <summary>The outline's bounds in map pixels: its middle and its size.</summary>
    public static (Vector2 Center, Vector2 Size) Bounds(Vector2[] outline)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in outline)
        {
            var q = Project(p);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return ((min + max) * 0.5f, max - min);
    }

    /// <summary>
    /// The outline filled with <paramref name="fill"/> inside a rim of <paramref name="rim"/> colour, <paramref name="rimWidth"/>
    /// pixels wide, softened at the edge; a white check in the middle when asked. One texel per reference pixel,
    /// with a margin of two pixels.
    /// </summary>
    public static Texture Picture(string name, Vector2[] outline, Color fill, Color rim, float rimWidth, bool check = false)
    {
        const int margin = 2;
        var (center, size) = Bounds(outline);
        int w = (int)MathF.Ceiling(size.X) + 2 * margin, h = (int)MathF.Ceiling(size.Y) + 2 * margin;
        var points = new Vector2[outline.Length];
        // Texel space: x right, y down, the bounds' corner at the margin.
        for (int i = 0; i < outline.Length; i++)
        {
            var q = Project(outline[i]) - center;
            points[i] = new Vector2(q.X + w * 0.5f, h * 0.5f - q.Y);
        }
        float tick = MathF.Min(size.X, size.Y) * 0.22f;
        var checkMark = new[] { new Vector2(w * 0.5f - tick, h * 0.5f), new Vector2(w * 0.5f - tick * 0.3f, h * 0.5f + tick * 0.7f), new Vector2(w * 0.5f + tick, h * 0.5f - tick * 0.8f) };

        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float inside = Inside(p, points) ? 1f : -1f;
                float depth = inside * EdgeDistance(p, points, closed: true);
                float alpha = Math.Clamp(depth + 0.5f, 0f, 1f);
                var c = Color.Lerp(rim, fill, Math.Clamp(depth - rimWidth + 0.5f, 0f, 1f));
                if (check)
                {
                    float line = Math.Clamp(tick * 0.32f - EdgeDistance(p, checkMark, closed: false) + 0.5f, 0f, 1f);
                    c = Color.Lerp(c, Color.White, line);
                }
                int o = (y * w + x) * 4;
                pixels[o] = ToByte(c.R);
                pixels[o + 1] = ToByte(c.G);
                pixels[o + 2] = ToByte(c.B);
                pixels[o + 3] = ToByte(alpha * c.A);
            }
        }
        return new Texture(w, h, pixels, name);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static bool Inside(Vector2 p, Vector2[] polygon)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    static float EdgeDistance(Vector2 p, Vector2[] line, bool closed)
    {
        float best = float.MaxValue;
        int count = closed ? line.Length : line.Length - 1;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = line[i], b = line[(i + 1) % line.Length];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
