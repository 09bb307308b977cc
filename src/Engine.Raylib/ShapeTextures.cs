using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using ShopYard.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineTexture = ShopYard.Engine.Rendering.Texture;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Textures for sprites: the game's own pixels uploaded once per version, and the procedural shapes drawn
/// from signed distances into white masks (tinted when drawn), plus the soft disc used for shadows.
/// </summary>
sealed class ShapeTextures : IDisposable
{
    // Large enough that round icons stay sharp up to a few hundred pixels; smaller draws use the mipmaps.
    const int Size = 256;
    readonly Dictionary<SpriteShape, Texture2D> _shapes = new();
    readonly ConditionalWeakTable<EngineTexture, Holder> _uploaded = new();
    readonly List<Texture2D> _owned = new();
    Texture2D? _softDisc;

    sealed class Holder { public Texture2D Gpu; public int Version; }

    /// <summary>How far the soft disc's quad reaches beyond the shadow's nominal radius, so its half-dark ring sits at that radius.</summary>
    public const float SoftDiscReach = 1.3f;

    /// <summary>A shadow disc: a solid core and a soft falloff over the outer part, half dark at 1/<see cref="SoftDiscReach"/>.</summary>
    public Texture2D SoftDisc => _softDisc ??= Make((x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = Math.Clamp((1f - d) / 0.46f, 0f, 1f);
        return (1f, a * a * (3f - 2f * a));
    });

    public Texture2D For(Sprite? sprite) => sprite?.Texture != null ? For(sprite.Texture) : For(sprite?.Shape ?? SpriteShape.Rectangle);

    public Texture2D For(EngineTexture texture)
    {
        if (!_uploaded.TryGetValue(texture, out var h))
        {
            var img = GenImageColor(texture.Width, texture.Height, Color.White);
            h = new Holder { Gpu = LoadTextureFromImage(img), Version = texture.Version - 1 };
            UnloadImage(img);
            SetTextureFilter(h.Gpu, TextureFilter.Bilinear);
            _owned.Add(h.Gpu);
            _uploaded.Add(texture, h);
        }
        if (h.Version != texture.Version)
        {
            if (texture.Pixels.Length >= texture.Width * texture.Height * 4) UpdateTexture(h.Gpu, texture.Pixels);
            h.Version = texture.Version;
        }
        return h.Gpu;
    }

    public Texture2D For(SpriteShape shape) => _shapes.TryGetValue(shape, out var t) ? t : Bake(shape);

    // Apart from the lookup: a lambda capturing the shape makes its closure on entry, so a hit would allocate too.
    Texture2D Bake(SpriteShape shape)
    {
        var t = Make((x, y) => Shade(shape, x, y));
        _shapes[shape] = t;
        return t;
    }

