using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Rendering;

/// <summary>A surface description: colour, shading mode and named float properties (for example "_Dissolve").</summary>
public sealed class Material
{
    /// <summary>The property renderers read every frame, kept beside the table so that reading it needs no string lookup.</summary>
    public const string DissolveProperty = "_Dissolve";

    readonly Dictionary<string, float> _floats = new();
    Color _color;
    ShadingMode _shading;
    bool _outline;
    Texture? _texture;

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
        Dissolve = other.Dissolve;
    }

    /// <summary>
    /// Bumped whenever the colour, shading, outline, texture or a float property takes a different value: a renderer
    /// that kept a result worked out from this material knows it still holds while the version stays.
    /// </summary>
    public int Version { get; private set; }

    public string Name { get; set; }
    public Color Color { get => _color; set { if (_color != value) { _color = value; Version++; } } }
    public ShadingMode Shading { get => _shading; set { if (_shading != value) { _shading = value; Version++; } } }
    /// <summary>Draw a thin dark outline around objects with this material.</summary>
    public bool Outline { get => _outline; set { if (_outline != value) { _outline = value; Version++; } } }
    /// <summary>An optional texture, by resource path; the renderer loads it once.</summary>
    public Texture? Texture { get => _texture; set { if (!ReferenceEquals(_texture, value)) { _texture = value; Version++; } } }

    /// <summary>The "_Dissolve" property (0 when unset).</summary>
    public float Dissolve { get; private set; }

    public void SetFloat(string property, float value)
    {
        if (_floats.TryGetValue(property, out var was) && was.Equals(value)) return;
        _floats[property] = value;
        if (property == DissolveProperty) Dissolve = value;
        Version++;
    }

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public bool HasProperty(string property) => _floats.ContainsKey(property);
}
