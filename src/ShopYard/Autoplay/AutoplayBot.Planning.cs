using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.Autoplay;

// Choosing the next errand: what the yard needs most that the character can do now.
public sealed partial class AutoplayBot
{
    void Plan(Game game, Vector3 position)
    {
        _nextThink = Now + THINK_INTERVAL;
        int money = _view.Money;
        int remaining = _view.RemainingGoal;

        var goal = Usable(YardView.FirstTagged(Tags.Goal));
        if (goal != null && money > 0 && money >= remaining && remaining > 0) { Start(Sell(goal)); return; }

        // The cheapest area on offer; money is kept for it while it is a modest share of what the goal still needs.
        SceneObject? area = null;
        int asked = int.MaxValue;
        foreach (var o in _view.Tagged(Tags.ContributionArea))
        {
            if (Usable(o) == null || _view.AskedMoney(o) is not { } n || n >= asked) continue;
            area = o;
            asked = n;
        }
        // Near the end of a stage an area no longer earns its price back before the clear: the money goes to the goal.
        if (area != null && asked * 3 >= remaining) area = null;
        bool saving = area != null && asked <= Math.Max(300, remaining / 3);
        if (area != null && money >= asked) { Start(Pay(area)); return; }
        if (PlanGrades(position)) return;

        var places = _view.WaitingPlaces();
        // The nearest seated customer whose wish is carried (the first of equals).
        WaitingPlace? servePlace = null;
        Vector3 servePoint = default;
        float serveDistance = float.PositiveInfinity;
        foreach (var p in places)
        {
            if (!p.seated || _view.Carried(p.place.targetItemType) <= 0 || Usable(p.place.SceneObject) == null) continue;
            float d = Distance(position, p.point);
            if (servePlace != null && !(d < serveDistance)) continue;
            servePlace = p.place;
            servePoint = p.point;
            serveDistance = d;
        }
        if (servePlace != null) { Start(Serve(servePlace, servePoint)); return; }

        // The payments on the counter, fetched first when they are many or make up what an area or the goal asks.
        var cashier = Usable(YardView.FirstTagged(Tags.Cashier));
        int pile = cashier != null ? PendingPayments() : 0;
        int withPile = money + pile * MONEY_PER_PAYMENT;
        if (pile > 0 && (pile >= PILE_WORTH_A_TRIP || area != null && withPile >= asked || withPile >= remaining))
        {
            Start(Collect(cashier!));
            return;
        }
        if (FactoryErrand(position, fetch: false) is { } factoryRound) { Start(factoryRound); return; }

        int free = _view.FreeCapacity;
        if (free > 0)
        {
            var need = _need;
            need.Clear();
            // Only seated customers count: a blank place keeps the last customer's wish until the next one is drawn, and
            // fetching for it can fill the backpack with what nobody wants, leaving no room for what the next ones ask.
            foreach (var p in places)
                if (p.seated) need[p.place.targetItemType] = need.GetValueOrDefault(p.place.targetItemType) + 1;
            // The most wanted of what is missing (the first of equals) whose server is usable.
            var missing = _missing;
            missing.Clear();
            foreach (var (type, wanted) in need)
            {
                int n = wanted - _view.Carried(type);
                if (n <= 0) continue;
                int at = missing.Count;
                while (at > 0 && missing[at - 1].n < n) at--;
                missing.Insert(at, (type, n));
            }
            foreach (var (type, n) in missing)
            {
                if (Usable(_view.ServerFor(type)) is not { } server) continue;
                Start(Fetch(server, type, _view.Carried(type) + Math.Min(n, free)));
                return;
            }
        }
        else if (GiveBack(game, places) is { } giveBack) { Start(giveBack); return; }

        if (FactoryErrand(position, fetch: true) is { } factoryFetch) { Start(factoryFetch); return; }
        if (goal != null && money > 0 && !saving) { Start(Sell(goal)); return; }

        if (pile > 0) { Start(Collect(cashier!)); return; }

        // Nothing asked for yet: carry one of each of the stage's items, ready for the next customers, but never into
        // the last free slot, which is kept for what the next one actually asks.
        if (free > ROOM_KEPT_FOR_CUSTOMERS)
        {
            foreach (var type in game.TargetItemTypes)
            {
                if (_view.Carried(type) > 0 || Usable(_view.ServerFor(type)) is not { } server) continue;
                Start(Fetch(server, type, 1));
                return;
            }
        }

        // Idle while saving for an area: what is beyond its price is sold now, so that the last sale is short.
        if (goal != null && saving && money - asked >= SURPLUS_WORTH_SELLING) { Start(Sell(goal, asked)); return; }

        // Chests sit up on the deck: worth the climb only with nothing else to do and nothing to spill on the way.
        if (_view.CarriedTotal == 0 && NearestUsableChest(position) is { } chest) { Start(Chest(chest)); return; }
        Start(WaitTask(THINK_INTERVAL));
    }

