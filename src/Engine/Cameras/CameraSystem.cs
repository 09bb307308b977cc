using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Cameras;

/// <summary>
/// The camera brain of one world: after LateUpdate it places the main camera at the live virtual camera, blending
/// position, rotation and orthographic size on a change of live camera (ease in-out over
/// <see cref="DefaultBlendSeconds"/>). Damping and blends run on unscaled time, so a paused game still shows the
/// right camera.
/// </summary>
public sealed class CameraSystem
{
    readonly World _world;
    readonly List<VirtualCamera> _cameras = new();
    VirtualCamera? _live;
    Vector3 _outPosition;
    Quaternion _outRotation = Quaternion.Identity;
    float _outSize;
    bool _hasOutput;
    Vector3 _fromPosition;
    Quaternion _fromRotation;
    float _fromSize;
    float _blendElapsed;
    float _blendDuration;

    internal CameraSystem(World world) { _world = world; }

    public float DefaultBlendSeconds { get; set; } = 0.75f;
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The enabled virtual camera with the highest priority (the later-enabled one on a tie).</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in _cameras) if (best == null || c.Priority >= best.Priority) best = c;
            return best;
        }
    }

    /// <summary>The camera the brain showed in its last update.</summary>
    public VirtualCamera? LiveCamera => _live;
    // A hair of tolerance so that frames adding up to the blend time end it despite rounding.
    public bool IsBlending => _blendDuration > 0f && _blendElapsed < _blendDuration - 1e-5f;
    /// <summary>Time share of the running blend, 0 to 1; 1 when no blend runs.</summary>
    public float BlendProgress => IsBlending ? _blendElapsed / _blendDuration : 1f;

    internal void Register(VirtualCamera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Unregister(VirtualCamera c) => _cameras.Remove(c);

    internal void LateUpdate(float unscaledDeltaTime)
    {
        float dt = MathF.Max(0f, unscaledDeltaTime);
        var live = Live;
        if (live == null) { _live = null; return; }
        if (live != _live)
        {
            live.SnapState();
            if (_live != null && _hasOutput && DefaultBlendSeconds > 0f)
            {
                _fromPosition = _outPosition;
                _fromRotation = _outRotation;
                _fromSize = _outSize;
                _blendElapsed = 0f;
                _blendDuration = DefaultBlendSeconds;
            }
            else _blendDuration = 0f;
            _live = live;
        }
        else
        {
            live.UpdateState(dt);
            if (_blendDuration > 0f) _blendElapsed = MathF.Min(_blendDuration, _blendElapsed + dt);
        }

        Vector3 pos = live.StatePosition;
        Quaternion rot = live.Transform.Rotation;
        float size = live.OrthographicSize;
        if (IsBlending)
        {
            float t = EaseInOut(_blendElapsed / _blendDuration);
            pos = Vector3.Lerp(_fromPosition, pos, t);
            rot = Quaternion.Slerp(_fromRotation, rot, t);
            size = _fromSize + (size - _fromSize) * t;
        }
        _outPosition = pos;
        _outRotation = rot;
        _outSize = size;
        _hasOutput = true;

        var cam = _world.MainCamera;
        if (cam == null || cam.IsDestroyed) return;
        cam.Transform.SetPositionAndRotation(pos, rot);
        cam.OrthographicSize = size;
    }

    static float EaseInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
