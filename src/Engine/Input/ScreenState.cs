using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Input;

/// <summary>The window's drawable size in pixels and the part of it that is safe for controls.</summary>
public sealed class ScreenState
{
    public ScreenState(int width, int height) { Resize(width, height); }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public Rect SafeArea { get; set; }
    public float Dpi { get; set; } = 96f;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = new Rect(0, 0, Width, Height);
    }
}
