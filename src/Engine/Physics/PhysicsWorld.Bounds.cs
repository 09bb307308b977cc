using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Physics;

// The last safety net: nothing the solver or a script does may leave a body inside a wall or outside the world for
// longer than one step.
public sealed partial class PhysicsWorld
{
    const float StuckDepth = 0.01f;
    const float SearchStep = 0.05f;
    const float SearchReach = 4f;
    const int SearchDirections = 16;
    const double RescueWarningInterval = 1.0;

    readonly List<Collider> _escapeCandidates = new();
    double _time;

    /// <summary>
    /// Where bodies may be. A body found outside after its step (or with a position that is not a number) is put back
    /// at the nearest free place inside, its velocity zeroed, with one warning. Null: anywhere.
    /// </summary>
    public BodyBounds? Bounds { get; set; }

    /// <summary>A body that starts its step inside a solid (one appeared around it, or a script put it there) first goes
    /// to the nearest free place, rather than being shoved out by the nearest face through whatever lies behind it.
    /// One found outside the bounds is left to <see cref="KeepInBounds"/>, which says so.</summary>
    void Unstick(Rigidbody body, ref Vector3 offset)
    {
        if (!Blocked(body, offset, bounds: false)) return;
        if (FindFreeSpot(body, offset, out var spot)) offset = spot;
    }

    /// <summary>True when the body's solids, moved by <paramref name="offset"/>, sink into a solid collider without a body, or (with <paramref name="bounds"/>) its position leaves the bounds.</summary>
    bool Blocked(Rigidbody body, Vector3 offset, bool bounds = true)
    {
        if (bounds && Bounds is { } b)
        {
            var p = body.Transform.Position + offset;
            if (p.X < b.Min.X || p.X > b.Max.X || p.Z < b.Min.Z || p.Z > b.Max.Z) return true;
        }
        for (int k = 0; k < _bodySolids.Count; k++)
        {
            ref var m = ref _movers[_bodySolids[k]];
            FootSlab(m.Collider.Shape, offset, out var c, out float r, out float ylo, out float yhi);
            _solverCandidates.Clear();
            QueryStatics(new Vector3(c.X - r, ylo, c.Y - r), new Vector3(c.X + r, yhi, c.Y + r), _solverCandidates);
            for (int j = 0; j < _solverCandidates.Count; j++)
            {
                var other = _solverCandidates[j];
                if (other.IsTrigger || !other.IsLive || !LayersCollide(m.Layer, other.SceneObject.Layer)) continue;
                if (other is MeshCollider mesh) { if (SinksIntoMesh(mesh, c, r, ylo, yhi)) return true; continue; }
                if (Penetration(other.Shape, c, c, r, ylo, yhi, out _, out float depth) && depth > StuckDepth) return true;
            }
        }
        return false;
    }

