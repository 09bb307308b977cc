using ShopYard.Engine.Input;

namespace Korvel.KorvelPublishing.Local;

/// <summary>
/// Keeps the yard's input away while an ad or the consent dialog covers the window: steering keys and other keys go
/// quiet, and a press that began on the yard counts as released until the finger really lifts. Presses that begin on
/// the cover reach its buttons as usual.
/// </summary>
public sealed class StandInInputGate : IInputSource
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    readonly IInputSource _inner;
    readonly Func<bool> _blocked;
    readonly InputState _raw = new();
    readonly List<Key> _keys = new();
    bool _yardPress;
    bool _suppressing;

    public StandInInputGate(IInputSource inner, Func<bool> blocked)
    {
        _inner = inner;
        _blocked = blocked;
    }

    public void Poll(InputState state)
    {
        _raw.MultiTouchEnabled = state.MultiTouchEnabled;
        _inner.Poll(_raw);
        bool blocked = _blocked();

        if (!_raw.PointerHeld) { _yardPress = false; _suppressing = false; }
        else if (_raw.PointerDown && !blocked) _yardPress = true;
        if (blocked && _yardPress) _suppressing = true;

        state.SetPointer(_raw.PointerPosition, _raw.PointerHeld && !_suppressing);
        state.SetKeyAxis(blocked ? Vector2.Zero : _raw.KeyAxis);
        _keys.Clear();
        if (!blocked)
            foreach (var k in AllKeys)
                if (_raw.GetKey(k)) _keys.Add(k);
        state.SetKeys(_keys);
    }
}
