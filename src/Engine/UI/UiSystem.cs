using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.UI;

/// <summary>
/// The canvases of one world: their layout in screen pixels, the pointer's routing to their controls (done right
/// after input is polled) and the flat list of draw commands the backend paints on top of the 3D picture.
/// </summary>
public sealed partial class UiSystem
{
    struct CanvasEntry
    {
        public Canvas Canvas;
        public Rect Rect;
        public Vector2 Scale;
        public bool World;
        public float Depth;
        public int Order;
        public int Creation;
    }

    enum Pass { Draw, HitTest }

    readonly World _world;
    readonly List<Canvas> _canvases = new();
    CanvasEntry[] _sorted = new CanvasEntry[8];
    int _sortedCount;

    // Walk state, kept in fields so the recursive walk needs no closures.
    Pass _pass;
    List<UiDrawCommand>? _into;
    Vector2 _hitPoint;
    SceneObject? _hitObject;
    Rect _hitRect;

    Selectable? _pressed;
    bool _pressOwned;
    bool _releasedLastFrame;
    int _pressedOption = -1;
    bool _pressOnList;
    Dropdown? _openDropdown;
    Rect _openDropdownRect;
    Vector2 _openDropdownScale;

    internal UiSystem(World world) { _world = world; }

    public IReadOnlyList<Canvas> Canvases => _canvases;
    internal World World => _world;

    /// <summary>
    /// True from the frame the pointer went down on a control or a raycast-target graphic until the frame it is
    /// released (so the joystick does not start under a panel or button); false for a press elsewhere.
    /// </summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The control that took the current press, if any.</summary>
    public Selectable? PressedSelectable => _pressed;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        // The sort's room grows with the canvases made (a scene load), not at the first press that finds them all active.
        if (_sorted.Length < _canvases.Count) Array.Resize(ref _sorted, Math.Max(_sorted.Length * 2, _canvases.Count));
    }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    // ---- Pointer ---------------------------------------------------------------------------------------

    internal void ProcessPointer()
    {
        var input = _world.Input;
        if (_releasedLastFrame) { _releasedLastFrame = false; PointerOverUi = false; }
        if (_openDropdown != null && !_openDropdown.IsOpen) _openDropdown = null;

        if (input.PointerDown) PointerWentDown(input.PointerPosition);
        else if (input.PointerHeld && _pressed != null)
        {
            if (!_pressed.CanTakePointer) ReleasePress();
            else if (_pressed is Slider && TryGetScreenRect(_pressed.SceneObject, out var r)) _pressed.OnPointerDrag(input.PointerPosition, r);
        }

        if (!input.PointerHeld && _pressOwned) PointerWentUp(input.PointerPosition);
    }

    void PointerWentDown(Vector2 p)
    {
        ReleasePress();
        _pressOwned = false;
        _pressOnList = false;
        PointerOverUi = false;

        if (RefreshOpenList())
        {
            // An open list catches every press: on an option it picks it at release, elsewhere it closes.
            _pressOwned = true;
            _pressOnList = true;
            PointerOverUi = true;
            _pressedOption = OptionAt(p);
            if (_pressedOption < 0 && HitTest(p) is { } onSelf && onSelf == _openDropdown) { _pressed = onSelf; onSelf.IsPressed = true; }
            return;
        }

        var hitObject = HitObject(p);
        if (hitObject == null) return;
        _pressOwned = true;
        PointerOverUi = true;
        var target = SelectableFor(hitObject);
        if (target == null || !target.CanTakePointer) return;
        _pressed = target;
        target.IsPressed = true;
        if (target is Slider && TryGetScreenRect(target.SceneObject, out var sliderRect)) target.OnPointerDrag(p, sliderRect);
    }

    void PointerWentUp(Vector2 p)
    {
        _pressOwned = false;
        _releasedLastFrame = true;
        if (_pressOnList)
        {
            _pressOnList = false;
            int pressedOption = _pressedOption;
            _pressedOption = -1;
            ReleasePress();
            if (!RefreshOpenList()) return;
            var dd = _openDropdown!;
            if (pressedOption >= 0 && OptionAt(p) == pressedOption) dd.Value = pressedOption;
            dd.Hide();
            _openDropdown = null;
            return;
        }
        var pressed = _pressed;
        ReleasePress();
        if (pressed == null || !pressed.CanTakePointer) return;
        if (pressed is Slider) return;
        if (HitTest(p) == pressed) pressed.OnPointerClick();
    }

    void ReleasePress()
    {
        if (_pressed != null) _pressed.IsPressed = false;
        _pressed = null;
    }

    /// <summary>One list is open at a time: opening a dropdown closes the one before.</summary>
    internal void Opened(Dropdown d)
    {
        if (_openDropdown != null && _openDropdown != d) _openDropdown.Hide();
        _openDropdown = d;
    }

    /// <summary>Follows the open dropdown wherever it has moved; false (and closed) when it can no longer be shown.</summary>
    bool RefreshOpenList()
    {
        var d = _openDropdown;
        if (d == null) return false;
        if (d.IsOpen && d.IsActiveAndEnabled && TryGetScreenRect(d.SceneObject, out _openDropdownRect, out _openDropdownScale)) return true;
        d.Hide();
        _openDropdown = null;
        return false;
    }

    static Selectable? SelectableFor(SceneObject hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var s = t.SceneObject.GetComponent<Selectable>();
            if (s != null && s.IsActiveAndEnabled) return s;
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>The control that would take a press at <paramref name="screenPoint"/>, or null (also when a plain graphic blocks it).</summary>
    public Selectable? HitTest(Vector2 screenPoint)
    {
        var obj = HitObject(screenPoint);
        if (obj == null) return null;
        var s = SelectableFor(obj);
        return s != null && s.CanTakePointer ? s : null;
    }

    /// <summary>True when a press at <paramref name="screenPoint"/> would land on the UI.</summary>
    public bool IsOverUi(Vector2 screenPoint) => (_openDropdown != null && _openDropdown.IsOpen) || HitObject(screenPoint) != null;

    SceneObject? HitObject(Vector2 p)
    {
        _pass = Pass.HitTest;
        _hitPoint = p;
        _hitObject = null;
        _hitRect = default;
        RunAllCanvases();
        var hit = _hitObject;
        _hitObject = null;
        return hit;
    }
}