    bool SinksIntoMesh(MeshCollider mesh, Vector2 c, float r, float ylo, float yhi)
    {
        var v = mesh.WorldVertices;
        var tris = mesh.Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if ((uint)tris[i] >= v.Length || (uint)tris[i + 1] >= v.Length || (uint)tris[i + 2] >= v.Length) continue;
            Vector3 a = v[tris[i]], b = v[tris[i + 1]], d = v[tris[i + 2]];
            if (MathF.Max(a.Y, MathF.Max(b.Y, d.Y)) < ylo || MathF.Min(a.Y, MathF.Min(b.Y, d.Y)) > yhi) continue;
            if (TrianglePenetration(new(a.X, a.Z), new(b.X, b.Z), new(d.X, d.Z), c, r, out _, out float depth) && depth > StuckDepth) return true;
        }
        return false;
    }

    /// <summary>
    /// The nearest offset, from <paramref name="offset"/>, at which the body stands free: first the way out of each
    /// solid it is in, then rings of growing radius around it. Horizontal only; false when nothing within reach is free.
    /// </summary>
    bool FindFreeSpot(Rigidbody body, Vector3 offset, out Vector3 spot)
    {
        spot = offset;
        float best = float.PositiveInfinity;
        _escapeCandidates.Clear();
        for (int k = 0; k < _bodySolids.Count; k++)
        {
            ref var m = ref _movers[_bodySolids[k]];
            FootSlab(m.Collider.Shape, offset, out var c, out float r, out float ylo, out float yhi);
            QueryStatics(new Vector3(c.X - r, ylo, c.Y - r), new Vector3(c.X + r, yhi, c.Y + r), _escapeCandidates);
            for (int j = 0; j < _escapeCandidates.Count; j++)
            {
                var other = _escapeCandidates[j];
                if (other.IsTrigger || !other.IsLive || other is MeshCollider || !LayersCollide(m.Layer, other.SceneObject.Layer)) continue;
                if (!Penetration(other.Shape, c, c, r, ylo, yhi, out var nrm, out float depth)) continue;
                var candidate = offset + new Vector3(nrm.X, 0f, nrm.Y) * (depth + 1e-4f);
                float d = depth;
                if (d < best && !Blocked(body, candidate)) { best = d; spot = candidate; }
            }
            _escapeCandidates.Clear();
        }
        if (!float.IsPositiveInfinity(best)) return true;

        for (float radius = SearchStep; radius <= SearchReach; radius += SearchStep)
        {
            int directions = Math.Max(SearchDirections, (int)(radius / SearchStep) * 2);
            for (int i = 0; i < directions; i++)
            {
                float a = MathF.Tau * i / directions;
                var candidate = offset + new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
                if (!Blocked(body, candidate)) { spot = candidate; return true; }
            }
        }
        return false;
    }

    /// <summary>Puts a body found outside the bounds (or with no valid position) back at the nearest free place inside.</summary>
    void KeepInBounds(Rigidbody body, int bodyIndex)
    {
        if (Bounds is not { } b) return;
        var p = body.Transform.Position;
        bool finite = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
        if (finite && b.Contains(p))
        {
            body.LastInside = p;
            body.HasLastInside = true;
            return;
        }

        Vector3 target;
        if (!finite) target = body.HasLastInside ? body.LastInside : new Vector3((b.Min.X + b.Max.X) * 0.5f, b.Min.Y, (b.Min.Z + b.Max.Z) * 0.5f);
        else
        {
            float margin = _stepRadius;
            target = new Vector3(
                ClampInside(p.X, b.Min.X, b.Max.X, margin),
                p.Y < b.Min.Y || p.Y > b.Max.Y ? (body.HasLastInside ? body.LastInside.Y : Math.Clamp(p.Y, b.Min.Y, b.Max.Y)) : p.Y,
                ClampInside(p.Z, b.Min.Z, b.Max.Z, margin));
        }
        // The colliders' shapes follow the body while the free place is looked for.
        var jump = finite ? target - p : Vector3.Zero;
        if (!finite) body.Transform.Position = target;
        if (jump != Vector3.Zero) MoveColliders(body, bodyIndex, jump);
        else if (!finite) RefreshShapes(bodyIndex);
        if (Blocked(body, Vector3.Zero) && FindFreeSpot(body, Vector3.Zero, out var spot)) MoveColliders(body, bodyIndex, spot);
        body.Velocity = Vector3.Zero;
        body.LastInside = body.Transform.Position;
        body.HasLastInside = true;

        if (_time - body.LastRescueAt >= RescueWarningInterval)
            _world.Logger.Write(LogLevel.Warning, FormattableString.Invariant(
                $"Physics: '{body.SceneObject.Name}' was outside the world at ({p.X:F2}, {p.Y:F2}, {p.Z:F2}); put back at ({body.Transform.Position.X:F2}, {body.Transform.Position.Y:F2}, {body.Transform.Position.Z:F2})."));
        body.LastRescueAt = _time;
    }

    static float ClampInside(float x, float min, float max, float margin)
    {
        if (max - min < 2f * margin) return (min + max) * 0.5f;
        return Math.Clamp(x, min + margin, max - margin);
    }

    void RefreshShapes(int bodyIndex)
    {
        for (int i = 0; i < _moverCount; i++)
            if (_movers[i].Body == bodyIndex) UpdateShape(_movers[i].Collider);
    }
}
