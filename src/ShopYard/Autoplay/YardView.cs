using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using ShopYard.Engine.UI;
using ShopYard.Gameplay;

namespace ShopYard.Autoplay;

/// <summary>
/// What the bot can see of the yard, as a player would: the places found by their tags, the counts on the money panel
/// and balloons (read from the save record and the count rows), and the panels that are open. Read fresh each time.
/// </summary>
sealed class YardView
{
    const float SEAT_RADIUS = 0.9f;
    const float BALLOON_REACH = 1.5f;

    readonly World _world;

    public YardView(World world) { _world = world; }

    public Game? Game => SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();
    public SceneObject? Player => SceneObject.FindWithTag(Tags.Player);
    public PlayerState State => PermanentStore.Instance.player;
    public int Money => State.stock?.money ?? 0;
    public int Capacity => State.maxTotalStock;

    public int Carried(ItemType type)
    {
        var items = State.stock?.fieldItems;
        int i = type.GetFieldItemIndex();
        return items != null && i >= 0 && i < items.Count ? items[i] : 0;
    }

    public int CarriedTotal
    {
        get
        {
            var items = State.stock?.fieldItems;
            if (items == null) return 0;
            int sum = 0;
            foreach (var n in items) sum += n;
            return sum;
        }
    }

    public int FreeCapacity => Math.Max(0, Capacity - CarriedTotal);

    public int RemainingGoal
    {
        get
        {
            var game = Game;
            if (game == null) return 0;
            game.AggregateRemainingRequiredItemCounts(_remaining);
            int sum = 0;
            foreach (var (_, count) in _remaining) sum += count;
            return sum;
        }
    }

    /// <summary>Where a tagged place is entered: the centre of its trigger volume, on the ground.</summary>
    public static Vector3 TriggerPoint(SceneObject o)
    {
        foreach (var c in o.GetComponents(Colliders))
        {
            if (!c.IsTrigger) continue;
            var p = o.Transform.TransformPoint(c.Center);
            return new Vector3(p.X, o.Transform.Position.Y, p.Z);
        }
        return o.Transform.Position;
    }

