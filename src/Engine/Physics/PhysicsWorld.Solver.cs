/*
 * Moves one body through a step: MoveBody turns velocity, gravity and any move target into a
 * displacement, applies the horizontal part in short pieces with ResolveHorizontal after each,
 * then the vertical part with VerticalMove. All of this works on an offset; the transform and
 * shapes change only when MoveColliders commits it, and KeepInBounds checks the result last.
 * Sideways, a solid is a circle over a range of heights, tested against flat cross-sections by
 * Penetration and TrianglePenetration; vertically it is a single ray. The movers and statics from
 * BuildProxies must be in place first.
 */
using System.Numerics;

namespace ShopYard.Engine.Physics;

public sealed partial class PhysicsWorld
{
    const int MaxContacts = 8;
    /// <summary>
    /// Scratch list that Blocked, PushOut and CastSolid each clear and refill, so none of them may
    /// be called while another is still looping over it.
    /// </summary>
    readonly List<Collider> _solverCandidates = new();
    /// <summary>
    /// Indices into _movers of the current body's solid colliders; MoveBody fills it before
    /// Unstick, and the helpers down to KeepInBounds read it.
    /// </summary>
    readonly List<int> _bodySolids = new();
    /// <summary>
    /// Distinct push directions met during the current move, used afterwards to take the velocity
    /// that runs into them.
    /// </summary>
    readonly Vector2[] _contacts = new Vector2[MaxContacts];
    int _contactCount;
    /// <summary>
    /// Smallest foot radius of the current body, 0 when it has no solid collider; KeepInBounds uses
    /// it as its margin from the edge.
    /// </summary>
    float _stepRadius;

    void MoveBody(int bodyIndex, float dt)
    {
        var body = _stepBodies[bodyIndex];
        if (body.IsKinematic) { body.HasMoveTarget = false; return; }
        var cons = body.Constraints;
        bool fx = (cons & RigidbodyConstraints.FreezePositionX) != 0;
        bool fy = (cons & RigidbodyConstraints.FreezePositionY) != 0;
        bool fz = (cons & RigidbodyConstraints.FreezePositionZ) != 0;
        Vector3 v = body.Velocity;
        if (body.UseGravity) v += Gravity * dt;
        // Freezing comes after gravity, so a frozen axis never builds up speed.
        if (fx) v.X = 0f;
        if (fy) v.Y = 0f;
        if (fz) v.Z = 0f;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) v = Vector3.Zero;
        Vector3 requested = v * dt;
        if (body.HasMoveTarget)
        {
            // The target is used up even when it turns out not to be finite, so it acts for one
            // step. It adds to the displacement only and leaves the velocity alone.
            body.HasMoveTarget = false;
            var toTarget = body.MoveTarget - body.Transform.Position;
            if (float.IsFinite(toTarget.X) && float.IsFinite(toTarget.Y) && float.IsFinite(toTarget.Z)) requested += toTarget;
        }
        // Needed again because the move target may have added motion along a frozen axis.
        if (fx) requested.X = 0f;
        if (fy) requested.Y = 0f;
        if (fz) requested.Z = 0f;

        _bodySolids.Clear();
        float minRadius = float.PositiveInfinity;
        for (int i = 0; i < _moverCount; i++)
        {
            if (_movers[i].Body != bodyIndex || _movers[i].Trigger) continue;
            _bodySolids.Add(i);
            minRadius = MathF.Min(minRadius, FootRadius(_movers[i].Collider.Shape));
        }
        _stepRadius = float.IsPositiveInfinity(minRadius) ? 0f : minRadius;

