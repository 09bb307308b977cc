namespace ShopYard.Gameplay;

/// <summary>
/// Places the yard's balloons together, once a frame: each first finds its own spot, then a balloon lying under a
/// HUD panel or a building it keeps clear of steps out from under it, and balloons lying on each other (two pulled in
/// at the same edge, or neighbours seen from the camera's angle) step apart.
/// </summary>
public class BalloonLayout : Behaviour
{
    const int PASSES = 3;
    /// <summary>Pixels kept between two balloons and between a balloon and the HUD.</summary>
    public float gap = 6f;
    public List<OnScreenBalloon> balloons = new();
    /// <summary>Screen UI that balloons keep clear of (money, level, settings).</summary>
    public List<SceneObject> hud = new();
    /// <summary>Buildings in the yard that balloons keep clear of while they stand.</summary>
    public List<BalloonObstacle> obstacles = new();
    /// <summary>What balloons keep clear of this frame, with the building it stands for (null for the HUD).</summary>
    readonly List<(Rect rect, Transform? owner)> _clear = new();
    /// <summary>The axis each pair of balloons last stepped apart along (0 x, 1 y, -1 none): kept while it still
    /// serves, so that a pair does not swap sides back and forth as the camera glides.</summary>
    sbyte[] _pairAxis = Array.Empty<sbyte>();
    const float KEEP_AXIS = 1.6f;

    protected override void LateUpdate()
    {
        if (_pairAxis.Length != balloons.Count * balloons.Count)
        {
            _pairAxis = new sbyte[balloons.Count * balloons.Count];
            Array.Fill(_pairAxis, (sbyte)-1);
        }
        for (int i = 0; i < balloons.Count; i++)
            if (balloons[i].IsActiveAndEnabled) balloons[i].Place();

        _clear.Clear();
        var ui = SceneObject.World.Ui;
        for (int i = 0; i < hud.Count; i++)
            if (ui.TryGetScreenRect(hud[i], out var r)) _clear.Add((r, null));
        var cam = Camera.Main;
        if (cam != null)
            for (int i = 0; i < obstacles.Count; i++)
                if (obstacles[i].SceneObject.ActiveInHierarchy) _clear.Add((obstacles[i].ScreenRect(cam, Screen.Width, Screen.Height), obstacles[i].Transform));

        for (int pass = 0; pass < PASSES; pass++)
        {
            bool moved = false;
            for (int i = 0; i < balloons.Count; i++)
            {
                var b = balloons[i];
                if (!b.IsActiveAndEnabled || !b.Placed) continue;
                for (int k = 0; k < _clear.Count; k++)
                {
                    // A building's own balloons belong over it.
                    var (rect, owner) = _clear[k];
                    if (owner == null || !b.Transform.IsChildOf(owner)) moved |= StepOff(b, rect);
                }
            }
            for (int i = 0; i < balloons.Count; i++)
                for (int j = i + 1; j < balloons.Count; j++) moved |= Separate(balloons[i], balloons[j], ref _pairAxis[i * balloons.Count + j]);
            if (!moved) break;
        }

        for (int i = 0; i < balloons.Count; i++)
            if (balloons[i].IsActiveAndEnabled) balloons[i].Fade();
    }

    bool StepOff(OnScreenBalloon b, Rect r)
    {
        var c = b.ScreenCentre;
        var half = b.HalfFootprint;
        if (!Overlaps(c, half, r)) return false;
        float up = r.YMax + gap - (c.Y - half.Y), down = r.Y - gap - (c.Y + half.Y);
        var (roomDown, roomUp) = b.Room(1);
        bool upFits = up <= roomUp + 0.01f, downFits = down >= roomDown - 0.01f;
        if (!upFits && !downFits) return false;
        b.Nudge(new Vector2(0f, upFits && (!downFits || up < -down) ? up : down));
        return true;
    }

    /// <summary>Two balloons lying on each other step apart along the axis where less is needed, each giving half.</summary>
    bool Separate(OnScreenBalloon a, OnScreenBalloon b, ref sbyte lastAxis)
    {
        if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled || !a.Placed || !b.Placed)
        {
            lastAxis = -1;
            return false;
        }
        Vector2 ca = a.ScreenCentre, cb = b.ScreenCentre, ha = a.HalfFootprint, hb = b.HalfFootprint;
        float needX = ha.X + hb.X + gap - MathF.Abs(ca.X - cb.X), needY = ha.Y + hb.Y + gap - MathF.Abs(ca.Y - cb.Y);
        if (needX <= 0.01f || needY <= 0.01f) return false;
        int axis = lastAxis switch
        {
            0 when needX <= KEEP_AXIS * needY => 0,
            1 when needY <= KEEP_AXIS * needX => 1,
            _ => needY <= needX ? 1 : 0,
        };
        lastAxis = (sbyte)axis;
        float need = axis == 1 ? needY : needX;
        bool aFirst = axis == 1 ? ca.Y >= cb.Y : ca.X >= cb.X;
        var (high, low) = aFirst ? (a, b) : (b, a);
        // The higher (or righter) one moves on, the other back; what one has no room for, the other gives.
        float forward = MathF.Min(need / 2f, high.Room(axis).more);
        float back = MathF.Min(need - forward, -low.Room(axis).less);
        forward = MathF.Min(need - back, high.Room(axis).more);
        if (forward <= 0f && back <= 0f) return false;
        var unit = axis == 1 ? Vector2.UnitY : Vector2.UnitX;
        high.Nudge(unit * forward);
        low.Nudge(unit * -back);
        return true;
    }

    static bool Overlaps(Vector2 c, Vector2 half, Rect r) =>
        c.X + half.X > r.X && c.X - half.X < r.XMax && c.Y + half.Y > r.Y && c.Y - half.Y < r.YMax;
}
