using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.Autoplay;

// The factory of the later stages: the bot takes its bundles once a few are waiting, walks carried carrots and milk
// through its receivers, and fetches more for it when the customers want nothing.
public sealed partial class AutoplayBot
{
    const int BUNDLES_WORTH_A_TRIP = 2;
    // Clear of the hall's walls for the character's body, and the corners to walk round by a little farther out.
    const float HALL_BODY = 0.35f;
    const float HALL_CORNER = 0.8f;
    // Room kept free of the factory's items, so that a factory that cannot be fed never leaves the customers unserved.
    const int ROOM_KEPT_FOR_CUSTOMERS = 1;

    const float LOOK_AGAIN_AFTER = 1f;

    int _hallCorner = -1;

    DonutsFactory? _factory;
    readonly List<FactorySourceReceiver> _receivers = new(16);

    double _factoryLookedFor = double.NegativeInfinity;

    // Asked every frame while steering: a stage without a factory is looked through again only now and then.
    DonutsFactory? Factory() => FindNowAndThen(ref _factory, ref _factoryLookedFor);

    /// <summary>
    /// The first <typeparamref name="T"/> under the scene's roots, kept once found; while there is none, the roots are
    /// looked through again only every <see cref="LOOK_AGAIN_AFTER"/>, and by index, since a foreach over the read-only
    /// list of roots would box its enumerator.
    /// </summary>
    T? FindNowAndThen<T>(ref T? found, ref double lookedFor) where T : Component
    {
        if (found != null && !found.IsDestroyed) return found;
        found = null;
        if (Now - lookedFor < LOOK_AGAIN_AFTER) return null;
        lookedFor = Now;
        var roots = _world.RootObjects;
        for (int i = 0; i < roots.Count && found == null; i++) found = roots[i].GetComponentInChildren<T>();
        return found;
    }

    /// <summary>Taking bundles and feeding what is carried (<paramref name="fetch"/> false), or fetching for the factory (true).</summary>
    BotTask? FactoryErrand(Vector3 position, bool fetch)
    {
        var factory = Factory();
        if (factory == null || !factory.SceneObject.ActiveInHierarchy || !factory.IsBuilt || factory.State is not { } state) return null;
        var controller = factory.controller;
        if (controller == null) return null;

        if (!fetch && factory.outlet != null && factory.ProductsWaiting >= BUNDLES_WORTH_A_TRIP)
        {
            var outlet = factory.outlet.SceneObject.Transform.Parent?.SceneObject ?? factory.outlet.SceneObject;
            if (Usable(outlet) != null) return Renew(TaskKind.Unload, outlet, YardView.TriggerPoint(outlet), 0.3f, false, default);
        }

        var max = factory.MaxStock;
        int best = -1, bestRoom = 0;
        var receivers = controller.SceneObject.Transform.Root.SceneObject.GetComponentsInChildren(_receivers);
        for (int i = 0; i < factory.SourceItemTypes.Count; i++)
        {
            int room = max.sources[i] - (i < state.stock.sources.Count ? state.stock.sources[i] : 0);
            var type = factory.SourceItemTypes[i];
            if (room <= 0) continue;
            if (!fetch && _view.Carried(type) > 0)
            {
                FactorySourceReceiver? receiver = null;
                for (int r = 0; r < receivers.Count && receiver == null; r++)
                    if (receivers[r].receiverIndex == i) receiver = receivers[r];
                if (receiver != null && Usable(receiver.SceneObject) != null)
                    return Renew(TaskKind.Feed, receiver.SceneObject, YardView.TriggerPoint(receiver.SceneObject), 0.3f, false, type);
            }
            if (room > bestRoom) { bestRoom = room; best = i; }
        }
        int free = _view.FreeCapacity - ROOM_KEPT_FOR_CUSTOMERS;
        if (!fetch || best < 0 || free <= 0) return null;
        var wanted = factory.SourceItemTypes[best];
        if (Usable(_view.ServerFor(wanted)) is not { } server) return null;
        return Fetch(server, wanted, _view.Carried(wanted) + Math.Min(bestRoom, free));
    }

