namespace ShopYard.Gameplay;

/// <summary>
/// Keeps a world-space balloon readable: a balloon cut by the screen's edge slides in until it is whole, and a balloon
/// drawn over the character fades, so the character is never hidden behind it.
/// </summary>
public class OnScreenBalloon : Behaviour
{
    /// <summary>How far the balloon's drawing reaches past its own rectangle (badges, level text, bar), in canvas units.</summary>
    public float overhang = 80f;
    /// <summary>Kept clear of the screen's edges, in pixels.</summary>
    public float edgeMargin = 8f;
    public float fadedAlpha = 0.3f;
    /// <summary>Closer than this (world units, on the ground) the player is at the balloon's own area.</summary>
    public float ownRadius = 1.2f;
    /// <summary>Pixels of the character's head left showing under a balloon that stepped aside.</summary>
    public float headRoom = 30f;
    public Transform? player;

    const float FADE_RATE = 12f;
    const float COVER_MARGIN = 20f;
    Vector3 _home;
    bool _started, _gathered;
    float _alpha = 1f;
    readonly List<(Graphic graphic, float alpha)> _graphics = new();
    bool _tinted;

    public float Alpha => _alpha;

    protected override void Start()
    {
        _home = Transform.LocalPosition;
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _homePivot = _rect.Pivot;
        _contribution = GetComponent<ContributionBalloon>();
        _started = true;
        GatherGraphics();
    }

    // A balloon put away before its first frame (a factory slot its grade does not use yet) would start when it first
    // shows, in the middle of play: its pieces are gathered as it is put away instead.
    protected override void OnDisable()
    {
        if (!_started) GatherGraphics();
    }

