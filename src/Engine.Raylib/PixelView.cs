using System.Numerics;
using EngineCamera = ShopYard.Engine.Rendering.Camera;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// An orthographic camera placed on whole pixels: its position along its right and up axes rounded to the size of a
/// pixel in the world (shake included, in whole pixels), its place along forward kept. Seen through an orthographic
/// lens, a camera moved by whole pixels along right and up moves the whole picture by whole pixels and leaves every
/// depth as it was, which is what lets the static layer be drawn once and copied at an offset.
/// </summary>
readonly struct PixelView
{
    public readonly Vector3 Right, Up, Forward;
    public readonly float WorldPerPixel;
    public readonly int Width, Height;
    /// <summary>The picture's place along right and up in whole pixels from the world's origin.</summary>
    public readonly int X, Y;
    /// <summary>The eye's place along forward, in world units from the world's origin.</summary>
    public readonly float Depth;

    public PixelView(EngineCamera cam, int width, int height, Vector2 shakePixels) : this(cam, cam.OrthographicSize, width, height, shakePixels) { }

    /// <summary>The camera seen through a lens of <paramref name="size"/> instead of its own.</summary>
    public PixelView(EngineCamera cam, float size, int width, int height, Vector2 shakePixels)
    {
        var t = cam.Transform;
        Right = t.Right;
        Up = t.Up;
        Forward = t.Forward;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        WorldPerPixel = 2f * size / Height;
        var p = t.Position;
        X = Snap(Vector3.Dot(p, Right) / WorldPerPixel) + Snap(shakePixels.X);
        Y = Snap(Vector3.Dot(p, Up) / WorldPerPixel) + Snap(shakePixels.Y);
        Depth = Vector3.Dot(p, Forward);
    }

    static int Snap(float pixels) => (int)MathF.Floor(pixels + 0.5f);

    /// <summary>The eye of the picture at (<paramref name="x"/>, <paramref name="y"/>) pixels and <paramref name="depth"/> along forward.</summary>
    public Vector3 Eye(int x, int y, float depth) => Right * (x * WorldPerPixel) + Up * (y * WorldPerPixel) + Forward * depth;

    /// <summary>The eye of this picture.</summary>
    public Vector3 Eye() => Eye(X, Y, Depth);
}
