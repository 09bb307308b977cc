using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Rendering;

/// <summary>How a surface is shaded: the lit pastel shader by default, or unlit for effects and UI-like sprites.</summary>
public enum ShadingMode { Lit, Unlit, Transparent, Additive }

/// <summary>A surface description: colour, shading mode and named float properties (for example "_Dissolve").</summary>
public sealed class Material
{
    readonly Dictionary<string, float> _floats = new();

    public Material(string name, Color color, ShadingMode shading = ShadingMode.Lit)
    {
        Name = name;
        Color = color;
        Shading = shading;
    }

    public Material(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        Shading = other.Shading;
        Outline = other.Outline;
        Texture = other.Texture;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public ShadingMode Shading { get; set; }
    /// <summary>Draw a thin dark outline around objects with this material.</summary>
    public bool Outline { get; set; }
    /// <summary>An optional texture, by resource path; the renderer loads it once.</summary>
    public Texture? Texture { get; set; }

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public bool HasProperty(string property) => _floats.ContainsKey(property);
}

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