    // The balloon's pieces never change, only which of them show: gathered once, before play needs them.
    void GatherGraphics()
    {
        if (_gathered) return;
        _gathered = true;
        foreach (var g in SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true)) _graphics.Add((g, g.Color.A));
    }

    /// <summary>Set when a <see cref="BalloonLayout"/> places this balloon together with the others.</summary>
    internal BalloonLayout? layout;
    /// <summary>The part that must not lie under other balloons or the HUD, in canvas units; zero for the balloon's rectangle.</summary>
    public Vector2 footprint;
    /// <summary>The footprint while a contribution balloon shows the grade it waits for instead of its card.</summary>
    public Vector2 badgeFootprint;
    ContributionBalloon? _contribution;
    /// <summary>
    /// Moves only where the balloon is drawn, never its object: for balloons that are found by where they stand (the
    /// price above an area). A balloon that things fly to moves itself.
    /// </summary>
    public bool moveDrawingOnly;
    RectTransform? _rect;
    Vector2 _homePivot, _drawnShift, _pixelSize;

    Vector3 _centre;
    float _coverW, _coverH, _halfW, _halfH, _pixelsPerUnit;
    Rect _bounds;
    Camera? _cam;

    /// <summary>Placed this frame and in sight: the layout may move it and compare it with others.</summary>
    internal bool Placed { get; private set; }
    /// <summary>Moved off its own spot this frame (pulled in at an edge, or by the layout).</summary>
    internal bool Moved { get; private set; }
    internal Vector2 ScreenCentre => new(_centre.X, _centre.Y);
    internal Vector2 HalfFootprint { get; private set; }

    protected override void LateUpdate()
    {
        if (layout != null && layout.IsActiveAndEnabled) return;
        Place();
        Fade();
    }

    /// <summary>Back to its own spot, then pulled in until whole on the screen and stepped up over the character at its area.</summary>
    internal void Place()
    {
        Placed = false;
        Moved = false;
        _cam = null;
        if (!_started) return;
        Transform.LocalPosition = _home;
        if (_rect != null) _rect.Pivot = _homePivot;
        _drawnShift = Vector2.Zero;
        var cam = Camera.Main;
        var rt = _rect;
        var canvas = GetComponent<Canvas>();
        if (cam == null || rt == null || canvas == null || !cam.Orthographic) return;
        int w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return;
        var bounds = Screen.SafeArea;
        if (bounds.Width <= 0f || bounds.Height <= 0f) bounds = new Rect(0, 0, w, h);
        _cam = cam;
        _bounds = bounds;

        float pixelsPerUnit = h / (2f * cam.OrthographicSize);
        _pixelsPerUnit = pixelsPerUnit;
        var lossy = Transform.LossyScale;
        float sx = canvas.WorldUnitsPerPixel * MathF.Abs(lossy.X) * pixelsPerUnit;
        float sy = canvas.WorldUnitsPerPixel * MathF.Abs(lossy.Y) * pixelsPerUnit;
        _pixelSize = new Vector2(MathF.Abs(rt.SizeDelta.X * sx), MathF.Abs(rt.SizeDelta.Y * sy));
        _halfW = (rt.SizeDelta.X / 2f + overhang) * sx;
        _halfH = (rt.SizeDelta.Y / 2f + overhang) * sy;
        var size = _contribution != null && _contribution.ShowsRequiredGrade && badgeFootprint != Vector2.Zero ? badgeFootprint
            : footprint == Vector2.Zero ? rt.SizeDelta : footprint;
        HalfFootprint = new Vector2(size.X / 2f * sx, size.Y / 2f * sy);
        var centre = cam.WorldToScreenPoint(Transform.Position, w, h);
        var shift = Vector2.Zero;

        // Over the character standing at its own area, the balloon steps up until the head shows under it; over a
        // character passing by, it fades instead. Covering is judged by the balloon's own card, not its overhang.
        _coverW = (rt.SizeDelta.X / 2f + COVER_MARGIN) * sx;
        _coverH = (rt.SizeDelta.Y / 2f + COVER_MARGIN) * sy;
        float covered = CoveredTop(cam, centre, _coverW, _coverH, w, h);
        bool own = player != null && !player.IsDestroyed && Flat(player.Position - (Transform.Parent?.Position ?? Transform.Position)) < ownRadius;
        if (!float.IsNaN(covered) && own) shift.Y = covered + headRoom - (centre.Y - _coverH);

        // Only a balloon that is partly in sight is pulled in; one far off stays where it belongs.
        float cx = centre.X, cy = centre.Y + shift.Y;
        bool inSight = cx + _halfW > bounds.X && cx - _halfW < bounds.XMax && cy + _halfH > bounds.Y && cy - _halfH < bounds.YMax;
        if (inSight)
        {
            shift.X += Push(cx, _halfW, bounds.X, bounds.XMax);
            shift.Y += Push(cy, _halfH, bounds.Y, bounds.YMax);
        }
        _centre = centre;
        Placed = inSight;
        Nudge(shift);
        Moved = shift != Vector2.Zero;
    }

    /// <summary>Moves the placed balloon by <paramref name="pixels"/> on the screen.</summary>
    internal void Nudge(Vector2 pixels)
    {
        if (_cam == null || pixels == Vector2.Zero) return;
        if (moveDrawingOnly && _rect != null && _pixelSize.X > 0f && _pixelSize.Y > 0f)
        {
            // The canvas is drawn around its pivot: moving the pivot the other way moves the drawing.
            _drawnShift += pixels;
            _rect.Pivot = _homePivot - _drawnShift / _pixelSize;
        }
        else Transform.Position += _cam.Transform.Right * (pixels.X / _pixelsPerUnit) + _cam.Transform.Up * (pixels.Y / _pixelsPerUnit);
        _centre = new Vector3(_centre.X + pixels.X, _centre.Y + pixels.Y, _centre.Z);
        Moved = true;
    }

    /// <summary>How far the balloon may still move along one axis (0 for x, 1 for y) and stay whole inside the safe area.</summary>
    internal (float less, float more) Room(int axis)
    {
        if (_cam == null) return (0f, 0f);
        float half = axis == 0 ? _halfW : _halfH;
        float min = axis == 0 ? _bounds.X : _bounds.Y, max = axis == 0 ? _bounds.XMax : _bounds.YMax;
        float c = axis == 0 ? _centre.X : _centre.Y;
        // A balloon bigger than the area is centred and stays so.
        if (2f * (half + edgeMargin) >= max - min) return (0f, 0f);
        return (MathF.Min(0f, min + edgeMargin + half - c), MathF.Max(0f, max - edgeMargin - half - c));
    }

    /// <summary>Fades while it lies over the character, so the character is never hidden behind it.</summary>
    internal void Fade()
    {
        if (_cam == null) return;
        float target = float.IsNaN(CoveredTop(_cam, _centre, _coverW, _coverH, Screen.Width, Screen.Height)) ? 1f : fadedAlpha;
        _alpha = target + (_alpha - target) * MathF.Exp(-FADE_RATE * Time.DeltaTime);
        if (MathF.Abs(_alpha - target) < 0.01f) _alpha = target;
        ApplyAlpha();
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    float Push(float c, float half, float min, float max)
    {
        // A balloon wider than the area is centred on it.
        if (2f * (half + edgeMargin) >= max - min) return (min + max) / 2f - c;
        if (c - half < min + edgeMargin) return min + edgeMargin - (c - half);
        if (c + half > max - edgeMargin) return max - edgeMargin - (c + half);
        return 0f;
    }

    /// <summary>The screen height of the highest covered point of the character's body, or NaN when none is covered.</summary>
    float CoveredTop(Camera cam, Vector3 centre, float halfW, float halfH, int w, int h)
    {
        if (player == null || player.IsDestroyed) return float.NaN;
        float top = float.NaN;
        foreach (float y in BodyHeights)
        {
            var p = cam.WorldToScreenPoint(player.Position + new Vector3(0f, y, 0f), w, h);
            // Balloons are drawn over the yard, so any overlap hides the character.
            if (MathF.Abs(p.X - centre.X) < halfW && MathF.Abs(p.Y - centre.Y) < halfH) top = float.IsNaN(top) ? p.Y : MathF.Max(top, p.Y);
        }
        return top;
    }

    static readonly float[] BodyHeights = { 0.3f, 0.9f, 1.6f };

    void ApplyAlpha()
    {
        if (_alpha >= 1f && !_tinted) return;
        foreach (var (g, a) in _graphics)
        {
            if (g.IsDestroyed) continue;
            var c = g.Color;
            g.Color = new Color(c.R, c.G, c.B, a * _alpha);
        }
        _tinted = _alpha < 1f;
    }
}
