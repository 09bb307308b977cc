using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Input;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.UI;

namespace ShopYard.Autoplay;

/// <summary>
/// The bot's finger: drags from a press point toward a world direction (turned into screen terms through the main
/// camera, the way the joystick reads a drag), lets go, or taps a control at its place on the screen.
/// </summary>
sealed class PointerDriver
{
    // Fractions of the screen's shorter side: the joystick is at full deflection from 0.12, so this drag walks at full speed.
    const float DRAG_LENGTH = 0.16f;

    static readonly Vector2[] PressPoints = { new(0.5f, 0.35f), new(0.5f, 0.5f), new(0.35f, 0.3f), new(0.65f, 0.3f) };

    readonly World _world;
    int _pressPoint;
    bool _held;
    bool _dragging;
    Vector2 _start;
    int _tapFrames;
    Vector2 _tapAt;

    public PointerDriver(World world) { _world = world; }

    public bool IsTapping => _tapFrames > 0;

    /// <summary>Steers toward <paramref name="worldDirection"/> (horizontal) at <paramref name="deflection"/> of full speed.</summary>
    public void Drag(InputState input, Vector3 worldDirection, float deflection = 1f)
    {
        var screen = _world.Screen;
        var drag = ScreenDirection(worldDirection) * DRAG_LENGTH * Math.Clamp(deflection, 0.1f, 1f);
        if (!_dragging)
        {
            // A press that lands on a control belongs to the UI and would not steer: try the next press point.
            if (_held) { Release(input); return; }
            var p = PressPoints[_pressPoint % PressPoints.Length];
            _start = new Vector2(p.X * screen.Width, p.Y * screen.Height);
            _dragging = true;
            _held = true;
            input.SetPointer(_start, true);
            return;
        }
        if (_world.Ui.PointerOverUi)
        {
            _pressPoint++;
            _dragging = false;
            input.SetPointer(_start, false);
            _held = false;
            return;
        }
        // The joystick reads both axes of a drag against the screen's shorter side.
        input.SetPointer(_start + drag * Math.Min(screen.Width, screen.Height), true);
    }

    /// <summary>Lets go (the character slows to a stop).</summary>
    public void Release(InputState input)
    {
        _dragging = false;
        _held = false;
        input.SetPointer(input.PointerPosition, false);
    }

    /// <summary>Presses the control where it is on the screen and lets go over it the next frame. False when it is not on the screen.</summary>
    public bool Tap(InputState input, SceneObject control)
    {
        if (!_world.Ui.TryGetScreenRect(control, out var rect)) return false;
        _tapAt = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        _dragging = false;
        _held = true;
        _tapFrames = 2;
        input.SetPointer(_tapAt, true);
        return true;
    }

    /// <summary>Finishes a tap in progress; true while it still owns the pointer.</summary>
    public bool ContinueTap(InputState input)
    {
        if (_tapFrames <= 0) return false;
        _tapFrames--;
        _held = false;
        input.SetPointer(_tapAt, false);
        return true;
    }

    /// <summary>The screen direction (x right, y up) that the joystick turns into <paramref name="worldDirection"/>.</summary>
    Vector2 ScreenDirection(Vector3 worldDirection)
    {
        var camera = _world.MainCamera;
        var forward = camera != null ? camera.Transform.Forward : Vector3.UnitZ;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        // Left-handed, y up: the camera's right on the ground is its forward turned a quarter clockwise.
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var d = new Vector3(worldDirection.X, 0f, worldDirection.Z);
        if (d.LengthSquared() < 1e-10f) return Vector2.Zero;
        d = Vector3.Normalize(d);
        return new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, forward));
    }
}
