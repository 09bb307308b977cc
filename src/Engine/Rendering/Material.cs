using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Rendering;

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