    /// <summary>
    /// A full backpack holding nothing a seated customer is waiting for: take the kind nobody wants back to its server
    /// (it takes its own kind back from a full arrival that stays), making room for what they do want.
    /// </summary>
    BotTask? GiveBack(Game game, List<(WaitingPlace place, Vector3 point, bool seated)> places)
    {
        int waitingFor = 0;
        foreach (var p in places)
            if (p.seated && _view.Carried(p.place.targetItemType) == 0) waitingFor++;
        if (waitingFor == 0) return null;
        ItemType surplusType = default;
        int surplus = 0;
        foreach (var type in game.TargetItemTypes)
        {
            int wanted = 0;
            foreach (var p in places)
                if (p.seated && p.place.targetItemType == type) wanted++;
            int n = _view.Carried(type) - wanted;
            if (n > surplus && Usable(_view.ServerFor(type)) != null) { surplus = n; surplusType = type; }
        }
        if (surplus == 0) return null;
        var t = Renew(TaskKind.GiveBack, _view.ServerFor(surplusType), default, 0f, true, surplusType);
        t.Point = YardView.TriggerPoint(t.Target!);
        t.Radius = YardView.TriggerRadius(t.Target!, 0.6f) * 0.5f;
        t.Want = _view.Carried(surplusType) - Math.Min(surplus, waitingFor);
        return t;
    }

    SceneObject? Usable(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || !o.ActiveInHierarchy) return null;
        return _blacklist.TryGetValue(o, out var until) && until > Now ? null : o;
    }

    void Blacklist(SceneObject? o)
    {
        // A chest that could not be reached is on the deck; the climb is long, so it waits much longer for a retry.
        if (o != null) _blacklist[o] = Now + (o.CompareTag(Tags.PlayerGradeUpArea) ? CHEST_RETRY_TIME : BLACKLIST_TIME);
    }

    void Start(BotTask task)
    {
        if (task.Kind != TaskKind.Wait) _pausing = false;
        task.StartedAt = Now;
        task.LastProgressAt = Now;
        task.LastChangeAt = Now;
        task.MoneyAtLastChange = _view.Money;
        task.CarriedAtStart = task.ItemType.IsFieldItem() ? _view.Carried(task.ItemType) : 0;
        if (task.Deadline <= 0) task.Deadline = Now + TASK_TIME_LIMIT;
        // Development builds say what the bot is up to, one line per errand (waiting is not news).
        if (_world.IsDevelopmentBuild && task.Kind != TaskKind.Wait)
            _world.Logger.Write(LogLevel.Info, FormattableString.Invariant($"autoplay {Now:F1}s: {task}"));
        _task = task;
    }

    // One errand at a time, so one task object renewed in place serves them all and planning allocates nothing.
    BotTask Renew(TaskKind kind, SceneObject? target, Vector3 point, float radius, bool still, ItemType itemType)
    {
        var t = _renewed;
        t.Reset();
        t.Kind = kind;
        t.Target = target;
        t.Point = point;
        t.Radius = radius;
        t.Still = still;
        t.ItemType = itemType;
        return t;
    }

    BotTask WaitTask(float seconds)
    {
        var t = Renew(TaskKind.Wait, null, default, BotTask.DefaultRadius, false, default);
        t.Deadline = Now + seconds;
        _pausing = false;
        return t;
    }

    /// <summary>Selling down to <paramref name="keep"/>, the money put by for an area.</summary>
    BotTask Sell(SceneObject goal, int keep = 0)
    {
        var t = Renew(TaskKind.Sell, goal, YardView.TriggerPoint(goal), YardView.TriggerRadius(goal, 1f) * 0.5f, true, ItemType.Money);
        t.Want = keep;
        return t;
    }

    BotTask Collect(SceneObject cashier) =>
        Renew(TaskKind.Collect, cashier, YardView.TriggerPoint(cashier), YardView.TriggerRadius(cashier, 0.6f) * 0.5f, true, ItemType.Money);

    const int MONEY_PER_PAYMENT = 100;
    const int SURPLUS_WORTH_SELLING = 500;

    int PendingPayments() => _view.Game?.Cashier is { IsDestroyed: false } c ? c.PendingPayments : 0;

    BotTask Pay(SceneObject area) =>
        Renew(TaskKind.Pay, area, YardView.TriggerPoint(area), YardView.TriggerRadius(area, 0.8f) * 0.5f, true, ItemType.Money);

    BotTask Serve(WaitingPlace place, Vector3 point)
    {
        var player = _view.Player!;
        // Already standing in the place: the hand-over happens on entering, so step out first.
        bool stepOut = Distance(player.Transform.Position, point) < YardView.TriggerRadius(place.SceneObject, 0.8f) + 0.4f;
        var t = Renew(TaskKind.Serve, place.SceneObject, point, 0.3f, false, place.targetItemType);
        t.StepOutFirst = stepOut;
        return t;
    }

    BotTask Fetch(SceneObject source, ItemType type, int want)
    {
        var t = Renew(TaskKind.Fetch, source, YardView.TriggerPoint(source), YardView.TriggerRadius(source, 0.6f) * 0.5f, true, type);
        t.Want = want;
        return t;
    }

    BotTask Chest(SceneObject chest) =>
        Renew(TaskKind.Chest, chest, YardView.TriggerPoint(chest), 0.3f, false, default);
}