    /// <summary>Half the smaller horizontal side of the place's trigger box (how close counts as inside).</summary>
    public static float TriggerRadius(SceneObject o, float fallback)
    {
        foreach (var c in o.GetComponents(Colliders))
        {
            if (!c.IsTrigger) continue;
            if (c is BoxCollider box)
            {
                var s = box.Size * o.Transform.LossyScale;
                return MathF.Max(0.2f, MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Z)) / 2f);
            }
            if (c is SphereCollider sphere) return MathF.Max(0.2f, sphere.Radius);
        }
        return fallback;
    }

    /// <summary>The active objects with <paramref name="tag"/>; the list is reused by the next call.</summary>
    public List<SceneObject> Tagged(string tag) => SceneObject.FindAllWithTag(tag, _tagged);

    /// <summary>The first active object with <paramref name="tag"/>, or null.</summary>
    public static SceneObject? FirstTagged(string tag) => SceneObject.FindWithTag(tag);

    /// <summary>True when <paramref name="o"/> has a trigger collider that is enabled.</summary>
    public static bool HasEnabledTrigger(SceneObject o)
    {
        foreach (var c in o.GetComponents(Colliders))
            if (c.IsTrigger && c.Enabled) return true;
        return false;
    }

    // The bot runs on the main thread only; the lists are kept, not made anew, so its frames allocate nothing. They
    // start with room for the busiest yard (every place open, each stage's customers pooled), so that a crowd larger
    // than any before, late in a long game, grows none of them.
    const int ROOM = 256;
    static readonly List<Collider> Colliders = new(ROOM);
    readonly List<SceneObject> _tagged = new(ROOM);
    readonly List<(ItemType itemType, int count)> _remaining = new(ROOM);
    readonly List<(WaitingPlace, Vector3, bool)> _places = new(ROOM);
    readonly List<SceneObject> _chests = new(ROOM);
    readonly List<Collectable> _collectables = new(ROOM);
    readonly List<ItemCountRow> _rows = new(ROOM);
    static readonly List<Button> Buttons = new(ROOM);
    readonly List<SceneObject> _customerObjects = new(ROOM);
    readonly List<Vector3> _customers = new(ROOM);

    readonly List<(Vector3 position, Vector3 velocity)> _walking = new(ROOM);
    readonly Dictionary<SceneObject, (Vector3 position, double at, Vector3 velocity)> _lastSeen = new(ROOM);

    /// <summary>
    /// The customers that can be walked into (their body is solid while they walk to and from their seats), with the
    /// way they are going, from where each was last seen; the list is reused by the next call.
    /// </summary>
    public List<(Vector3 position, Vector3 velocity)> WalkingCustomers(double now)
    {
        _walking.Clear();
        foreach (var c in SceneObject.FindAllWithTag(Tags.Customer, _customerObjects))
        {
            var p = c.Transform.Position;
            var velocity = Vector3.Zero;
            if (_lastSeen.TryGetValue(c, out var seen))
            {
                double dt = now - seen.at;
                velocity = dt > 1e-4 ? Flat(p - seen.position) / (float)dt : seen.velocity;
                // A pooled customer starting over jumps back to the entrance: that is no walk.
                if (velocity.LengthSquared() > 100f) velocity = Vector3.Zero;
            }
            _lastSeen[c] = (p, now, velocity);
            if (c.GetComponent<Collider>() is { Enabled: true }) _walking.Add((p, velocity));
        }
        return _walking;
    }

    /// <summary>Forgets where the customers were (a new stage brings new ones).</summary>
    public void ForgetCustomers() => _lastSeen.Clear();

    /// <summary>Where the customers stand now; the list is reused by the next call.</summary>
    public List<Vector3> Customers()
    {
        _customers.Clear();
        foreach (var c in SceneObject.FindAllWithTag(Tags.Customer, _customerObjects)) _customers.Add(c.Transform.Position);
        return _customers;
    }

    /// <summary>The waiting places whose seat has a customer on it, with what they want; the list is reused by the next call.</summary>
    public List<(WaitingPlace place, Vector3 point, bool seated)> WaitingPlaces()
    {
        var customers = Customers();
        var list = _places;
        list.Clear();
        foreach (var o in Tagged(Tags.WaitingPlace))
        {
            var place = o.GetComponent<WaitingPlace>();
            if (place == null || !place.targetItemType.IsFieldItem()) continue;
            var point = TriggerPoint(o);
            // The serving spot is across the table from the seat: ask the place who sits there.
            var sitter = place.TargetCustomer;
            bool seated = !place.IsBlank && sitter != null && sitter.SceneObject.ActiveInHierarchy
                && AnyWithin(customers, sitter.Transform.Position, SEAT_RADIUS);
            list.Add((place, point, seated));
        }
        return list;
    }

    static bool AnyWithin(List<Vector3> points, Vector3 at, float radius)
    {
        foreach (var p in points)
            if (Flat(p - at).Length() < radius) return true;
        return false;
    }

    /// <summary>The item server handing out <paramref name="type"/>: the stage's active server whose source gives it.</summary>
    public SceneObject? ServerFor(ItemType type)
    {
        var game = Game;
        if (game == null) return null;
        foreach (var server in game.itemServers)
        {
            if (!SceneObject.Exists(server) || !server.ActiveInHierarchy) continue;
            foreach (var c in server.GetComponentsInChildren(_collectables))
                if (c.itemType == type && c.CompareTag(Tags.Collectable) && c.GetComponent<Collider>() is { IsTrigger: true }) return c.SceneObject;
        }
        return null;
    }

    /// <summary>
    /// The money a contribution area still asks for, read off the count row of the balloon above it, or null when the
    /// balloon shows none (the area is open, or waits for a grade the player does not have).
    /// </summary>
    public int? AskedMoney(SceneObject area)
    {
        var at = Flat(area.Transform.Position);
        ItemCountRow? best = null;
        float bestDistance = BALLOON_REACH;
        // Indexed: a foreach over the read-only list would box its enumerator.
        var canvases = _world.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || !canvas.IsActiveAndEnabled) continue;
            float d = Flat(canvas.Transform.Position - at).Length();
            if (d >= bestDistance) continue;
            foreach (var row in canvas.SceneObject.GetComponentsInChildren(_rows))
            {
                if (row.CurrentItemType != ItemType.Money || !row.SceneObject.ActiveInHierarchy) continue;
                if (row.GetComponentInParent<SalesGoalBalloon>() != null) continue;
                best = row;
                bestDistance = d;
                break;
            }
        }
        if (best == null) return null;
        return DigitsValue(best.CurrentText) is > 0 and var n ? n : null;
    }

    /// <summary>The number the digits of <paramref name="text"/> make, read together ("1,250" is 1250); null without digits or past the int range.</summary>
    internal static int? DigitsValue(string text)
    {
        long n = 0;
        bool any = false;
        foreach (char c in text)
        {
            if (!char.IsDigit(c)) continue;
            if (c is < '0' or > '9') return null;
            n = n * 10 + (c - '0');
            if (n > int.MaxValue) return null;
            any = true;
        }
        return any ? (int)n : null;
    }

    /// <summary>The player grade an area's padlock waits for, or none when it asks for money or nothing.</summary>
    public static int? GradeAsked(SceneObject area)
    {
        var a = area.GetComponent<ContributionArea>();
        if (a == null || a.contributeTarget == null || !a.contributeTarget.IsContributable) return null;
        return a.NextGradeUpTarget.target switch
        {
            GradeUpTarget.OpenCondition1 => 1,
            GradeUpTarget.OpenCondition2 => 2,
            GradeUpTarget.OpenCondition3 => 3,
            _ => null,
        };
    }

    /// <summary>Chests the player has not opened yet; the list is reused by the next call.</summary>
    public List<SceneObject> Chests()
    {
        var list = _chests;
        list.Clear();
        foreach (var o in Tagged(Tags.PlayerGradeUpArea))
            if (HasEnabledTrigger(o)) list.Add(o);
        return list;
    }

    /// <summary>The first pressable button of an open panel, or null.</summary>
    public static Button? OpenPanelButton(Behaviour? panel)
    {
        if (panel == null || panel.IsDestroyed || !panel.SceneObject.ActiveInHierarchy) return null;
        foreach (var b in panel.SceneObject.GetComponentsInChildren(Buttons))
            if (b.Interactable && b.IsActiveAndEnabled) return b;
        return null;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