    /// <summary>Whether a factory errand is over.</summary>
    bool FollowFactory(BotTask t)
    {
        if (t.Kind == TaskKind.Unload) return (Factory()?.ProductsWaiting ?? 0) == 0 || t.Arrived && Now - t.ArrivedAt > 2.0;
        int carried = _view.Carried(t.ItemType);
        if (carried == 0) return true;
        if (carried != t.CarriedAtStart) { t.CarriedAtStart = carried; t.LastChangeAt = Now; }
        return t.Arrived && Now - t.LastChangeAt > 1.5;
    }

    /// <summary>
    /// The built hall stands between the yard and its own receivers: a straight walk at them from the north runs into its
    /// wall, so the way goes by the corner of the hall that makes the shorter walk and is in sight.
    /// </summary>
    Vector3 AroundFactoryHall(Vector3 position, Vector3 target)
    {
        var hall = Factory()?.builtModel;
        if (hall == null || !hall.ActiveInHierarchy || !Blocked(hall, position, target, HALL_BODY))
        {
            _hallCorner = -1;
            return target;
        }
        int best = -1;
        float bestLength = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var corner = HallCorner(hall, i);
            if (Distance(position, corner) < 0.3f) continue;
            // Pressed against a wall, every corner looks blocked: then the shorter way along it.
            float length = Distance(position, corner) + WalkFromCorner(hall, i, target) + (Blocked(hall, position, corner, HALL_BODY) ? 100f : 0f);
            if (length < bestLength) { bestLength = length; best = i; }
        }
        if (best != _hallCorner)
        {
            // A new leg of the walk: the headway so far was toward another point.
            _hallCorner = best;
            _task.BestDistance = float.MaxValue;
            _task.LastProgressAt = Now;
        }
        return HallCorner(hall, best);
    }

    // From a corner the target is in sight, or it is round one more corner (the one along a side of the hall).
    static float WalkFromCorner(SceneObject hall, int i, Vector3 target)
    {
        var corner = HallCorner(hall, i);
        if (!Blocked(hall, corner, target, HALL_BODY)) return Distance(corner, target);
        float best = 1000f;
        for (int k = 1; k <= 2; k++)
        {
            var via = HallCorner(hall, i ^ k);
            if (!Blocked(hall, via, target, HALL_BODY)) best = MathF.Min(best, Distance(corner, via) + Distance(via, target));
        }
        return best;
    }

    static Vector3 HallCorner(SceneObject hall, int i)
    {
        var c = hall.Transform.Position;
        float x = FactoryArea.BuildingSize.X / 2f + HALL_CORNER, z = FactoryArea.BuildingSize.Z / 2f + HALL_CORNER;
        return new Vector3(c.X + (i % 2 == 0 ? -x : x), 0f, c.Z + (i < 2 ? -z : z));
    }

    /// <summary>Whether the flat segment from <paramref name="a"/> to <paramref name="b"/> passes through the hall widened by <paramref name="margin"/>.</summary>
    static bool Blocked(SceneObject hall, Vector3 a, Vector3 b, float margin) =>
        Blocked(hall.Transform.Position, FactoryArea.BuildingSize.X / 2f + margin, FactoryArea.BuildingSize.Z / 2f + margin, a, b);

    /// <summary>Whether the flat segment from <paramref name="a"/> to <paramref name="b"/> passes through the box of half sides <paramref name="hx"/>, <paramref name="hz"/> at <paramref name="c"/>.</summary>
    static bool Blocked(Vector3 c, float hx, float hz, Vector3 a, Vector3 b)
    {
        float t0 = 0f, t1 = 1f;
        return Slab(a.X - c.X, b.X - a.X, hx, ref t0, ref t1) && Slab(a.Z - c.Z, b.Z - a.Z, hz, ref t0, ref t1);
    }

    // One axis of a segment against a box centred on zero: narrows the part of the segment inside; false once nothing is.
    static bool Slab(float from, float delta, float half, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-6f) return MathF.Abs(from) < half;
        float a = (-half - from) / delta, b = (half - from) / delta;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 < t1;
    }
}
