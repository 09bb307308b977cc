using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.UI;

/// <summary>
/// The canvases of one world: their layout in screen pixels, the pointer's routing to their controls (done right
/// after input is polled) and the flat list of draw commands the backend paints on top of the 3D picture.
/// </summary>
public sealed class UiSystem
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

    /// <summary>
    /// True from the frame the pointer went down on a control or a raycast-target graphic until the frame it is
    /// released (so the joystick does not start under a panel or button); false for a press elsewhere.
    /// </summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The control that took the current press, if any.</summary>
    public Selectable? PressedSelectable => _pressed;

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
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

    // ---- Layout ----------------------------------------------------------------------------------------

    /// <summary>Where <paramref name="obj"/> (a UI element) sits on the screen now, and its screen pixels per reference pixel.</summary>
    public bool TryGetScreenRect(SceneObject obj, out Rect rect, out Vector2 scale)
    {
        rect = default;
        scale = default;
        if (!obj.ActiveInHierarchy) return false;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null)
        {
            if (!canvas.IsActiveAndEnabled || !TryRoot(canvas, out var e)) return false;
            rect = e.Rect;
            scale = e.Scale;
            return true;
        }
        var parent = obj.Transform.Parent;
        if (parent == null || !TryGetScreenRect(parent.SceneObject, out var pr, out var ps)) return false;
        rect = PlaceElement(obj, pr, ref ps);
        scale = ps;
        return true;
    }

    public bool TryGetScreenRect(SceneObject obj, out Rect rect) => TryGetScreenRect(obj, out rect, out _);

    static Rect PlaceElement(SceneObject obj, Rect parent, ref Vector2 scale)
    {
        var ls = obj.Transform.LocalScale;
        var local = new Vector2(ls.X, ls.Y);
        var rt = obj.GetComponent<RectTransform>();
        // An object without a rect fills its parent.
        return rt == null
            ? RectTransform.Place(parent, ref scale, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, local)
            : RectTransform.Place(parent, ref scale, rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta, local);
    }

    bool TryRoot(Canvas canvas, out CanvasEntry entry)
    {
        entry = new CanvasEntry { Canvas = canvas, Order = canvas.SortingOrder, Creation = canvas.SceneObject.CreationIndex };
        var screen = _world.Screen;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            float f = canvas.ScaleFactor;
            entry.Rect = new Rect(0, 0, screen.Width, screen.Height);
            entry.Scale = new Vector2(f, f);
            return true;
        }

        var cam = _world.MainCamera;
        if (cam == null || cam.IsDestroyed || !cam.SceneObject.ActiveInHierarchy) return false;
        var t = canvas.Transform;
        var sp = cam.WorldToScreenPoint(t.Position, screen.Width, screen.Height);
        float depth = sp.Z;
        if (cam.Orthographic ? depth < 0f : depth < cam.NearClip) return false;
        float visibleHeight = cam.Orthographic ? 2f * cam.OrthographicSize : 2f * MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f) * depth;
        if (visibleHeight <= 0f) return false;
        float pixelsPerUnit = screen.Height / visibleHeight;
        var lossy = t.LossyScale;
        var scale = new Vector2(canvas.WorldUnitsPerPixel * lossy.X * pixelsPerUnit, canvas.WorldUnitsPerPixel * lossy.Y * pixelsPerUnit);
        var rt = canvas.SceneObject.GetComponent<RectTransform>();
        var size = rt?.SizeDelta ?? Vector2.Zero;
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        float w = MathF.Abs(size.X * scale.X), h = MathF.Abs(size.Y * scale.Y);
        entry.Rect = new Rect(sp.X - pivot.X * w, sp.Y - pivot.Y * h, w, h);
        entry.Scale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        entry.World = true;
        entry.Depth = depth;
        return true;
    }

    void SortCanvases()
    {
        _sortedCount = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !TryRoot(c, out var e)) continue;
            if (_sortedCount == _sorted.Length) Array.Resize(ref _sorted, _sorted.Length * 2);
            // Insertion sort: the list is short and mostly in order from frame to frame.
            int j = _sortedCount++;
            while (j > 0 && Before(e, _sorted[j - 1])) { _sorted[j] = _sorted[j - 1]; j--; }
            _sorted[j] = e;
        }
    }

    static bool Before(in CanvasEntry a, in CanvasEntry b)
    {
        if (a.World != b.World) return a.World;
        if (a.World && a.Depth != b.Depth) return a.Depth > b.Depth;
        if (a.Order != b.Order) return a.Order < b.Order;
        return a.Creation < b.Creation;
    }

    void RunAllCanvases()
    {
        SortCanvases();
        for (int i = 0; i < _sortedCount; i++)
        {
            ref var e = ref _sorted[i];
            Visit(e.Canvas.SceneObject, e.Rect, e.Scale);
            e.Canvas = null!;
        }
        if (RefreshOpenList()) VisitOpenList();
    }

    void Visit(SceneObject obj, Rect rect, Vector2 scale)
    {
        var rt = obj.GetComponent<RectTransform>();
        if (rt != null) rt.ScreenRect = rect;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g when g.IsActiveAndEnabled:
                    if (_pass == Pass.Draw) Emit(g, rect, scale);
                    else if (g.RaycastTarget && rect.Contains(_hitPoint)) Hit(obj, rect);
                    break;
                case Selectable s when _pass == Pass.HitTest && s.CanTakePointer && rect.Contains(_hitPoint):
                    Hit(obj, rect);
                    break;
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy) continue;
            if (child.GetComponent<Canvas>() is { } nested && nested.IsActiveAndEnabled) continue;
            var cs = scale;
            var cr = PlaceElement(child, rect, ref cs);
            Visit(child, cr, cs);
        }
    }

    void Hit(SceneObject obj, Rect rect)
    {
        _hitObject = obj;
        _hitRect = rect;
    }

    void Emit(Graphic g, Rect rect, Vector2 scale)
    {
        float s = (scale.X + scale.Y) * 0.5f;
        var cmd = new UiDrawCommand { ScreenRect = rect, Color = g.Color, Scale = s, Source = g };
        if (g is Image img)
        {
            cmd.Kind = UiDrawKind.Image;
            cmd.Sprite = img.Sprite;
            cmd.ImageType = img.Type;
            cmd.FillMethod = img.FillMethod;
            cmd.FillAmount = Mathf.Clamp01(img.FillAmount);
            cmd.FillClockwise = img.FillClockwise;
            cmd.CornerRadius = img.CornerRadius * s;
        }
        else if (g is Text text)
        {
            cmd.Kind = UiDrawKind.Text;
            cmd.Text = text.Content;
            cmd.FontSize = text.FontSize;
            cmd.Alignment = text.Alignment;
            cmd.Bold = text.Bold;
            cmd.OutlineColor = text.OutlineColor;
        }
        else return;
        _into!.Add(cmd);
    }

    // ---- The open dropdown list ------------------------------------------------------------------------

    Rect OptionRect(int index)
    {
        var d = _openDropdown!;
        var r = _openDropdownRect;
        float h = d.ItemHeight > 0f ? d.ItemHeight * _openDropdownScale.Y : r.Height;
        float total = h * d.Options.Count;
        bool below = r.Y - total >= 0f || r.YMax + total > _world.Screen.Height;
        float y = below ? r.Y - h * (index + 1) : r.YMax + h * (d.Options.Count - 1 - index);
        return new Rect(r.X, y, r.Width, h);
    }

    int OptionAt(Vector2 p)
    {
        var d = _openDropdown;
        if (d == null) return -1;
        for (int i = 0; i < d.Options.Count; i++) if (OptionRect(i).Contains(p)) return i;
        return -1;
    }

    void VisitOpenList()
    {
        var d = _openDropdown!;
        if (_pass == Pass.HitTest)
        {
            for (int i = 0; i < d.Options.Count; i++)
                if (OptionRect(i).Contains(_hitPoint)) Hit(d.SceneObject, OptionRect(i));
            return;
        }
        float s = (_openDropdownScale.X + _openDropdownScale.Y) * 0.5f;
        for (int i = 0; i < d.Options.Count; i++)
        {
            var r = OptionRect(i);
            _into!.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Image, ScreenRect = r, Scale = s, Source = d, FillAmount = 1f,
                Color = i == d.Value ? d.SelectedItemColor : d.ItemColor,
            });
            _into.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text, ScreenRect = r, Scale = s, Source = d, Text = d.Options[i],
                FontSize = d.ItemFontSize, Alignment = TextAnchor.MiddleCenter, Color = d.ItemTextColor,
            });
        }
    }

    // ---- Drawing ---------------------------------------------------------------------------------------

    /// <summary>Fills <paramref name="into"/> with this frame's UI, back to front. Called by the backend after LateUpdate and the camera brain.</summary>
    public void BuildDrawList(List<UiDrawCommand> into)
    {
        into.Clear();
        _pass = Pass.Draw;
        _into = into;
        try { RunAllCanvases(); }
        finally { _into = null; }
    }
}
