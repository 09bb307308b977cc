namespace ShopYard.Engine.Raylib;

/// <summary>
/// A full chain of smaller levels for an RGBA image, laid one after another as raylib uploads them: each texel the
/// mean of the four beneath it, as a linear-filtered halving gives.
/// </summary>
static class MipChain
{
    /// <summary>Levels down to one texel, the first included.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) n++;
        return n;
    }

    /// <summary>Bytes of all <paramref name="levels"/> levels together.</summary>
    public static int Bytes(int width, int height, int levels)
    {
        int total = 0;
        for (int l = 0; l < levels; l++)
        {
            total += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>Fills every level after the first, which <paramref name="chain"/> must already hold.</summary>
    public static void Fill(Span<byte> chain, int width, int height, int levels)
    {
        int src = 0;
        for (int l = 1; l < levels; l++)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            int dst = src + width * height * 4;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // A side of one texel halves to itself.
                    int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                    int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = chain[src + (y0 * width + x0) * 4 + c] + chain[src + (y0 * width + x1) * 4 + c]
                                  + chain[src + (y1 * width + x0) * 4 + c] + chain[src + (y1 * width + x1) * 4 + c];
                        chain[dst + (y * w + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
                }
            src = dst;
            width = w;
            height = h;
        }
    }
}
