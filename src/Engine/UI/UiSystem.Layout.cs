/*
 * Computes where UI elements sit on screen and walks the canvases for drawing and hit testing.
 * SortCanvases roots each active canvas through TryRoot and orders the entries back to front;
 * RunAllCanvases then visits each tree, placing children inside their parent's rect. The _pass
 * field decides whether a visit emits commands or records hits. TryGetScreenRect answers for a
 * single object without the walk, by climbing to its nearest canvas.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.UI;

public sealed partial class UiSystem
{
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
        // Recursion climbs to the nearest canvas and places each level on the way back. It fails
        // if there is no canvas above or the canvas can't be rooted. PlaceElement turns ps from
        // the parent's scale into this element's.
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

    /// <summary>
    /// An overlay canvas covers the whole screen. Any other is projected through the main camera as
    /// an upright rect around its pivot, ignoring its rotation, and fails when there is no usable
    /// camera or it lies too near or behind.
    /// </summary>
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
        // World height visible at this depth. For a 60 degree field of view at depth 10 it is
        // about 11.55 units, so a 1080 pixel high screen gives about 93.5 pixels per unit.
        float visibleHeight = cam.Orthographic ? 2f * cam.OrthographicSize : 2f * MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f) * depth;
        if (visibleHeight <= 0f) return false;
        float pixelsPerUnit = screen.Height / visibleHeight;
        var lossy = t.LossyScale;
        var scale = new Vector2(canvas.WorldUnitsPerPixel * lossy.X * pixelsPerUnit, canvas.WorldUnitsPerPixel * lossy.Y * pixelsPerUnit);
        var rt = canvas.SceneObject.GetComponent<RectTransform>();
        var size = rt?.SizeDelta ?? Vector2.Zero;
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        // Mirrored scales are made positive, so the rect keeps a positive size for hit tests.
        // Without a RectTransform the size is zero.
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

    /// <summary>
    /// Orders back to front: world canvases come before overlays, and farther ones before nearer.
    /// Sorting order counts between world canvases only at equal depth, so one at depth 12 with
    /// order 5 is still drawn before one at depth 8 with order 0. Creation index settles the
    /// remaining ties.
    /// </summary>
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
            // The array is reused between runs, so the reference is cleared to avoid keeping a
            // removed canvas alive.
            e.Canvas = null!;
        }
        // Runs after all canvases so that the list is drawn on top and its hit wins.
        if (RefreshOpenList()) VisitOpenList();
    }

    /// <summary>
    /// Handles an object's own components before its children, so children draw over their parent
    /// and override its hit. Either pass refreshes ScreenRect.
    /// </summary>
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
            // An enabled nested canvas is rooted separately by SortCanvases, so it isn't laid out
            // here as a plain child.
            if (child.GetComponent<Canvas>() is { } nested && nested.IsActiveAndEnabled) continue;
            // PlaceElement changes the scale it is given, so each child starts from a fresh copy;
            // otherwise one sibling's scale would carry into the next.
            var cs = scale;
            var cr = PlaceElement(child, rect, ref cs);
            Visit(child, cr, cs);
        }
    }

    /// <summary>
    /// Later calls overwrite earlier ones. As the walk runs back to front, the topmost target is
    /// what remains.
    /// </summary>
    void Hit(SceneObject obj, Rect rect)
    {
        _hitObject = obj;
        _hitRect = rect;
    }
}
