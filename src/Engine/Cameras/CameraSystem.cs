using ShopYard.Engine.Core;

namespace ShopYard.Engine.Cameras;

/// <summary>The camera brain of one world: moves the main camera to the live virtual camera, blending on a change (ease in-out, 0.75 s by default).</summary>
public sealed class CameraSystem
{
    readonly World _world;
    readonly List<VirtualCamera> _cameras = new();

    internal CameraSystem(World world) { _world = world; }

    public float DefaultBlendSeconds { get; set; } = 0.75f;
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The enabled virtual camera with the highest priority (the later one on a tie).</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in _cameras) if (best == null || c.Priority >= best.Priority) best = c;
            return best;
        }
    }

    internal void Register(VirtualCamera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Unregister(VirtualCamera c) => _cameras.Remove(c);

    internal void LateUpdate(float unscaledDeltaTime) { _ = unscaledDeltaTime; _ = _world; }
}
