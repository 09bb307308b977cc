namespace ShopYard.Gameplay;

/// <summary>
/// Positions of UI elements in their canvas: reference pixels from the canvas's lower-left corner, y up, z 0. They
/// follow the anchors, pivots and local scales of the element's parents, so they are valid before the first layout
/// and for inactive elements; the map lays its arrow and stamp out in this space.
/// </summary>
public static class UiSpace
{
    /// <summary>Where the element's pivot lies in its canvas.</summary>
    public static Vector3 GetPosition(SceneObject element)
    {
        var (position, _) = PivotAndScale(element);
        return new Vector3(position, 0f);
    }

    /// <summary>Moves the element so that its pivot lies at <paramref name="position"/> (x and y) of its canvas.</summary>
    public static void SetPosition(SceneObject element, Vector3 position)
    {
        var rt = element.GetComponent<RectTransform>();
        var parent = element.Transform.Parent;
        if (rt == null || parent == null || element.GetComponent<Canvas>() != null) return;
        var (parentPivot, parentScale) = PivotAndScale(parent.SceneObject);
        var local = (new Vector2(position.X, position.Y) - parentPivot) / NonZero(parentScale);
        rt.AnchoredPosition = local - AnchorOffset(rt, parent.SceneObject);
    }

    // The pivot's place in the canvas and the canvas pixels per reference pixel of the element's contents.
    static (Vector2 Pivot, Vector2 Scale) PivotAndScale(SceneObject element)
    {
        var rt = element.GetComponent<RectTransform>();
        var parent = element.Transform.Parent;
        if (parent == null || element.GetComponent<Canvas>() != null)
        {
            var size = rt?.Size ?? element.GetComponent<Canvas>()?.ReferenceSize ?? Vector2.Zero;
            return (size * (rt?.Pivot ?? new Vector2(0.5f)), Vector2.One);
        }
        var (parentPivot, parentScale) = PivotAndScale(parent.SceneObject);
        var local = (rt == null ? Vector2.Zero : rt.AnchoredPosition) + AnchorOffset(rt, parent.SceneObject);
        var ls = element.Transform.LocalScale;
        return (parentPivot + parentScale * local, parentScale * new Vector2(ls.X, ls.Y));
    }

    // From the parent's pivot to the child's anchor point (the anchors blended by the child's pivot), in the parent's units.
    static Vector2 AnchorOffset(RectTransform? child, SceneObject parent)
    {
        var (size, pivot) = SizeAndPivot(parent);
        if (child == null) return size * (new Vector2(0.5f) - pivot);
        var anchor = child.AnchorMin + (child.AnchorMax - child.AnchorMin) * child.Pivot;
        return size * (anchor - pivot);
    }

    // An element without a rect fills its parent, pivot in the middle.
    static (Vector2 Size, Vector2 Pivot) SizeAndPivot(SceneObject element)
    {
        var rt = element.GetComponent<RectTransform>();
        if (rt != null) return (rt.Size, rt.Pivot);
        var canvas = element.GetComponent<Canvas>();
        if (canvas != null) return (canvas.ReferenceSize, new Vector2(0.5f));
        var parent = element.Transform.Parent;
        return parent == null ? (Vector2.Zero, new Vector2(0.5f)) : (SizeAndPivot(parent.SceneObject).Size, new Vector2(0.5f));
    }

    static Vector2 NonZero(Vector2 v) => new(MathF.Abs(v.X) < 1e-6f ? 1e-6f : v.X, MathF.Abs(v.Y) < 1e-6f ? 1e-6f : v.Y);

    /// <summary>Turns the element about the screen's axis so that its up points along <paramref name="up"/> (x and y).</summary>
    public static void SetUp(Transform transform, Vector3 up)
    {
        if (up.X * up.X + up.Y * up.Y < 1e-12f) return;
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-up.X, up.Y));
    }
}
