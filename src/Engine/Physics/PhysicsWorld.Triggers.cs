/*
 * Finds the collider pairs that overlap in a step and tells both sides whether contact began, goes
 * on or ended. Each mover is tested against nearby statics and later movers, and AddPair stores
 * every hit under a key that ignores argument order. ReportTriggers then sorts the keys and merges
 * them with the previous step's sorted list to choose the phase that Dispatch sends. The two lists
 * swap at the end, so they must stay sorted and are reused from step to step.
 */
using System.Runtime.InteropServices;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Physics;

public sealed partial class PhysicsWorld
{
    struct Pair
    {
        public ulong Key;
        public Collider A, B;          // A was created first
        /// <summary>
        /// Null here means Dispatch has no second object to notify on that side.
        /// </summary>
        public SceneObject? BodyA, BodyB; // the bodies' objects when they differ from the colliders' own
    }

    List<Pair> _pairs = new();
    List<Pair> _previousPairs = new();
    readonly List<Collider> _triggerCandidates = new();
    static readonly Comparison<Pair> ByKey = (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>Finds this step's trigger pairs and reports them: exits first, then enters and stays, each in creation order.</summary>
    void ReportTriggers()
    {
        _pairs.Clear();
        for (int i = 0; i < _moverCount; i++)
        {
            ref var m = ref _movers[i];
            var mc = m.Collider;
            _triggerCandidates.Clear();
            QueryStatics(mc.Shape.Min, mc.Shape.Max, _triggerCandidates);
            for (int j = 0; j < _triggerCandidates.Count; j++)
            {
                var o = _triggerCandidates[j];
                // At least one of the two must be a trigger; solid contacts are not reported.
                if (!m.Trigger && !o.IsTrigger) continue;
                if (!LayersCollide(m.Layer, o.SceneObject.Layer) || !Geometry.Overlap(mc.Shape, o.Shape)) continue;
                AddPair(mc, _stepBodies[m.Body], o, null);
            }
            // Starting at i + 1 meets each pair of movers once.
            for (int j = i + 1; j < _moverCount; j++)
            {
                ref var o = ref _movers[j];
                if (o.Body == m.Body || (!m.Trigger && !o.Trigger)) continue;
                if (!LayersCollide(m.Layer, o.Layer) || !Geometry.Overlap(mc.Shape, o.Collider.Shape)) continue;
                AddPair(mc, _stepBodies[m.Body], o.Collider, _stepBodies[o.Body]);
            }
        }
        var current = CollectionsMarshal.AsSpan(_pairs);
        current.Sort(ByKey);
        var previous = CollectionsMarshal.AsSpan(_previousPairs);

        int p = 0, c = 0;
        // Both lists ascend, so one pass suffices: previous keys 5, 8 against current 5, 9 gives
        // an exit for 8, then a stay for 5 and an enter for 9.
        while (p < previous.Length)
        {
            while (c < current.Length && current[c].Key < previous[p].Key) c++;
            if (c >= current.Length || current[c].Key != previous[p].Key) Dispatch(previous[p], TriggerPhase.Exit);
            p++;
        }
        p = 0;
        for (c = 0; c < current.Length; c++)
        {
            while (p < previous.Length && previous[p].Key < current[c].Key) p++;
            bool known = p < previous.Length && previous[p].Key == current[c].Key;
            Dispatch(current[c], known ? TriggerPhase.Stay : TriggerPhase.Enter);
        }
        (_pairs, _previousPairs) = (_previousPairs, _pairs);
    }

    void AddPair(Collider x, Rigidbody xBody, Collider y, Rigidbody? yBody)
    {
        // A static passes a null body, so after the swap xBody can be null despite its type; the
        // check for BodyA relies on this. Serials 7 and 3 become 3 and 7, keyed 3 in the high half
        // and 7 in the low.
        if (x.Serial > y.Serial) { (x, y) = (y, x); (xBody, yBody) = (yBody!, xBody); }
        _pairs.Add(new Pair
        {
            Key = ((ulong)(uint)x.Serial << 32) | (uint)y.Serial,
            A = x,
            B = y,
            BodyA = xBody != null && xBody.SceneObject != x.SceneObject ? xBody.SceneObject : null,
            BodyB = yBody != null && yBody.SceneObject != y.SceneObject ? yBody.SceneObject : null,
        });
    }

    void Dispatch(in Pair pair, TriggerPhase phase)
    {
        _world.DispatchTrigger(pair.A.SceneObject, pair.B, phase);
        if (pair.BodyA != null) _world.DispatchTrigger(pair.BodyA, pair.B, phase);
        _world.DispatchTrigger(pair.B.SceneObject, pair.A, phase);
        if (pair.BodyB != null) _world.DispatchTrigger(pair.BodyB, pair.A, phase);
    }

    /// <summary>Trigger pairs found by the last step (for tests and debugging).</summary>
    internal int PairCount => _previousPairs.Count;
}
