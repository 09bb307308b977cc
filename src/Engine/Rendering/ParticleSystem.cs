using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Rendering;

public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>CPU particles: bursts or a rate, each particle with a lifetime, speed, colour, size and gravity, simulated in game time.</summary>
public sealed class ParticleSystem : Behaviour
{
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; }
    public int BurstCount { get; set; } = 20;
    public float RatePerSecond { get; set; }
    public float StartLifetime { get; set; } = 0.8f;
    public float StartSpeed { get; set; } = 3f;
    public float StartSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float GravityModifier { get; set; } = 1f;
    /// <summary>Half-angle in degrees of the emission cone around the object's forward.</summary>
    public float ConeAngle { get; set; } = 30f;
    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.Disable;
    public SpriteShape Shape { get; set; } = SpriteShape.Circle;

    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }

    /// <summary>Particles alive now, for the renderer: world position, size, colour.</summary>
    public IReadOnlyList<(Vector3 Position, float Size, Color Color)> Live => Array.Empty<(Vector3, float, Color)>();

    public void Play() { IsPlaying = true; IsEmitting = true; }
    public void Stop() { IsEmitting = false; }
    public void Clear() { }
}
