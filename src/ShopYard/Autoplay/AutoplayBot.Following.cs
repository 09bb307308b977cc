using System.Numerics;
using ShopYard.Engine.Input;
using ShopYard.Engine.Physics;
using ShopYard.Gameplay;
using L = ShopYard.Gameplay.YardLayout;

namespace ShopYard.Autoplay;

// Following the errand: watching its progress, steering the pointer, keeping clear of customers, taking the stair.
public sealed partial class AutoplayBot
{
    /// <summary>Watches the errand's progress; true when it is over and the next one should be chosen.</summary>
    bool Follow(Vector3 position)
    {
        var t = _task;
        if (t.Kind == TaskKind.Wait) return Now >= t.Deadline;
        if (t.Target == null || t.Target.IsDestroyed || !t.Target.ActiveInHierarchy) return true;
        if (Now >= t.Deadline) { GivenUp++; Blacklist(t.Target); return true; }

        float distance = Distance(position, t.Point);
        if (!t.Arrived && !t.StepOutFirst && distance <= t.Radius)
        {
            t.ArrivedAt = Now;
            t.LastChangeAt = Now;
            t.MoneyAtLastChange = _view.Money;
        }

        int money = _view.Money;
        switch (t.Kind)
        {
            case TaskKind.Sell:
                if (money <= t.Want) return true;
                if (money != t.MoneyAtLastChange) { t.MoneyAtLastChange = money; t.LastChangeAt = Now; }
                return t.Arrived && Now - t.LastChangeAt > 1.0;

            case TaskKind.Collect:
                // The payments lie on the counter in sight: done once they are taken, or when none are left.
                if (money > t.MoneyAtLastChange || PendingPayments() == 0) return true;
                return t.Arrived && Now - t.ArrivedAt > 1.5;

            case TaskKind.Pay:
                if (!t.Arrived) return false;
                if (money < t.MoneyAtLastChange) { t.MoneyMoved = true; t.MoneyAtLastChange = money; t.LastChangeAt = Now; }
                if (money == 0) return true;
                if (t.MoneyMoved) return Now - t.LastChangeAt > 1.5;
                if (Now - t.ArrivedAt > 3.5) { Blacklist(t.Target); return true; }
                return false;

            case TaskKind.Serve:
                {
                    var place = t.Target.GetComponent<WaitingPlace>();
                    if (_view.Carried(t.ItemType) < t.CarriedAtStart)
                    {
                        Served++;
                        return true;
                    }
                    if (place == null || place.IsBlank || place.targetItemType != t.ItemType || _view.Carried(t.ItemType) == 0) return true;
                    // In the place and nothing happened: step out and come in again.
                    if (t.Arrived && Now - t.ArrivedAt > 0.8) { t.StepOutFirst = true; t.ArrivedAt = -1; }
                    return false;
                }

            case TaskKind.Fetch:
                {
                    int carried = _view.Carried(t.ItemType);
                    if (carried >= t.Want || _view.FreeCapacity == 0) return true;
                    if (carried != t.CarriedAtStart) { t.CarriedAtStart = carried; t.LastChangeAt = Now; }
                    if (t.Arrived && Now - t.LastChangeAt > 4.0) { Blacklist(t.Target); return true; }
                    return false;
                }

            case TaskKind.GiveBack:
                {
                    int carried = _view.Carried(t.ItemType);
                    if (carried <= t.Want) return true;
                    if (carried != t.CarriedAtStart) { t.CarriedAtStart = carried; t.LastChangeAt = Now; }
                    if (t.Arrived && Now - t.LastChangeAt > 4.0) { Blacklist(t.Target); return true; }
                    return false;
                }

            case TaskKind.Unlock:
                return UnlockDone(t);

            case TaskKind.Chest:
                return !YardView.HasEnabledTrigger(t.Target);

            case TaskKind.Feed:
            case TaskKind.Unload:
                return FollowFactory(t);
        }
        return true;
    }

