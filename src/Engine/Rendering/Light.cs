using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Rendering;

/// <summary>The soft directional light of the yard.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.55f, 0.55f, 0.6f);
    /// <summary>The light's direction is its object's forward.</summary>
    public Vector3 Direction => Transform.Forward;
}