    // x, y in [-1, 1], y up. Returns (grey, alpha).
    static (float Grey, float Alpha) Shade(SpriteShape shape, float x, float y)
    {
        const float aa = 2.5f / Size;
        float Fill(float d) => Math.Clamp(0.5f - d / aa, 0f, 1f);
        var p = new Vector2(x, y);
        switch (shape)
        {
            case SpriteShape.Rectangle: return (1f, 1f);
            case SpriteShape.RoundedRectangle: return (1f, Fill(RoundBox(p, new Vector2(0.98f), 0.3f)));
            case SpriteShape.Circle: return (1f, Fill(p.Length() - 0.96f));
            case SpriteShape.Ring: return (1f, Fill(MathF.Abs(p.Length() - 0.8f) - 0.16f));
            case SpriteShape.Coin:
                {
                    float outer = Fill(p.Length() - 0.96f);
                    float ring = Fill(MathF.Abs(p.Length() - 0.68f) - 0.06f);
                    return (1f - 0.25f * ring, outer);
                }
            case SpriteShape.Triangle: return (1f, Fill(Polygon(p, [new(0, 0.9f), new(0.9f, -0.75f), new(-0.9f, -0.75f)])));
            case SpriteShape.Star:
                {
                    var pts = new Vector2[10];
                    for (int i = 0; i < 10; i++)
                    {
                        float ang = MathF.PI / 2f - i * MathF.PI / 5f, r = i % 2 == 0 ? 0.98f : 0.42f;
                        pts[i] = new Vector2(MathF.Cos(ang) * r, MathF.Sin(ang) * r - 0.06f);
                    }
                    return (1f, Fill(Polygon(p, pts)));
                }
            case SpriteShape.Arrow: return (1f, Fill(Polygon(p, [new(0, 0.95f), new(0.8f, 0.1f), new(0.3f, 0.1f), new(0.3f, -0.9f), new(-0.3f, -0.9f), new(-0.3f, 0.1f), new(-0.8f, 0.1f)])));
            case SpriteShape.Check: return (1f, Fill(MathF.Min(Segment(p, new(-0.7f, 0f), new(-0.2f, -0.55f)), Segment(p, new(-0.2f, -0.55f), new(0.75f, 0.6f))) - 0.16f));
            case SpriteShape.Cross: return (1f, Fill(MathF.Min(Segment(p, new(-0.65f, -0.65f), new(0.65f, 0.65f)), Segment(p, new(-0.65f, 0.65f), new(0.65f, -0.65f))) - 0.16f));
            case SpriteShape.Lock:
                {
                    float body = RoundBox(p - new Vector2(0, -0.35f), new Vector2(0.75f, 0.55f), 0.15f);
                    float shackle = MathF.Abs((p - new Vector2(0, 0.25f)).Length() - 0.42f) - 0.11f;
                    if (p.Y < 0.2f) shackle = MathF.Max(shackle, 0.2f - p.Y);
                    float hole = (p - new Vector2(0, -0.3f)).Length() - 0.13f;
                    return (1f - 0.35f * Fill(hole), Fill(MathF.Min(body, shackle)));
                }
            case SpriteShape.Heart:
                {
                    float l = (p - new Vector2(-0.42f, 0.3f)).Length() - 0.48f;
                    float r = (p - new Vector2(0.42f, 0.3f)).Length() - 0.48f;
                    float tip = Polygon(p, [new(-0.86f, 0.18f), new(0.86f, 0.18f), new(0, -0.9f)]);
                    return (1f, Fill(MathF.Min(MathF.Min(l, r), tip)));
                }
            case SpriteShape.Chest:
                {
                    float box = RoundBox(p - new Vector2(0, -0.2f), new Vector2(0.9f, 0.6f), 0.12f);
                    float lidLine = MathF.Abs(p.Y - 0.05f) - 0.05f;
                    float clasp = RoundBox(p - new Vector2(0, 0.02f), new Vector2(0.14f, 0.2f), 0.05f);
                    return (1f - 0.3f * MathF.Max(Fill(lidLine), Fill(clasp)), Fill(box));
                }
            default: return (1f, 1f);
        }
    }

    static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    /// <summary>The mask of <paramref name="shape"/> as RGBA bytes with all its smaller levels after it (see <see cref="MipChain"/>); <see cref="MaskSize"/> texels a side.</summary>
    internal static byte[] MaskChain(SpriteShape shape)
    {
        var levels = MipChain.Levels(Size, Size);
        var chain = new byte[MipChain.Bytes(Size, Size, levels)];
        Paint(chain, (x, y) => Shade(shape, x, y));
        return chain;
    }

    internal const int MaskSize = Size;

    static void Paint(Span<byte> chain, Func<float, float, (float Grey, float Alpha)> shade)
    {
        for (int j = 0; j < Size; j++)
            for (int i = 0; i < Size; i++)
            {
                float x = (i + 0.5f) / Size * 2f - 1f, y = 1f - (j + 0.5f) / Size * 2f;
                var (g, a) = shade(x, y);
                byte gb = (byte)(Math.Clamp(g, 0f, 1f) * 255f);
                int k = (j * Size + i) * 4;
                chain[k] = chain[k + 1] = chain[k + 2] = gb;
                chain[k + 3] = (byte)(Math.Clamp(a, 0f, 1f) * 255f);
            }
        // The smaller levels are made here rather than by the driver: software GL makes them by drawing into the
        // texture, and for a long while afterwards every draw that samples it waits for the whole frame so far.
        MipChain.Fill(chain, Size, Size, MipChain.Levels(Size, Size));
    }

    unsafe Texture2D Make(Func<float, float, (float Grey, float Alpha)> shade)
    {
        var levels = MipChain.Levels(Size, Size);
        int bytes = MipChain.Bytes(Size, Size, levels);
        var img = new Image
        {
            Data = MemAlloc((uint)bytes),
            Width = Size,
            Height = Size,
            Mipmaps = levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Paint(new Span<byte>(img.Data, bytes), shade);
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Trilinear);
        _owned.Add(tex);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _owned) UnloadTexture(t);
        _owned.Clear();
        _shapes.Clear();
        _softDisc = null;
    }
}