        Vector3 offset;
        _contactCount = 0;
        // A body with nothing but triggers, or no colliders, goes straight where it was asked to.
        if (_bodySolids.Count == 0) offset = requested;
        else
        {
            offset = Vector3.Zero;
            // Must come before the move: Penetration chooses a box's exit side from where the
            // circle stood, which means little if it began inside.
            Unstick(body, ref offset);
            var move = new Vector2(requested.X, requested.Z);
            // Each part is at most half the smallest foot radius, so the circle cannot leap past
            // what it should meet. A radius of 0.3 and a move of 1 give 1 / 0.15 = 6.67, so 7
            // parts. Beyond 64 parts they grow longer instead. A body at rest still gets one part,
            // so overlaps are resolved even without motion.
            int n = (int)MathF.Ceiling(move.Length() / MathF.Max(0.5f * minRadius, 0.01f));
            n = Math.Clamp(n, 1, 64);
            var part = move / n;
            for (int s = 0; s < n; s++)
            {
                var from = offset;
                offset.X += part.X;
                offset.Z += part.Y;
                ResolveHorizontal(bodyIndex, ref offset, from, fx, fz);
            }
            // Done after the sideways move, so the floor or ceiling is looked for at the place the
            // body has reached.
            if (requested.Y != 0f)
            {
                float dy = requested.Y;
                float allowed = VerticalMove(bodyIndex, offset, dy);
                offset.Y += allowed;
                // Any change to the requested height means a floor or ceiling was met, so the fall
                // or rise ends here.
                if (allowed != dy) v.Y = 0f;
            }
            // Two passes, so that a corner's second wall cannot hand back motion into the first.
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < _contactCount; i++)
                {
                    var nrm = _contacts[i];
                    // Negative means the velocity points into the surface; only that component is
                    // removed, so the body slides. With velocity (-2, 1) and normal (1, 0), into
                    // is -2 and the result is (0, 1).
                    float into = v.X * nrm.X + v.Z * nrm.Y;
                    if (into < 0f) { v.X -= nrm.X * into; v.Z -= nrm.Y * into; }
                }
            // If some contact is still being run into, as in a narrow wedge, no sliding direction
            // was found and horizontal motion stops.
            for (int i = 0; i < _contactCount; i++)
                if (v.X * _contacts[i].X + v.Z * _contacts[i].Y < -1e-5f) { v.X = 0f; v.Z = 0f; break; }
        }
        // Unstick's offset ignores the constraints, and clipping against a slanted contact can put
        // speed back on a frozen axis, so both are cleared once more.
        if (fx) { offset.X = 0f; v.X = 0f; }
        if (fy) { offset.Y = 0f; v.Y = 0f; }
        if (fz) { offset.Z = 0f; v.Z = 0f; }

        // Stored before KeepInBounds, which zeroes the velocity if it has to put the body back.
        body.Velocity = v;
        if (offset != Vector3.Zero) MoveColliders(body, bodyIndex, offset);
        KeepInBounds(body, bodyIndex);
    }

    /// <summary>
    /// Commits an offset to the transform and to the body's cached shapes, triggers included. The
    /// position changes first, so that the version recorded below is the new one and UpdateShape
    /// does not recompute a shape that has already been shifted.
    /// </summary>
    void MoveColliders(Rigidbody body, int bodyIndex, Vector3 offset)
    {
        body.Transform.Position += offset;
        for (int i = 0; i < _moverCount; i++)
        {
            if (_movers[i].Body != bodyIndex) continue;
            var c = _movers[i].Collider;
            c.Shape.Translate(offset);
            // Meshes keep world vertices; let the next step rebuild them.
            if (c is MeshCollider) c.CachedTransformVersion = -1;
            else c.CachedTransformVersion = c.Transform.Version;
        }
    }

    /// <summary>A solid of the body, moved by <paramref name="offset"/>, as the solver sees it sideways: a circle over the heights ylo..yhi.</summary>
    void FootSlab(in WorldShape shape, Vector3 offset, out Vector2 c, out float r, out float ylo, out float yhi)
    {
        r = FootRadius(shape);
        c = new Vector2(shape.Center.X + offset.X, shape.Center.Z + offset.Z);
        // The bottom is raised by StepOffset so that obstacles lower than that do not block
        // sideways motion; VerticalMove can then lift the body onto them.
        ylo = shape.Min.Y + offset.Y + StepOffset;
        yhi = shape.Max.Y + offset.Y;
        // A solid shorter than StepOffset keeps a slab of zero height at its top.
        if (ylo > yhi) ylo = yhi;
    }

    /// <summary>
    /// Spheres and upright capsules have a true circular footprint. Anything else takes half the
    /// wider side of its bounds, so a box 1 by 0.4 counts as a circle of radius 0.5.
    /// </summary>
    static float FootRadius(in WorldShape s)
    {
        if (s.Kind == ShapeKind.Sphere) return s.Radius;
        if (s.Kind == ShapeKind.Capsule && MathF.Abs(s.P1.X - s.P0.X) < 1e-4f && MathF.Abs(s.P1.Z - s.P0.Z) < 1e-4f) return s.Radius;
        return MathF.Max(s.Max.X - s.Min.X, s.Max.Z - s.Min.Z) * 0.5f;
    }

    /// <summary>
    /// Pushes the body out of what it overlaps after one part of its move (<paramref name="from"/> is its offset before
    /// that part). Other bodies push first and at most half a foot radius each time, so a moving body can only crowd
    /// it; the solids have the last word, so it never ends up inside or beyond a wall however it is squeezed.
    /// </summary>
    void ResolveHorizontal(int bodyIndex, ref Vector3 offset, Vector3 from, bool fx, bool fz)
    {
        for (int iter = 0; iter < 4; iter++)
        {
            bool pushed = PushOut(bodyIndex, ref offset, from, fx, fz, bodies: true);
            // The non-short-circuit operator only joins the results: the solids are resolved even
            // when a body has already pushed.
            pushed |= PushOut(bodyIndex, ref offset, from, fx, fz, bodies: false);
            if (!pushed) return;
        }
        // Four rounds did not settle it, so other bodies are now ignored and only the solids go on
        // pushing.
        for (int iter = 0; iter < 4 && PushOut(bodyIndex, ref offset, from, fx, fz, bodies: false); iter++) { }
    }

    /// <summary>
    /// One pass over the body's solids, against either other bodies or statics. Candidates are
    /// gathered once per solid from its place at that moment; a push that brings it against
    /// something new is caught by the caller's next round.
    /// </summary>
    bool PushOut(int bodyIndex, ref Vector3 offset, Vector3 from, bool fx, bool fz, bool bodies)
    {
        bool pushed = false;
        for (int k = 0; k < _bodySolids.Count; k++)
        {
            ref var m = ref _movers[_bodySolids[k]];
            FootSlab(m.Collider.Shape, offset, out var c, out float r, out float ylo, out float yhi);
            // Where this solid stood before the current part of the move, from which Penetration
            // tells the side it came from.
            var was = new Vector2(m.Collider.Shape.Center.X + from.X, m.Collider.Shape.Center.Z + from.Z);
            var min = new Vector3(c.X - r, ylo, c.Y - r);
            var max = new Vector3(c.X + r, yhi, c.Y + r);

            _solverCandidates.Clear();
            if (bodies)
            {
                for (int j = 0; j < _moverCount; j++)
                {
                    ref var o = ref _movers[j];
                    if (o.Body != bodyIndex && !o.Trigger && BoundsTouch(o.Collider, min, max)) _solverCandidates.Add(o.Collider);
                }
            }
            else QueryStatics(min, max, _solverCandidates);
            for (int j = 0; j < _solverCandidates.Count; j++)
            {
                var other = _solverCandidates[j];
                // Statics include triggers, and a collider may have died since the lists were
                // built, so both are checked here.
                if (other.IsTrigger || !other.IsLive || !LayersCollide(m.Layer, other.SceneObject.Layer)) continue;
                if (other is MeshCollider mesh) { pushed |= PushOutOfMesh(mesh, ref c, r, ylo, yhi, ref offset, fx, fz); continue; }
                if (!Penetration(other.Shape, c, was, r, ylo, yhi, out var nrm, out float depth)) continue;
                // With a radius of 0.3, an overlap of 0.5 with another body moves this one only
                // 0.15 in a pass.
                if (bodies) depth = MathF.Min(depth, 0.5f * r);
                Push(ref c, ref offset, nrm, depth, fx, fz);
                pushed = true;
            }
        }
        return pushed;
    }

    /// <summary>
    /// Applies one push to both the circle and the offset, so the next candidate is tested from the
    /// corrected place. The normal is remembered unfrozen and only once; when the contact array is
    /// full the push still counts but its normal is not kept.
    /// </summary>
    void Push(ref Vector2 c, ref Vector3 offset, Vector2 nrm, float depth, bool fx, bool fz)
    {
        var d = nrm * depth;
        if (fx) d.X = 0f;
        if (fz) d.Y = 0f;
        c += d;
        offset.X += d.X;
        offset.Z += d.Y;
        for (int i = 0; i < _contactCount; i++)
            if (Vector2.DistanceSquared(_contacts[i], nrm) < 1e-6f) return;
        if (_contactCount < MaxContacts) _contacts[_contactCount++] = nrm;
    }

    /// <summary>How a circle of radius <paramref name="r"/> over heights ylo..yhi sinks into a shape's cross-section, and which way is out.</summary>
    /// <remarks>
    /// A box is left on the side the circle came from (<paramref name="was"/>, where it stood before this part of the
    /// move): a centre that has run past the middle of a thin wall would otherwise leave by the far face.
    /// </remarks>
    static bool Penetration(in WorldShape s, Vector2 c, Vector2 was, float r, float ylo, float yhi, out Vector2 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        if (s.Max.Y < ylo || s.Min.Y > yhi) return false;
        if (s.Kind == ShapeKind.Box)
        {
            // Two perpendicular ground directions for the box, with w turned to agree with its Z
            // axis; positions are then measured along them from the box's centre.
            var u = Flat(s.AxisX, s.AxisZ);
            var w = new Vector2(-u.Y, u.X);
            if (Vector2.Dot(w, Flat(s.AxisZ, s.AxisX)) < 0f) w = -w;
            // The box's shadow on the ground along u and w: exact for a box turned about y, a snug rectangle around a tilted one.
            float hx = Extent(s, u), hz = Extent(s, w);
            var centre = new Vector2(s.Center.X, s.Center.Z);
            var rel = c - centre;
            float lx = Vector2.Dot(rel, u), lz = Vector2.Dot(rel, w);
            var relWas = was - centre;
            float wx = Vector2.Dot(relWas, u), wz = Vector2.Dot(relWas, w);
            bool inside = MathF.Abs(lx) <= hx && MathF.Abs(lz) <= hz;
            // Catches a centre that jumped clean over the box: with hx = 0.1, going from -0.2 to
            // 0.2 never lands inside, yet it crossed.
            bool crossed = Crossed(wx, lx, hx, wz, lz, hz + r) || Crossed(wz, lz, hz, wx, lx, hx + r);
            if (!inside && !crossed)
            {
                // Ordinary contact: the centre is outside, so it is pushed away from the nearest
                // point of the rectangle.
                var q = centre + u * Math.Clamp(lx, -hx, hx) + w * Math.Clamp(lz, -hz, hz);
                return CircleOut(c, q, r, out normal, out depth);
            }
            // A box that only reaches the lowest quarter of the body is a floor the body has sunk into, not a
            // wall: shoving the body out sideways could carry it across the whole floor.
            if (s.Max.Y < ylo + (yhi - ylo) * 0.25f) return false;
            if (MathF.Abs(wx) > hx || MathF.Abs(wz) > hz)
            {
                // Out through the face it came in by: the one whose slab (grown by the radius) it entered last.
                float tx = EntryTime(wx, lx, hx + r), tz = EntryTime(wz, lz, hz + r);
                if (MathF.Abs(wx) > hx && (tx >= tz || MathF.Abs(wz) <= hz))
                {
                    // Worked example: hx = 0.1, r = 0.3, moving from -0.5 to 0.05. The sign is -1,
                    // the depth 0.1 + 0.3 + 0.05 = 0.45, and the centre returns to -0.4, just
                    // touching the face it came in by.
                    float sx = MathF.Sign(wx);
                    normal = u * sx; depth = hx + r - sx * lx;
                }
                else
                {
                    float sz = MathF.Sign(wz);
                    normal = w * sz; depth = hz + r - sz * lz;
                }
                return depth > 0f;
            }
            // The circle was already inside, or the caller passed the same point twice, so there
            // is no entry side and the nearest face is used.
            float px = hx - MathF.Abs(lx), pz = hz - MathF.Abs(lz);
            if (px <= pz) { normal = u * (lx >= 0f ? 1f : -1f); depth = px + r; }
            else { normal = w * (lz >= 0f ? 1f : -1f); depth = pz + r; }
            return true;
        }
        // Sphere or capsule: the part of its segment inside the slab, grown by the radius the slab still cuts.
        Vector3 a = s.P0, b = s.P1;
        // t0 to t1 is the stretch of the segment whose heights lie within the slab; t0 greater
        // than t1 means no part does, which the level-segment case sets by hand.
        float t0 = 0f, t1 = 1f;
        float dyAB = b.Y - a.Y;
        float rr = s.Radius;
        if (MathF.Abs(dyAB) > 1e-6f)
        {
            float ta = (ylo - a.Y) / dyAB, tb = (yhi - a.Y) / dyAB;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
        }
        else if (a.Y < ylo || a.Y > yhi) { t0 = 1f; t1 = 0f; }
        Vector3 p0, p1;
        if (t0 <= t1) { p0 = Vector3.Lerp(a, b, t0); p1 = Vector3.Lerp(a, b, t1); }
        else
        {
            // Only a rounded end reaches into the slab.
            Vector3 e = MathF.Abs(Gap(a.Y, ylo, yhi)) <= MathF.Abs(Gap(b.Y, ylo, yhi)) ? a : b;
            float gap = Gap(e.Y, ylo, yhi);
            if (gap >= rr) return false;
            // Radius of the rounded end's cross-section where the slab cuts it: a radius of 0.5
            // with a gap of 0.3 leaves 0.4.
            rr = MathF.Sqrt(rr * rr - gap * gap);
            p0 = p1 = e;
        }
        var closest = ClosestOnSegment2(new Vector2(p0.X, p0.Z), new Vector2(p1.X, p1.Z), c);
        return CircleOut(c, closest, r + rr, out normal, out depth);
    }

    // The move ran from one side of the slab |a| ≤ h to the other, within reach of the box along the other axis.
    static bool Crossed(float a0, float a1, float h, float b0, float b1, float reach)
    {
        if (MathF.Abs(a0) <= h || MathF.Sign(a0) == MathF.Sign(a1)) return false;
        // Fraction of the move at which the coordinate passes zero. The signs differ and a0 is not
        // zero, so the divisor cannot be zero. From -0.2 to 0.2 it is 0.5, and the other
        // coordinate is read at that moment.
        float t = a0 / (a0 - a1);
        return MathF.Abs(b0 + (b1 - b0) * t) <= reach;
    }

    // When, along the move from a to b (0 to 1), a coordinate came within ±e; 0 when it already was.
    static float EntryTime(float a, float b, float e)
    {
        // From -0.5 to 0.05 with e = 0.4, the start is 0.1 outside and the move closes 0.55,
        // giving about 0.18. A move that does not close in returns 1, the latest time.
        float outside = MathF.Abs(a) - e;
        if (outside <= 0f) return 0f;
        float closing = MathF.Sign(a) * (a - b);
        return closing > 1e-9f ? MathF.Min(1f, outside / closing) : 1f;
    }

    /// <summary>
    /// Half the width of the box's shadow along dir, summed from its three axes. Halves of 1 and 2
    /// in X and Y, tipped 30 degrees about z, give 0.87 + 1 = 1.87 along x.
    /// </summary>
    static float Extent(in WorldShape s, Vector2 dir) =>
        MathF.Abs(s.AxisX.X * dir.X + s.AxisX.Z * dir.Y) * s.Half.X +
        MathF.Abs(s.AxisY.X * dir.X + s.AxisY.Z * dir.Y) * s.Half.Y +
        MathF.Abs(s.AxisZ.X * dir.X + s.AxisZ.Z * dir.Y) * s.Half.Z;

    static float Gap(float y, float lo, float hi) => y < lo ? lo - y : y > hi ? y - hi : 0f;

    /// <summary>
    /// Ground direction of an axis as a unit vector. A nearly vertical axis has none worth using,
    /// so the fallback is flattened instead, and UnitX stands in if that fails too; the result is
    /// thus never a division by zero.
    /// </summary>
    static Vector2 Flat(Vector3 axis, Vector3 fallback)
    {
        var f = new Vector2(axis.X, axis.Z);
        if (f.LengthSquared() < 1e-6f) f = new Vector2(fallback.X, fallback.Z);
        return f.LengthSquared() < 1e-12f ? Vector2.UnitX : Vector2.Normalize(f);
    }

    /// <summary>
    /// Pushes a circle away from point q until it just touches it. Exact touching is not an
    /// overlap, and a centre lying on q has no direction of its own, so it leaves along +X.
    /// </summary>
    static bool CircleOut(Vector2 c, Vector2 q, float r, out Vector2 normal, out float depth)
    {
        var d = c - q;
        float len = d.Length();
        normal = default;
        depth = 0f;
        if (len >= r) return false;
        normal = len > 1e-6f ? d / len : Vector2.UnitX;
        depth = r - len;
        return true;
    }

    static Vector2 ClosestOnSegment2(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // A segment of almost no length is treated as its first point, avoiding a division by
        // zero.
        if (len < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
    }

    /// <summary>
    /// Resolves the triangles one after another, each from the place the previous push left the
    /// circle. A triangle whose heights meet the slab counts with its whole ground shadow, even
    /// where only part of it is that high.
    /// </summary>
    bool PushOutOfMesh(MeshCollider mesh, ref Vector2 c, float r, float ylo, float yhi, ref Vector3 offset, bool fx, bool fz)
    {
        var v = mesh.WorldVertices;
        var tris = mesh.Triangles;
        bool pushed = false;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // As unsigned, a negative index becomes huge, so one comparison skips indices off
            // either end.
            if ((uint)tris[i] >= v.Length || (uint)tris[i + 1] >= v.Length || (uint)tris[i + 2] >= v.Length) continue;
            Vector3 a = v[tris[i]], b = v[tris[i + 1]], d = v[tris[i + 2]];
            if (MathF.Max(a.Y, MathF.Max(b.Y, d.Y)) < ylo || MathF.Min(a.Y, MathF.Min(b.Y, d.Y)) > yhi) continue;
            Vector2 a2 = new(a.X, a.Z), b2 = new(b.X, b.Z), d2 = new(d.X, d.Z);
            if (c.X + r < MathF.Min(a2.X, MathF.Min(b2.X, d2.X)) || c.X - r > MathF.Max(a2.X, MathF.Max(b2.X, d2.X)) ||
                c.Y + r < MathF.Min(a2.Y, MathF.Min(b2.Y, d2.Y)) || c.Y - r > MathF.Max(a2.Y, MathF.Max(b2.Y, d2.Y))) continue;
            if (!TrianglePenetration(a2, b2, d2, c, r, out var nrm, out float depth)) continue;
            Push(ref c, ref offset, nrm, depth, fx, fz);
            pushed = true;
        }
        return pushed;
    }

    static bool TrianglePenetration(Vector2 a, Vector2 b, Vector2 d, Vector2 c, float r, out Vector2 normal, out float depth)
    {
        // The sign gives the winding, which lets the edge tests below work for either order of
        // corners. A vertical triangle casts only a line, has an area near zero, and is handled by
        // its edges alone.
        float area = Cross(b - a, d - a);
        if (MathF.Abs(area) > 1e-8f)
        {
            float s = MathF.Sign(area);
            float e0 = Cross(b - a, c - a) * s, e1 = Cross(d - b, c - b) * s, e2 = Cross(a - d, c - d) * s;
            if (e0 >= 0f && e1 >= 0f && e2 >= 0f)
            {
                // Inside: leave through the nearest edge.
                normal = default; depth = float.PositiveInfinity;
                EdgeOut(a, b, c, s, ref normal, ref depth);
                EdgeOut(b, d, c, s, ref normal, ref depth);
                EdgeOut(d, a, c, s, ref normal, ref depth);
                // From the edge distance to full clearance: a centre 0.1 inside with a radius of
                // 0.3 moves 0.4.
                depth += r;
                return true;
            }
        }
        // Centre outside the shadow, or no area: the nearest point on the three edges decides.
        var q = ClosestOnSegment2(a, b, c);
        var q1 = ClosestOnSegment2(b, d, c);
        if (Vector2.DistanceSquared(q1, c) < Vector2.DistanceSquared(q, c)) q = q1;
        var q2 = ClosestOnSegment2(d, a, c);
        if (Vector2.DistanceSquared(q2, c) < Vector2.DistanceSquared(q, c)) q = q2;
        return CircleOut(c, q, r, out normal, out depth);
    }

    /// <summary>
    /// Keeps this edge if it is nearer than the best so far. For corners (0,0), (1,0), (0,1) the
    /// sign is 1 and the first edge's outward normal is (0,-1), so a centre at (0.2, 0.1) is 0.1
    /// from it.
    /// </summary>
    static void EdgeOut(Vector2 a, Vector2 b, Vector2 c, float sign, ref Vector2 normal, ref float depth)
    {
        var e = b - a;
        float len = e.Length();
        if (len < 1e-8f) return;
        var outward = new Vector2(e.Y, -e.X) / len * sign;
        float dist = -Vector2.Dot(c - a, outward);
        if (dist < depth) { depth = dist; normal = outward; }
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>How far the body may move vertically this step: a floor under a solid collider's centre stops a fall (and lifts a body that stands in it), a ceiling stops a rise.</summary>
    float VerticalMove(int bodyIndex, Vector3 offset, float dy)
    {
        float allowed = dy;
        bool any = false;
        for (int k = 0; k < _bodySolids.Count; k++)
        {
            ref var m = ref _movers[_bodySolids[k]];
            ref readonly var shape = ref m.Collider.Shape;
            float bottom = shape.Min.Y + offset.Y, top = shape.Max.Y + offset.Y;
            var xz = new Vector3(shape.Center.X + offset.X, 0f, shape.Center.Z + offset.Z);
            if (dy < 0f)
            {
                // From half the body's height, so that a body sunk into a floor is lifted back onto it.
                float from = MathF.Max(bottom + StepOffset, (bottom + top) * 0.5f);
                var origin = new Vector3(xz.X, from, xz.Z);
                // The ray reaches from its start down to where the bottom would end, so it finds
                // only floors that matter to this fall.
                if (!CastSolid(bodyIndex, m.Layer, origin, -Vector3.UnitY, from - bottom - dy, out float t)) continue;
                // Change in height that sets the bottom on the floor. With bottom 1, start 1.5 and
                // a floor at 0.9, t is 0.6 and need is -0.1; a floor at 1.1 gives +0.1, a lift.
                float need = origin.Y - t - bottom;
                // Of several solids, the one needing the highest place decides.
                allowed = any ? MathF.Max(allowed, need) : MathF.Max(dy, need);
                any = true;
            }
            else
            {
                var origin = new Vector3(xz.X, top, xz.Z);
                if (!CastSolid(bodyIndex, m.Layer, origin, Vector3.UnitY, dy, out float t)) continue;
                // Rising, the ray starts at the top, so its length is the room left; the solid
                // with the least room decides.
                allowed = MathF.Min(allowed, t);
            }
        }
        return allowed;
    }

    /// <summary>
    /// Nearest hit among statics and other bodies' solids on layers that collide with this one; the
    /// body's own colliders are left out. When nothing is hit, best stays infinite and the result
    /// is false.
    /// </summary>
    bool CastSolid(int bodyIndex, int layer, Vector3 origin, Vector3 dir, float maxT, out float best)
    {
        best = float.PositiveInfinity;
        Vector3 end = origin + dir * maxT;
        Vector3 min = Vector3.Min(origin, end), max = Vector3.Max(origin, end);
        _solverCandidates.Clear();
        QueryStatics(min, max, _solverCandidates);
        for (int j = 0; j < _moverCount; j++)
        {
            ref var o = ref _movers[j];
            if (o.Body != bodyIndex && !o.Trigger && BoundsTouch(o.Collider, min, max)) _solverCandidates.Add(o.Collider);
        }
        for (int j = 0; j < _solverCandidates.Count; j++)
        {
            var other = _solverCandidates[j];
            if (other.IsTrigger || !other.IsLive || !LayersCollide(layer, other.SceneObject.Layer)) continue;
            if (RayShape(other, origin, dir, maxT, out float t, out _) && t < best) best = t;
        }
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>
    /// Dispatches on the cached shape, so callers must have it up to date. Any kind other than box,
    /// sphere or capsule is cast to a mesh, whose triangles are all tried for the smallest
    /// distance.
    /// </summary>
    static bool RayShape(Collider c, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        ref readonly var s = ref c.Shape;
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return Geometry.RayBox(s, o, d, maxT, out t, out normal);
            case ShapeKind.Sphere:
                normal = default;
                if (!Geometry.RaySphere(s.P0, s.Radius, o, d, maxT, out t)) return false;
                normal = Vector3.Normalize(o + d * t - s.P0);
                return true;
            case ShapeKind.Capsule:
                return Geometry.RayCapsule(s, o, d, maxT, out t, out normal);
            default:
                {
                    var mesh = (MeshCollider)c;
                    var v = mesh.WorldVertices;
                    var tris = mesh.Triangles;
                    t = float.PositiveInfinity; normal = default;
                    for (int i = 0; i + 2 < tris.Length; i += 3)
                    {
                        if ((uint)tris[i] >= v.Length || (uint)tris[i + 1] >= v.Length || (uint)tris[i + 2] >= v.Length) continue;
                        if (Geometry.RayTriangle(o, d, v[tris[i]], v[tris[i + 1]], v[tris[i + 2]], maxT, out float ti, out var ni) && ti < t) { t = ti; normal = ni; }
                    }
                    return !float.IsPositiveInfinity(t);
                }
        }
    }
}
