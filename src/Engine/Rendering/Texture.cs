namespace ShopYard.Engine.Rendering;

/// <summary>A picture the renderer can draw: RGBA pixels made in code, or an image resource by path.</summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        Width = width;
        Height = height;
        Pixels = rgba;
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Rows from the top, 4 bytes a pixel.</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}
