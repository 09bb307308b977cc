using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Rendering;

/// <summary>
/// CPU particles: bursts or a rate, each particle with a lifetime, speed, colour, size and gravity, simulated in game
/// time. When a non-looping system has stopped emitting and its last particle has died it stops playing and applies
/// <see cref="StopAction"/> (deactivating returns a pooled effect to its pool).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }

    // Particles start shrinking over this last part of their life.
    const float ShrinkFrom = 0.7f;
    const float Gravity = 9.81f;

    Particle[] _particles = new Particle[16];
    int _count;
    readonly List<(Vector3 Position, float Size, Color Color)> _live = new();
    float _time;
    float _rateCarry;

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
    /// <summary>Drawn as light added to what is behind (sparks, glows); otherwise blended over it with its own colour (confetti).</summary>
    public bool Additive { get; set; } = true;

    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    public int ParticleCount => _count;

    /// <summary>Particles alive now, for the renderer: world position, size, colour.</summary>
    public IReadOnlyList<(Vector3 Position, float Size, Color Color)> Live => _live;

    /// <summary>Starts (or restarts after a stop) the emission: the burst at once, then the rate over the duration.</summary>
    public void Play()
    {
        if (IsPlaying && IsEmitting) return;
        IsPlaying = true;
        IsEmitting = true;
        _time = 0f;
        _rateCarry = 0f;
        ReserveForOnePlay();
        Emit(BurstCount);
        RefreshLive();
    }

    /// <summary>Stops emitting; the particles in the air live out their lifetime.</summary>
    public void Stop() { IsEmitting = false; }

    public void Clear()
    {
        _count = 0;
        _live.Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || StartLifetime <= 0f) return;
        var rng = SceneObject.World.Random;
        var t = Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        float cosCone = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * Mathf.Deg2Rad);
        if (_count + count > _particles.Length) Array.Resize(ref _particles, Math.Max(_particles.Length * 2, _count + count));
        for (int i = 0; i < count; i++)
        {
            // Uniform over the spherical cap around +z.
            float cos = 1f - rng.Value * (1f - cosCone);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = rng.Value * MathF.PI * 2f;
            var dir = Vector3.Transform(new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos), rotation);
            _particles[_count++] = new Particle { Position = origin, Velocity = dir * StartSpeed, Lifetime = StartLifetime };
        }
    }

    // Room for what one play can have alive at once, so the buffers grow here and never while it runs.
    void ReserveForOnePlay()
    {
        int most = Math.Max(0, BurstCount) * (Looping ? (int)MathF.Ceiling(StartLifetime / MathF.Max(Duration, 1e-3f)) + 1 : 1)
            + (int)MathF.Ceiling(MathF.Max(0f, RatePerSecond) * StartLifetime) + 1;
        most = Math.Min(most, 4096);
        if (_particles.Length < most) Array.Resize(ref _particles, most);
        _live.EnsureCapacity(most);
    }

    protected internal override void Start()
    {
        // Sized once the builder has set it up, not at its first play, which may come in the middle of play.
        ReserveForOnePlay();
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        // A pooled effect comes back clean when it is taken out again.
        IsPlaying = false;
        IsEmitting = false;
        Clear();
        // A pooled copy put away before its first frame never ran Start: it is sized now, while its pool is filled,
        // rather than at its first play in the middle of play.
        ReserveForOnePlay();
    }

    protected internal override void Update()
    {
        float dt = SceneObject.World.Clock.DeltaTime;
        if (dt <= 0f || !IsPlaying) return;
        if (IsEmitting) Advance(dt);
        Simulate(dt);
        RefreshLive();
        if (!IsEmitting && _count == 0) Finish();
    }

    void Advance(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float remaining = dt;
        // A long frame may cross several loops; each crossing emits its burst again.
        while (remaining > 0f && IsEmitting)
        {
            float step = MathF.Min(remaining, duration - _time);
            EmitByRate(step);
            _time += step;
            remaining -= step;
            if (_time < duration) break;
            if (Looping)
            {
                _time = 0f;
                Emit(BurstCount);
            }
            else IsEmitting = false;
        }
    }

    void EmitByRate(float dt)
    {
        if (RatePerSecond <= 0f) return;
        _rateCarry += RatePerSecond * dt;
        int n = (int)_rateCarry;
        if (n <= 0) return;
        _rateCarry -= n;
        Emit(n);
    }

    void Simulate(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void RefreshLive()
    {
        _live.Clear();
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Lifetime > 0f ? Mathf.Clamp01(p.Age / p.Lifetime) : 1f;
            float shrink = t <= ShrinkFrom ? 1f : 1f - SmoothStep((t - ShrinkFrom) / (1f - ShrinkFrom));
            _live.Add((p.Position, StartSize * shrink, Color.Lerp(StartColor, EndColor, t)));
        }
    }

    static float SmoothStep(float x) => x * x * (3f - 2f * x);

    void Finish()
    {
        IsPlaying = false;
        switch (StopAction)
        {
            case ParticleStopAction.Disable: SceneObject.SetActive(false); break;
            case ParticleStopAction.Destroy: SceneObject.Destroy(SceneObject); break;
        }
    }
}
