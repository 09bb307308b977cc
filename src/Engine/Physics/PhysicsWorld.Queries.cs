/*
 * Answers ray and sphere queries by going through the registered colliders one by one, without the
 * broadphase. Each candidate is filtered by liveness, trigger flag and layer, then brought up to
 * date with UpdateShape before its geometry is tested, so the cheap tests spare the shape work.
 */
using System.Numerics;

namespace ShopYard.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Queries run at any point of the frame, so they look at every collider as it stands now rather than at the step's lists.

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparison also turns away a distance that is NaN.
        if (len < 1e-12f || !float.IsFinite(len) || !(maxDistance > 0f)) return false;
        Vector3 d = direction / len;
        // An infinite length would make the end point NaN on any axis where the direction is zero,
        // and the bounds test would then fail.
        float maxT = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        Vector3 end = origin + d * maxT;
        Vector3 min = Vector3.Min(origin, end), max = Vector3.Max(origin, end);
        float best = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive || (!includeTriggers && c.IsTrigger) || (layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            UpdateShape(c);
            if (!BoundsTouch(c, min, max)) continue;
            // On equal distances the collider earlier in the list is kept.
            if (!RayShape(c, origin, d, maxT, out float t, out var n) || t >= best) continue;
            best = t;
            hit = new RaycastHit { Point = origin + d * t, Normal = n, Distance = t, Collider = c };
        }
        return !float.IsPositiveInfinity(best);
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, bool includeTriggers = true)
    {
        int n = 0;
        // Counting first gives an array of the exact size; the second pass repeats the same tests
        // in the same order.
        for (int i = 0; i < _colliders.Count; i++) if (SphereTouches(_colliders[i], center, radius, layerMask, includeTriggers)) n++;
        var result = new Collider[n];
        n = 0;
        for (int i = 0; i < _colliders.Count; i++) if (SphereTouches(_colliders[i], center, radius, layerMask, includeTriggers)) result[n++] = _colliders[i];
        return result;
    }

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, bool includeTriggers = true)
    {
        int n = 0;
        // A full array ends the search, so a result equal to its length may mean that more were
        // touching.
        for (int i = 0; i < _colliders.Count && n < results.Length; i++)
            if (SphereTouches(_colliders[i], center, radius, layerMask, includeTriggers)) results[n++] = _colliders[i];
        return n;
    }

    bool SphereTouches(Collider c, Vector3 center, float radius, int layerMask, bool includeTriggers)
    {
        if (!c.IsLive || (!includeTriggers && c.IsTrigger) || (layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) return false;
        UpdateShape(c);
        return Geometry.OverlapSphere(c.Shape, center, radius);
    }
}
