using System.Numerics;
using ShopYard.Gameplay;
using L = ShopYard.Gameplay.YardLayout;

namespace ShopYard.Autoplay;

// Walking into a customer trips the character and spills its stack. A person watches the ones walking about: one
// about to cross the way is let by, standing still, and one coming straight on (or standing in the way) is
// stepped round.
public sealed partial class AutoplayBot
{
    // Body to body the two touch at 0.7; the rest is room to spare for a customer turning a corner.
    const float CLEARANCE = 1.2f;
    const float TOUCH = 0.8f;
    const float LOOK_AHEAD = 1.2f;
    const float NEAR_ENOUGH_TO_MIND = 4.5f;
    const float STANDING = 0.3f;
    const float LONGEST_WAIT = 2.5f;

    enum Way { Clear, Wait, Aside }

    double _waitingSince = -1;

    /// <summary>What to do about the customers near the way ahead; <paramref name="aside"/> is the way round when stepping aside.</summary>
    Way GiveWay(Vector3 position, Vector3 heading, out Vector3 aside)
    {
        aside = default;
        var walking = _view.WalkingCustomers(Now);
        float speed = WalkSpeed();
        float soonest = float.MaxValue;
        Vector3 near = default, going = default;
        bool threat = false;
        foreach (var (p, v) in walking)
        {
            var r = YardView.Flat(p - position);
            float d = r.Length();
            if (d > NEAR_ENOUGH_TO_MIND) continue;
            float closest = ClosestApproach(r, v - heading * speed, out float at);
            if (!(d < TOUCH || closest < CLEARANCE && at > 0f)) continue;
            if (at < soonest) { soonest = at; near = r; going = v; threat = true; }
        }
        if (!threat) { _waitingSince = -1; return Way.Clear; }

        // Standing still lets a crossing customer by, unless one is coming at the character itself.
        bool stillIsClear = true;
        foreach (var (p, v) in walking)
        {
            var r = YardView.Flat(p - position);
            if (r.Length() <= NEAR_ENOUGH_TO_MIND && ClosestApproach(r, v, out _) < CLEARANCE) { stillIsClear = false; break; }
        }
        bool moving = going.Length() > STANDING;
        if (stillIsClear && moving)
        {
            if (_waitingSince < 0) _waitingSince = Now;
            if (Now - _waitingSince < LONGEST_WAIT) return Way.Wait;
        }

        // Off the customer's line to the side the character is on already, or round a customer standing in the way.
        var line = moving ? Vector3.Normalize(going) : Vector3.Normalize(near);
        var side = new Vector3(line.Z, 0f, -line.X);
        if (moving ? Vector3.Dot(side, -near) < 0f : Vector3.Dot(side, heading) < 0f) side = -side;
        float along = moving ? 0f : 0.3f;
        aside = Vector3.Normalize(side + heading * along);
        return Way.Aside;
    }

    /// <summary>Standing (a pause, or waiting at a spot): the way off the line of a customer about to walk into the character, if one is.</summary>
    bool Dodge(Vector3 position, out Vector3 aside)
    {
        aside = default;
        float soonest = float.MaxValue;
        foreach (var (p, v) in _view.WalkingCustomers(Now))
        {
            var r = YardView.Flat(p - position);
            if (r.Length() > NEAR_ENOUGH_TO_MIND || v.Length() <= STANDING) continue;
            if (!(ClosestApproach(r, v, out float at) < CLEARANCE && at > 0f) || at >= soonest) continue;
            soonest = at;
            var line = Vector3.Normalize(v);
            var side = new Vector3(line.Z, 0f, -line.X);
            aside = Vector3.Dot(side, -r) < 0f ? -side : side;
        }
        return soonest < float.MaxValue;
    }

    /// <summary>
    /// The cashier counter stands between the aisle and the collecting spot: the way goes round its east end, away
    /// from the exit lane on its west.
    /// </summary>
    static Vector3 AroundCounter(Vector3 position, Vector3 target)
    {
        var c = L.CashierCounter;
        float hx = L.CashierCounterSize.X / 2f + HALL_BODY, hz = L.CashierCounterSize.Z / 2f + HALL_BODY;
        if (position.Y > 0.3f || !Blocked(c, hx, hz, position, target)) return target;
        float x = c.X + hx + 0.4f;
        var far = new Vector3(x, 0f, target.Z < c.Z ? c.Z - hz - 0.3f : c.Z + hz + 0.3f);
        if (!Blocked(c, hx, hz, position, far)) return far;
        return new Vector3(x, 0f, position.Z < c.Z ? c.Z - hz - 0.3f : c.Z + hz + 0.3f);
    }

    // The round table in front of each seat (from the place marker), and how far from its centre the character's body stays.
    static readonly Vector3 TableOffset = new(0f, 0f, 0.1f);
    const float TABLE_CLEARANCE = 0.8f;
    const float TABLE_PASS = 1f;
    const float TABLE_NEAR = 2f;

    int _tableDetour = -1;

    /// <summary>
    /// The serving spots are across the tables from the seats: a straight walk from the aisle runs into a table, and
    /// a round one does not slide the character off. Near a table in the way, the way goes by a point beside it, on
    /// the character's side of the line to the target.
    /// </summary>
    Vector3 AroundTables(Vector3 position, Vector3 target)
    {
        int detour = -1;
        var way = target;
        if (position.Y < 0.3f)
        {
            var ab = YardView.Flat(target - position);
            float len2 = ab.LengthSquared();
            for (int i = 0; i < L.WaitingPlaces.Length && len2 > 1e-6f; i++)
            {
                var c = L.WaitingPlaces[i] + TableOffset;
                var toTable = YardView.Flat(c - position);
                if (toTable.Length() > TABLE_NEAR) continue;
                float along = Vector3.Dot(toTable, ab) / len2;
                if (along <= 0f || along >= 1f) continue;
                if (Distance(position + ab * along, c) >= TABLE_CLEARANCE) continue;
                var side = Vector3.Normalize(new Vector3(ab.Z, 0f, -ab.X));
                if (Vector3.Dot(side, -toTable) < 0f) side = -side;
                way = new Vector3(c.X, 0f, c.Z) + side * TABLE_PASS;
                detour = i;
                break;
            }
        }
        if (detour != _tableDetour)
        {
            // A new leg of the walk: the headway so far was toward another point.
            _tableDetour = detour;
            _task.BestDistance = float.MaxValue;
            _task.LastProgressAt = Now;
        }
        return way;
    }

    float WalkSpeed()
    {
        var speeds = MasterData.PlayerSpeedOfGrade;
        int grade = _view.State.grade;
        return speeds.Count == 0 ? 4f : speeds[Math.Clamp(grade - 1, 0, speeds.Count - 1)];
    }

    /// <summary>How near a body at <paramref name="r"/> going at <paramref name="w"/> (relative) comes within the look ahead, and when.</summary>
    static float ClosestApproach(Vector3 r, Vector3 w, out float at)
    {
        float ww = w.LengthSquared();
        at = ww < 1e-6f ? 0f : Math.Clamp(-Vector3.Dot(r, w) / ww, 0f, LOOK_AHEAD);
        return (r + w * at).Length();
    }
}
