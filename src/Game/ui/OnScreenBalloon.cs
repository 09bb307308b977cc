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
    bool _started;
    float _alpha = 1f;
    readonly List<(Graphic graphic, float alpha)> _graphics = new();
    bool _tinted;

    public float Alpha => _alpha;

    protected override void Start()
    {
        _home = Transform.LocalPosition;
        _started = true;
        // The balloon's pieces never change, only which of them show: gathered once, before play needs them.
        foreach (var g in SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true)) _graphics.Add((g, g.Color.A));
    }

    protected override void LateUpdate()
    {
        if (!_started) return;
        Transform.LocalPosition = _home;
        var cam = Camera.Main;
        var rt = GetComponent<RectTransform>();
        var canvas = GetComponent<Canvas>();
        if (cam == null || rt == null || canvas == null || !cam.Orthographic) return;
        int w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return;

        float pixelsPerUnit = h / (2f * cam.OrthographicSize);
        var lossy = Transform.LossyScale;
        float sx = canvas.WorldUnitsPerPixel * MathF.Abs(lossy.X) * pixelsPerUnit;
        float sy = canvas.WorldUnitsPerPixel * MathF.Abs(lossy.Y) * pixelsPerUnit;
        float halfW = (rt.SizeDelta.X / 2f + overhang) * sx, halfH = (rt.SizeDelta.Y / 2f + overhang) * sy;
        var centre = cam.WorldToScreenPoint(Transform.Position, w, h);
        var shift = Vector2.Zero;

        // Over the character standing at its own area, the balloon steps up until the head shows under it; over a
        // character passing by, it fades instead. Covering is judged by the balloon's own card, not its overhang.
        float coverW = (rt.SizeDelta.X / 2f + COVER_MARGIN) * sx, coverH = (rt.SizeDelta.Y / 2f + COVER_MARGIN) * sy;
        float covered = CoveredTop(cam, centre, coverW, coverH, w, h);
        bool own = player != null && !player.IsDestroyed && Flat(player.Position - (Transform.Parent?.Position ?? Transform.Position)) < ownRadius;
        if (!float.IsNaN(covered) && own) shift.Y = covered + headRoom - (centre.Y - coverH);

        // Only a balloon that is partly in sight is pulled in; one far off stays where it belongs.
        float cx = centre.X, cy = centre.Y + shift.Y;
        if (cx + halfW > 0f && cx - halfW < w && cy + halfH > 0f && cy - halfH < h)
        {
            shift.X += Push(cx, halfW, w);
            shift.Y += Push(cy, halfH, h);
        }
        if (shift != Vector2.Zero)
        {
            Transform.Position += cam.Transform.Right * (shift.X / pixelsPerUnit) + cam.Transform.Up * (shift.Y / pixelsPerUnit);
            centre = new Vector3(centre.X + shift.X, centre.Y + shift.Y, centre.Z);
        }

        float target = float.IsNaN(CoveredTop(cam, centre, coverW, coverH, w, h)) ? 1f : fadedAlpha;
        _alpha = target + (_alpha - target) * MathF.Exp(-FADE_RATE * Time.DeltaTime);
        if (MathF.Abs(_alpha - target) < 0.01f) _alpha = target;
        ApplyAlpha();
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    float Push(float c, float half, float size)
    {
        // A balloon wider than the screen is centred on it.
        if (2f * (half + edgeMargin) >= size) return size / 2f - c;
        if (c - half < edgeMargin) return edgeMargin - (c - half);
        if (c + half > size - edgeMargin) return size - edgeMargin - (c + half);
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
