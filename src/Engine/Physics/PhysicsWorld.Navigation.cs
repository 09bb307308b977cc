using System.Numerics;

namespace ShopYard.Engine.Physics;

// What a walkable grid needs from the colliders: which ones stand still, and whether a circle on the ground meets one.
public sealed partial class PhysicsWorld
{
    // Lent to a grid while it rebuilds: it has room for every collider, made as they register, so a rebuild in the
    // middle of play (a seat put in place, a lot opened) grows nothing.
    readonly List<Collider> _staticSolids = new();

    /// <summary>
    /// The live solid colliders that no body carries, shapes brought up to date, in a list of the world's that the
    /// next call fills again; <paramref name="stamp"/> changes whenever that set or one of their places or sizes changes.
    /// </summary>
    internal List<Collider> CollectStaticSolids(out long stamp)
    {
        _staticSolids.Clear();
        stamp = CollectStaticSolids(_staticSolids);
        return _staticSolids;
    }

    /// <summary>As <see cref="CollectStaticSolids(out long)"/>, appending to <paramref name="output"/>; returns the stamp.</summary>
    internal long CollectStaticSolids(List<Collider> output)
    {
        long stamp = 17;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive || c.IsTrigger || BodyOf(c) != null) continue;
            UpdateShape(c);
            output.Add(c);
            stamp = stamp * 31 + c.Serial;
            stamp = stamp * 31 + c.Transform.Version;
            stamp = stamp * 31 + c.PropsVersion;
        }
        return stamp;
    }

    /// <summary>A stamp of the static solids without collecting them (the same figure <see cref="CollectStaticSolids"/> returns).</summary>
    internal long StaticSolidsStamp()
    {
        long stamp = 17;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive || c.IsTrigger || BodyOf(c) != null) continue;
            stamp = stamp * 31 + c.Serial;
            stamp = stamp * 31 + c.Transform.Version;
            stamp = stamp * 31 + c.PropsVersion;
        }
        return stamp;
    }

    /// <summary>Whether a circle of radius <paramref name="r"/> at <paramref name="c"/>, spanning heights ylo..yhi, overlaps the collider's solid.</summary>
    internal static bool CircleMeets(Collider collider, Vector2 c, float r, float ylo, float yhi)
    {
        ref readonly var s = ref collider.Shape;
        if (s.Max.Y < ylo || s.Min.Y > yhi) return false;
        if (collider is MeshCollider mesh)
        {
            var v = mesh.WorldVertices;
            var tris = mesh.Triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                Vector3 a = v[tris[i]], b = v[tris[i + 1]], d = v[tris[i + 2]];
                if (MathF.Max(a.Y, MathF.Max(b.Y, d.Y)) < ylo || MathF.Min(a.Y, MathF.Min(b.Y, d.Y)) > yhi) continue;
                if (TrianglePenetration(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(d.X, d.Z), c, r, out _, out _)) return true;
            }
            return false;
        }
        return Penetration(s, c, c, r, ylo, yhi, out _, out _);
    }
}
