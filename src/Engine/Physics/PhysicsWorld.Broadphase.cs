/*
 * Sorts the step's live objects into lists that can be searched quickly. BuildProxies gives each
 * live body an index, files that body's colliders as movers and the rest as statics, then sorts
 * the statics by left edge. QueryStatics relies on that order: it finds the first collider that
 * could reach the box and walks right until none can. A static's shape must therefore keep its
 * left edge between the two, or the search may miss it.
 */
using System.Numerics;

namespace ShopYard.Engine.Physics;

public sealed partial class PhysicsWorld
{
    const float BigWidth = 6f;

    struct Mover
    {
        public Collider Collider;
        public int Body;
        public int Layer;
        public bool Trigger;
    }

    // Bodies and their colliders of this step, in creation order.
    Rigidbody[] _stepBodies = new Rigidbody[16];
    int _bodyCount;
    Mover[] _movers = new Mover[32];
    int _moverCount;

    // Live colliders without a body, sorted by the left edge of their bounds; wide ones are also listed apart.
    readonly List<Collider> _statics = new();
    readonly List<Collider> _bigStatics = new();
    /// <summary>
    /// Widest of the statics not counted as big; it bounds how far left of a box QueryStatics has
    /// to start.
    /// </summary>
    float _maxSmallWidth;

    void BuildProxies()
    {
        _bodyCount = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            // Cleared first, so that a collider whose body is not live fails the index test below
            // and is listed as a static.
            b.StepIndex = -1;
            if (!b.IsLive) continue;
            if (_bodyCount == _stepBodies.Length) Array.Resize(ref _stepBodies, _bodyCount * 2);
            b.StepIndex = _bodyCount;
            _stepBodies[_bodyCount++] = b;
        }

        _moverCount = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive) continue;
            UpdateShape(c);
            var body = BodyOf(c);
            if (body != null && body.StepIndex >= 0)
            {
                if (_moverCount == _movers.Length) Array.Resize(ref _movers, _moverCount * 2);
                _movers[_moverCount++] = new Mover { Collider = c, Body = body.StepIndex, Layer = c.SceneObject.Layer, Trigger = c.IsTrigger };
            }
            else c.StaticStamp = _stepIndex;
        }

        // Keep last step's order so that the insertion sort below only does the little work that moved objects need.
        int w = 0;
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            // A collider without this step's stamp is gone or now moves with a live body; dropping
            // its flag lets it be listed again if it comes back.
            if (c.StaticStamp == _stepIndex) _statics[w++] = c; else c.InStaticList = false;
        }
        _statics.RemoveRange(w, _statics.Count - w);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.StaticStamp == _stepIndex && !c.InStaticList) { c.InStaticList = true; _statics.Add(c); }
        }
        for (int i = 1; i < _statics.Count; i++)
        {
            var c = _statics[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _statics[j])) { _statics[j + 1] = _statics[j]; j--; }
            _statics[j + 1] = c;
        }
        _bigStatics.Clear();
        _maxSmallWidth = 0f;
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            float width = c.Shape.Max.X - c.Shape.Min.X;
            if (width > BigWidth) _bigStatics.Add(c);
            else if (width > _maxSmallWidth) _maxSmallWidth = width;
        }
    }

    /// <summary>
    /// Serial breaks ties, so colliders with equal left edges have one definite order.
    /// </summary>
    static bool Before(Collider a, Collider b) =>
        a.Shape.Min.X < b.Shape.Min.X || (a.Shape.Min.X == b.Shape.Min.X && a.Serial < b.Serial);

    /// <summary>Appends the live static colliders whose bounds touch the box.</summary>
    void QueryStatics(Vector3 min, Vector3 max, List<Collider> output)
    {
        for (int i = 0; i < _bigStatics.Count; i++)
        {
            var c = _bigStatics[i];
            if (BoundsTouch(c, min, max)) output.Add(c);
        }
        // A small collider starting left of this ends before the box begins. With a widest small
        // width of 2 and a box from x = 10 the search starts at 8; a floor 30 wide starting at -5
        // would be passed over, hence the separate big list.
        float from = min.X - _maxSmallWidth;
        int lo = 0, hi = _statics.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_statics[mid].Shape.Min.X < from) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c.Shape.Min.X > max.X) break;
            if (c.Shape.Max.X - c.Shape.Min.X > BigWidth) continue;
            if (BoundsTouch(c, min, max)) output.Add(c);
        }
    }

    static bool BoundsTouch(Collider c, Vector3 min, Vector3 max) =>
        c.Shape.Min.X <= max.X && c.Shape.Max.X >= min.X && c.Shape.Min.Y <= max.Y && c.Shape.Max.Y >= min.Y && c.Shape.Min.Z <= max.Z && c.Shape.Max.Z >= min.Z;
}
