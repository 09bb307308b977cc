using System.Numerics;

namespace ShopYard.Engine.Input;

/// <summary>
/// What the player does this frame: one pointer (the left mouse button or one finger) in screen pixels with the
/// origin at the bottom left, the steering keys as an axis, and keys pressed this frame.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _pressed = new();
    HashSet<Key> _held = new();
    HashSet<Key> _incoming = new();
    bool _wasHeld;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    /// <summary>WASD / arrow keys: x right, y up (screen), each component −1, 0 or 1.</summary>
    public Vector2 KeyAxis { get; private set; }
    /// <summary>When off, only the first touch is followed (a mouse has one pointer either way).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Sets this frame's pointer; PointerDown and PointerUp follow from the change since the last call.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        PointerDown = held && !_wasHeld;
        PointerUp = !held && _wasHeld;
        PointerHeld = held;
        _wasHeld = held;
    }

    public void SetKeyAxis(Vector2 axis) => KeyAxis = axis;

    /// <summary>Sets the keys held this frame; keys not held last frame count as pressed.</summary>
    public void SetKeys(IEnumerable<Key> held)
    {
        _pressed.Clear();
        // One set kept from frame to frame: a new one per poll was the window's steady allocation.
        _incoming.Clear();
        if (held is IReadOnlyList<Key> list) { for (int i = 0; i < list.Count; i++) _incoming.Add(list[i]); }
        else foreach (var k in held) _incoming.Add(k);
        foreach (var k in _incoming) if (!_held.Contains(k)) _pressed.Add(k);
        (_held, _incoming) = (_incoming, _held);
    }

    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKey(Key key) => _held.Contains(key);
}
