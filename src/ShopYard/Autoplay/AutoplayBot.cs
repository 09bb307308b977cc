using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Input;
using ShopYard.Engine.Physics;
using ShopYard.Gameplay;
using L = ShopYard.Gameplay.YardLayout;

namespace ShopYard.Autoplay;

/// <summary>
/// A bot that plays the yard through the pointer alone, as a player would: it fetches the items seated customers
/// want, serves them, collects at the cashier, pays into areas it can afford, opens chests, sells at the sales point
/// and presses the panels' buttons. It is the world's input source, so it acts at the start of every frame, before
/// anything reads the pointer; the keys of the source it replaces still reach the game. It never throws: a failure
/// is logged once and the bot starts over with its next errand.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    const float THINK_INTERVAL = 0.25f;
    const float STUCK_TIME = 2f;
    const float ESCAPE_TIME = 0.6f;
    const int MAX_ESCAPES = 4;
    const float TASK_TIME_LIMIT = 40f;
    const float BLACKLIST_TIME = 20f;
    const float CHEST_RETRY_TIME = 90f;
    const float PANEL_READ_TIME = 1.2f;
    const float PAYMENT_DELAY = 2.5f;
    const float CASHIER_ROUND = 25f;
    const float AVOID_RADIUS = 1.8f;
    const float MAX_SPEED = 5.5f;

    readonly World _world;
    readonly IInputSource? _inner;
    readonly InputState _innerState = new();
    readonly List<Key> _keys = new();
    readonly YardView _view;
    readonly PointerDriver _pointer;
    readonly Dictionary<SceneObject, double> _blacklist = new();
    BotTask _task = new() { Kind = TaskKind.Wait };
    double _nextThink;
    double _panelSeenAt = -1;
    SceneObject? _panelSeen;
    int _deliveries;
    double _lastDeliveryAt;
    double _lastCashierVisit;
    int _cashierMisses;
    int _carriedLastFrame;
    int _stairTrip;
    bool _reportedFailure;

    public AutoplayBot(World world, IInputSource? inner = null)
    {
        _world = world;
        _inner = inner;
        _view = new YardView(world);
        _pointer = new PointerDriver(world);
        world.Scenes.Loaded += _ => Reset();
    }

    /// <summary>Makes a bot the input source of <paramref name="world"/>, keeping the current source for the keys.</summary>
    public static AutoplayBot Attach(World world)
    {
        var bot = new AutoplayBot(world, world.InputSource);
        world.InputSource = bot;
        return bot;
    }

    /// <summary>The current errand, for logs and tests.</summary>
    public string Doing => _task.ToString();
    public int Served { get; private set; }
    public int ButtonsPressed { get; private set; }
    /// <summary>Sidesteps taken because the character made no headway, and errands given up.</summary>
    public int Sidesteps { get; private set; }
    public int GivenUp { get; private set; }

    double Now => _world.Clock.FrameNow;

    /// <summary>
    /// Set by the host: whether something covers the yard of a world (an ad, a dialog) and the button a player would
    /// press on it (null while there is none yet). The bot waits under a cover and presses its button.
    /// </summary>
    public static Func<World, (bool Covered, SceneObject? Button)>? Cover { get; set; }

    public void Poll(InputState state)
    {
        PollInner(state);
        try
        {
            Tick(state);
        }
        catch (Exception ex)
        {
            if (!_reportedFailure)
            {
                _reportedFailure = true;
                _world.Logger.Write(LogLevel.Warning, $"autoplay: {ex.GetType().Name}: {ex.Message}; starting over");
            }
            _task = WaitTask(0.5f);
            _pointer.Release(state);
        }
    }

    // The replaced source (the window's) fills a state of its own, so its pointer cannot undo the bot's drag; its keys carry over.
    void PollInner(InputState state)
    {
        if (_inner == null) return;
        try
        {
            _inner.Poll(_innerState);
            _keys.Clear();
            foreach (var key in Enum.GetValues<Key>())
                if (key != Key.None && _innerState.GetKey(key)) _keys.Add(key);
            state.SetKeys(_keys);
        }
        catch (Exception ex)
        {
            _world.Logger.Write(LogLevel.Warning, $"autoplay: the window's input failed: {ex.Message}");
        }
    }

    void Reset()
    {
        _blacklist.Clear();
        _task = WaitTask(0.5f);
        _panelSeen = null;
        _deliveries = 0;
        _cashierMisses = 0;
        _carriedLastFrame = 0;
        _stairTrip = 0;
        _lastCashierVisit = Now;
    }

    void Tick(InputState state)
    {
        if (_pointer.ContinueTap(state)) return;
        if (Cover?.Invoke(_world) is (true, var button))
        {
            if (button == null || !_pointer.Tap(state, button)) _pointer.Release(state);
            else ButtonsPressed++;
            return;
        }
        var game = _view.Game;
        var player = _view.Player;
        if (game == null || player == null) { _pointer.Release(state); return; }

        if (PressPanels(state, game)) return;
        if (game.StageIsCleared || game.playerMove is { IsEnabled: false })
        {
            _pointer.Release(state);
            return;
        }

        var position = player.Transform.Position;
        NoticeHandOvers();
        if (Follow(position) || Now >= _nextThink && _task.Kind == TaskKind.Wait) Plan(game, position);
        Steer(state, position);
    }

    // Walking through a seat whose customer wants what the character carries serves them on the way; the cashier
    // will have their payment too.
    void NoticeHandOvers()
    {
        int carried = _view.CarriedTotal;
        if (carried < _carriedLastFrame && _task.Kind != TaskKind.Serve)
        {
            _deliveries += _carriedLastFrame - carried;
            _lastDeliveryAt = Now;
        }
        _carriedLastFrame = carried;
    }

    bool PressPanels(InputState state, Game game)
    {
        var clear = game.gameClearPanel;
        if (clear != null && !clear.IsDestroyed && clear.SceneObject.ActiveInHierarchy)
            return PressOnceRead(state, clear.SceneObject, clear.nextStageButton?.SceneObject);
        var map = game.worldMapPanel;
        if (map != null && !map.IsDestroyed && map.SceneObject.ActiveInHierarchy)
            return PressOnceRead(state, map.SceneObject, map.nextStageButton?.SceneObject);
        _panelSeen = null;
        var start = YardView.OpenPanelButton(game.gameStartPanel);
        if (start == null) return false;
        if (_pointer.Tap(state, start.SceneObject)) ButtonsPressed++;
        return true;
    }

    // Let the panel play in first (the clear panel's stamp, the map's arrow), as a player would watch it.
    bool PressOnceRead(InputState state, SceneObject panel, SceneObject? next)
    {
        _pointer.Release(state);
        if (_panelSeen != panel) { _panelSeen = panel; _panelSeenAt = Now; }
        if (Now - _panelSeenAt >= PANEL_READ_TIME && next != null && _pointer.Tap(state, next)) ButtonsPressed++;
        return true;
    }

    // ---- Choosing the next errand ----------------------------------------------------------------------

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

        var places = _view.WaitingPlaces();
        var serve = places.Where(p => p.seated && _view.Carried(p.place.targetItemType) > 0 && Usable(p.place.SceneObject) != null)
            .OrderBy(p => Distance(position, p.point)).FirstOrDefault();
        if (serve.place != null) { Start(Serve(serve.place, serve.point)); return; }

        var cashier = Usable(_view.Tagged(Tags.Cashier).FirstOrDefault());
        if (cashier != null && _deliveries > 0 && Now - _lastDeliveryAt >= PAYMENT_DELAY) { Start(Collect(cashier)); return; }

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
            Kind = TaskKind.Serve, Target = place.SceneObject, Point = point, Radius = 0.3f, ItemType = place.targetItemType,
            // Already standing in the place: the hand-over happens on entering, so step out first.
            StepOutFirst = Distance(player.Transform.Position, point) < YardView.TriggerRadius(place.SceneObject, 0.8f) + 0.4f,
        };
    }

    static BotTask Fetch(SceneObject source, ItemType type, int want) =>
        new() { Kind = TaskKind.Fetch, Target = source, Point = YardView.TriggerPoint(source), Radius = YardView.TriggerRadius(source, 0.6f) * 0.5f, Still = true, ItemType = type, Want = want };

    static BotTask Chest(SceneObject chest) =>
        new() { Kind = TaskKind.Chest, Target = chest, Point = YardView.TriggerPoint(chest), Radius = 0.3f };

    // ---- Following the errand --------------------------------------------------------------------------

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
                if (money == 0) return true;
                if (money != t.MoneyAtLastChange) { t.MoneyAtLastChange = money; t.LastChangeAt = Now; }
                return t.Arrived && Now - t.LastChangeAt > 1.0;

            case TaskKind.Collect:
                if (!t.Arrived) return false;
                if (money > t.MoneyAtLastChange)
                {
                    _deliveries = Math.Max(0, _deliveries - Math.Max(1, (money - t.MoneyAtLastChange) / 100));
                    _cashierMisses = 0;
                    return true;
                }
                if (Now - t.ArrivedAt < 3.0) return false;
                if (++_cashierMisses >= 3) { _deliveries = 0; _cashierMisses = 0; }
                _lastDeliveryAt = Now;
                return true;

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
                    _deliveries++;
                    _lastDeliveryAt = Now;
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

            case TaskKind.Chest:
                return !t.Target.GetComponents<Collider>().Any(c => c.IsTrigger && c.Enabled);
        }
        return true;
    }

    void Steer(InputState state, Vector3 position)
    {
        var t = _task;
        if (t.Kind == TaskKind.Wait) { _pointer.Release(state); return; }

        var point = t.Point;
        if (t.StepOutFirst)
        {
            // Out toward the aisle, then back in.
            point = t.Point + new Vector3(0f, 0f, -2f);
            if (Distance(position, t.Point) > 1.8f) t.StepOutFirst = false;
        }
        else if (t.Still && t.Arrived && Distance(position, point) <= t.Radius * 2f + 0.3f)
        {
            _pointer.Release(state);
            return;
        }

        point = Route(position, point);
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

        var direction = to / distance + AvoidCustomers(position, to / distance, t.Point);
        // Slow frames move the character far between two looks at it: ease off so that it cannot overshoot.
        float reach = MAX_SPEED * MathF.Max(_world.Clock.FrameDeltaTime, 1f / 60f);
        float deflection = MathF.Min(distance < 1f ? MathF.Max(0.45f, distance) : 1f, 0.7f * distance / reach);
        _pointer.Drag(state, direction, deflection);
    }

    // Walking into a customer can trip the character and spill its stack; keep clear of those on the way.
    Vector3 AvoidCustomers(Vector3 position, Vector3 heading, Vector3 goal)
    {
        var push = Vector3.Zero;
        foreach (var c in _view.Customers())
        {
            var away = YardView.Flat(position - c);
            float d = away.Length();
            if (d >= AVOID_RADIUS || d < 1e-3f) continue;
            if (Distance(c, goal) < 1.2f) continue;
            if (Vector3.Dot(-away, heading) <= 0f) continue;
            push += away / d * ((AVOID_RADIUS - d) / AVOID_RADIUS) * 1.5f;
        }
        return push;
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
