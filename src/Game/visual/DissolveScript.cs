namespace ShopYard.Gameplay;

/// <summary>Animates "_Dissolve" of the materials of its object and active children from a start to an end value over <see cref="delay"/> seconds.</summary>
public class DissolveScript : Behaviour
{
    public const string DissolveProperty = "_Dissolve";

    public MeshRenderer[] skin = Array.Empty<MeshRenderer>();
    public ParticleSystem? particles;
    public float time;
    public float startDissolveValue;
    public float endDissolveValue = 1f;
    /// <summary>Length of the dissolve in seconds.</summary>
    public float delay = 1f;
    public bool action;

    /// <summary>Starts the dissolve again from the start value.</summary>
    public void LaunchDissolve()
    {
        time = 0f;
        action = true;
        particles?.Play();
    }

    protected override void Start()
    {
        skin = GetComponentsInChildren<MeshRenderer>().ToArray();
        foreach (var renderer in skin) renderer.InstanceMaterial?.SetFloat(DissolveProperty, startDissolveValue);
        particles = GetComponentInChildren<ParticleSystem>();
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (!action) return;
        float fraction = delay > 0f ? Math.Clamp(time / delay, 0f, 1f) : 1f;
        float value = startDissolveValue + (endDissolveValue - startDissolveValue) * fraction;
        foreach (var renderer in skin) renderer.InstanceMaterial?.SetFloat(DissolveProperty, value);
        if (time >= delay) action = false;
    }
}