    void Steer(InputState state, Vector3 position)
    {
        var t = _task;
        if (t.Kind == TaskKind.Wait || Now < _pauseUntil)
        {
            if (!OnStair(position) && Dodge(position, out var away)) _pointer.Drag(state, away);
            else _pointer.Release(state);
            return;
        }

        var point = t.Point;
        if (t.StepOutFirst)
        {
            // Out on the far side from the table (the spot is across it from the seat), then back in.
            var away = YardView.Flat(t.Point - t.Target!.Transform.Position);
            away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : new Vector3(0f, 0f, 1f);
            point = t.Point + away * 2f;
            if (Distance(position, t.Point) > 1.5f) t.StepOutFirst = false;
        }
        else if (t.Still && t.Arrived && Distance(position, point) <= t.Radius * 2f + 0.3f)
        {
            if (Dodge(position, out var away)) _pointer.Drag(state, away);
            else _pointer.Release(state);
            return;
        }

        point = AroundTables(position, AroundCounter(position, AroundFactoryHall(position, Route(position, point))));
        var to = YardView.Flat(point - position);
        float distance = to.Length();
        if (distance < 0.05f) { _pointer.Release(state); return; }

        if (Now < t.EscapeUntil) { _pointer.Drag(state, t.EscapeDirection); return; }
        // On the stair a sidestep would walk off its side; the climb itself is the way on.
        if (_stairTrip != 0 || OnStair(position))
        {
            t.LastProgressAt = Now;
            t.BestDistance = distance;
            _pointer.Drag(state, to);
            return;
        }
        if (distance < t.BestDistance - 0.15f)
        {
            t.BestDistance = distance;
            t.LastProgressAt = Now;
        }
        else if (Now - t.LastProgressAt > STUCK_TIME)
        {
            Sidesteps++;
            if (++t.Escapes > MAX_ESCAPES)
            {
                GivenUp++;
                Blacklist(t.Target);
                _task = WaitTask(0.2f);
                _pointer.Release(state);
                return;
            }
            // Sidestep, alternating sides and leaning back a little, then try again from there.
            var side = new Vector3(to.Z, 0f, -to.X) * (t.Escapes % 2 == 0 ? 1f : -1f);
            t.EscapeDirection = Vector3.Normalize(side - to * 0.3f);
            t.EscapeUntil = Now + ESCAPE_TIME;
            t.LastProgressAt = Now + ESCAPE_TIME;
            t.BestDistance = float.MaxValue;
            _pointer.Drag(state, t.EscapeDirection);
            return;
        }

        var direction = to / distance;
        switch (GiveWay(position, direction, out var aside))
        {
            case Way.Wait:
                t.LastProgressAt = Now;
                _pointer.Release(state);
                return;
            case Way.Aside:
                // Off the way on purpose: the headway is measured again from where the step aside ends.
                t.LastProgressAt = Now;
                t.BestDistance = float.MaxValue;
                _pointer.Drag(state, aside);
                return;
        }
        // Slow frames move the character far between two looks at it: ease off so that it cannot overshoot.
        float reach = MAX_SPEED * MathF.Max(_world.Clock.FrameDeltaTime, 1f / 60f);
        float deflection = MathF.Min(distance < 1f ? MathF.Max(0.45f, distance) : 1f, 0.7f * distance / reach);
        if (Newcomer) deflection = MathF.Min(deflection, NEWCOMER_DRAG);
        _pointer.Drag(state, direction, deflection);
    }

    /// <summary>
    /// The deck is reached by its stair: go to the stair's foot (or head) first, then climb along it. A climb once begun
    /// is finished, since halfway up the height alone does not tell which way the errand lies.
    /// </summary>
    Vector3 Route(Vector3 position, Vector3 target)
    {
        const float high = L.DeckHeight * 0.5f;
        var up = L.StairTop + new Vector3(0f, 0f, 1.5f);
        var down = L.StairFoot + new Vector3(0f, 0f, -1.5f);
        bool onStair = OnStair(position);
        if (_stairTrip > 0 && onStair && position.Y < L.DeckHeight - 0.1f) return up;
        if (_stairTrip < 0 && onStair && position.Y > 0.1f) return down;
        _stairTrip = 0;

        // The strip between the deck and the east wall can only be left by the stair's foot.
        if (InPocket(position)) return new Vector3(L.StairFoot.X, 0f, L.StairFoot.Z - 0.5f) + (position.Z > L.StairFoot.Z ? new Vector3(1f, 0f, 0f) : Vector3.Zero);

        bool targetHigh = target.Y > high, playerHigh = position.Y > high;
        if (targetHigh == playerHigh) return target;
        if (targetHigh)
        {
            var foot = L.StairFoot + new Vector3(0f, 0f, -0.9f);
            if (MathF.Abs(position.X - L.StairFoot.X) < L.StairWidth * 0.3f && position.Z > foot.Z - 0.3f) { _stairTrip = 1; return up; }
            return foot;
        }
        var head = L.StairTop + new Vector3(0f, 0f, 1.2f);
        if (MathF.Abs(position.X - L.StairTop.X) < L.StairWidth * 0.3f && position.Z < head.Z + 0.3f) { _stairTrip = -1; return down; }
        return head;
    }

    static bool OnStair(Vector3 p) =>
        MathF.Abs(p.X - L.StairFoot.X) < L.StairWidth / 2f + 0.2f && p.Z > L.StairFoot.Z - 0.8f && p.Z < L.StairTop.Z + 0.8f && p.Y > 0.02f;

    static bool InPocket(Vector3 p) =>
        p.Y < 0.3f && p.X > L.StairFoot.X + L.StairWidth / 2f + 0.05f && p.Z > L.StairFoot.Z - 0.2f && p.Z < L.DeckCenter.Z + L.DeckSize.Z / 2f;

    static float Distance(Vector3 a, Vector3 b) => YardView.Flat(a - b).Length();
}
