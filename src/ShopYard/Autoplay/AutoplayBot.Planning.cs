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

        var goal = Usable(_view.Tagged(Tags.Goal).FirstOrDefault());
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
        bool saving = area != null && asked <= Math.Max(300, remaining / 3);
        if (area != null && money >= asked) { Start(Pay(area)); return; }
        if (PlanGrades(position)) return;

        var places = _view.WaitingPlaces();
        var serve = places.Where(p => p.seated && _view.Carried(p.place.targetItemType) > 0 && Usable(p.place.SceneObject) != null)
            .OrderBy(p => Distance(position, p.point)).FirstOrDefault();
        if (serve.place != null) { Start(Serve(serve.place, serve.point)); return; }

        var cashier = Usable(_view.Tagged(Tags.Cashier).FirstOrDefault());
        if (cashier != null && _deliveries > 0 && Now - _lastDeliveryAt >= PAYMENT_DELAY) { Start(Collect(cashier)); return; }
        if (FactoryErrand(position, fetch: false) is { } factoryRound) { Start(factoryRound); return; }

        int free = _view.FreeCapacity;
        if (free > 0)
        {
            var need = new Dictionary<ItemType, int>();
            // Only seated customers count: a blank place keeps the last customer's wish until the next one is drawn, and
            // fetching for it can fill the backpack with what nobody wants, leaving no room for what the next ones ask.
            foreach (var p in places)
                if (p.seated) need[p.place.targetItemType] = need.GetValueOrDefault(p.place.targetItemType) + 1;
            var fetch = need.Select(kv => (type: kv.Key, n: kv.Value - _view.Carried(kv.Key)))
                .Where(x => x.n > 0).OrderByDescending(x => x.n).Select(x => (x.type, x.n, server: Usable(_view.ServerFor(x.type))))
                .FirstOrDefault(x => x.server != null);
            if (fetch.server != null) { Start(Fetch(fetch.server, fetch.type, _view.Carried(fetch.type) + Math.Min(fetch.n, free))); return; }
        }

        if (FactoryErrand(position, fetch: true) is { } factoryFetch) { Start(factoryFetch); return; }
        if (goal != null && money > 0 && !saving) { Start(Sell(goal)); return; }

        if (cashier != null && (_deliveries > 0 || Now - _lastCashierVisit >= CASHIER_ROUND)) { Start(Collect(cashier)); return; }

        // Nothing asked for yet: carry one of each of the stage's items, ready for the next customers.
        if (free > 0)
        {
            foreach (var type in game.TargetItemTypes)
            {
                if (_view.Carried(type) > 0 || Usable(_view.ServerFor(type)) is not { } server) continue;
                Start(Fetch(server, type, 1));
                return;
            }
        }

        // Chests sit up on the deck: worth the climb only with nothing else to do and nothing to spill on the way.
        if (_view.CarriedTotal == 0)
        {
            var chest = _view.Chests().Where(c => Usable(c) != null).OrderBy(c => Distance(position, c.Transform.Position)).FirstOrDefault();
            if (chest != null) { Start(Chest(chest)); return; }
        }
        Start(WaitTask(THINK_INTERVAL));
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

    BotTask WaitTask(float seconds) => new() { Kind = TaskKind.Wait, Deadline = Now + seconds };

    static BotTask Sell(SceneObject goal) =>
        new() { Kind = TaskKind.Sell, Target = goal, Point = YardView.TriggerPoint(goal), Radius = YardView.TriggerRadius(goal, 1f) * 0.5f, Still = true, ItemType = ItemType.Money };

    BotTask Collect(SceneObject cashier)
    {
        _lastCashierVisit = Now;
        return new() { Kind = TaskKind.Collect, Target = cashier, Point = YardView.TriggerPoint(cashier), Radius = YardView.TriggerRadius(cashier, 0.6f) * 0.5f, Still = true, ItemType = ItemType.Money };
    }

    static BotTask Pay(SceneObject area) =>
        new() { Kind = TaskKind.Pay, Target = area, Point = YardView.TriggerPoint(area), Radius = YardView.TriggerRadius(area, 0.8f) * 0.5f, Still = true, ItemType = ItemType.Money };

    BotTask Serve(WaitingPlace place, Vector3 point)
    {
        var player = _view.Player!;
        return new()
        {
            Kind = TaskKind.Serve,
            Target = place.SceneObject,
            Point = point,
            Radius = 0.3f,
            ItemType = place.targetItemType,
            // Already standing in the place: the hand-over happens on entering, so step out first.
            StepOutFirst = Distance(player.Transform.Position, point) < YardView.TriggerRadius(place.SceneObject, 0.8f) + 0.4f,
        };
    }

    static BotTask Fetch(SceneObject source, ItemType type, int want) =>
        new() { Kind = TaskKind.Fetch, Target = source, Point = YardView.TriggerPoint(source), Radius = YardView.TriggerRadius(source, 0.6f) * 0.5f, Still = true, ItemType = type, Want = want };

    static BotTask Chest(SceneObject chest) =>
        new() { Kind = TaskKind.Chest, Target = chest, Point = YardView.TriggerPoint(chest), Radius = 0.3f };
}
