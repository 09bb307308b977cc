/*
 * Tests the code that rewrites meshes: recalculating normals from a corner angle, smoothing an
 * object's own copies, copying a mesh and turning one inside out for collision. The solver is
 * called directly on small meshes, while the components are added to scene objects and judged
 * after some frames by the mesh their filter holds. CornerNormal works out the fully averaged
 * normal separately and serves as the yardstick. Where collision matters, BodyAt supplies a moving
 * capsule.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Rendering;

namespace ShopYard.Gameplay.Tests;

/// <summary>
/// Each test makes its own world, and does so before creating any scene object of its own.
/// </summary>
public class MeshUtilityTests
{
    /// <summary>
    /// Returns the log sink along with the world, so a test can read back the warnings raised while
    /// it ran.
    /// </summary>
    static (World world, MemoryLogSink log) NewWorld()
    {
        var log = new MemoryLogSink();
        var w = new World(new WorldOptions { RethrowExceptions = true, LogSinks = new ILogSink[] { log } }).MakeCurrent();
        return (w, log);
    }

    static void Frames(World w, int n) { for (int i = 0; i < n; i++) w.Frame(1f / 60f); }

    /// <summary>
    /// The filter is handed the mesh itself, so two calls with one mesh make two objects that share
    /// it. The smoothing test depends on that.
    /// </summary>
    static (SceneObject obj, MeshFilter filter) Shown(Mesh mesh, string name = "Model")
    {
        var o = new SceneObject(name);
        var filter = o.AddComponent(new MeshFilter { SharedMesh = mesh });
        o.AddComponent(new MeshRenderer { Material = new Material("m", Color.White) });
        return (o, filter);
    }

    /// <summary>
    /// Neighbouring cube faces meet at 90°, so 60° leaves every edge hard and 100° smooths them
    /// all.
    /// </summary>
    [Theory]
    [InlineData(60f, false)]
    [InlineData(100f, true)]
    public void A_cube_keeps_flat_faces_below_the_corner_angle_and_averages_its_three_faces_above_it(float angle, bool averaged)
    {
        NewWorld();
        var cube = Primitives.Cube();
        NormalSolver.RecalculateNormals(cube, angle);

        Assert.Equal(24, cube.Normals.Length);
        // Read from a second cube, because the solver has already rewritten the normals of the
        // first.
        var faces = Primitives.Cube().Normals;
        for (int v = 0; v < 24; v++)
        {
            var p = cube.Vertices[v];
            var expected = averaged ? CornerNormal(cube, p) : faces[v];
            Assert.True(Vector3.Distance(expected, cube.Normals[v]) < 1e-5f, $"vertex {v} at {p}: expected {expected}, got {cube.Normals[v]}");
            // The yardstick is computed from the same winding, so a cube turned inside out could
            // match it. A proper corner normal gives about 0.82 to 0.87 here, a reversed one a
            // negative value.
            if (averaged) Assert.True(Vector3.Dot(cube.Normals[v], p) > 0.5f, $"vertex {v} at {p} does not point out of its corner: {cube.Normals[v]}");
        }
    }

    /// <summary>The normalised sum of the face normals of every triangle with a corner at <paramref name="p"/> (a quad's diagonal corners count twice).</summary>
    static Vector3 CornerNormal(Mesh mesh, Vector3 p)
    {
        // Each triangle adds a unit normal, so its area has no weight. A corner where just one
        // face's diagonal ends gets, for example, (2, 1, 1)/√6. Positions are compared exactly,
        // and p must belong to some triangle, since normalising a zero sum gives no usable
        // direction.
        var sum = Vector3.Zero;
        var v = mesh.Vertices;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
                if (v[t[i]] == p || v[t[i + 1]] == p || v[t[i + 2]] == p)
                    sum += Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
        }
        return Vector3.Normalize(sum);
    }

    /// <summary>
    /// The coordinate is scaled by 100,000 and rounded: 0.000004 becomes 0.4 and key 0, 0.000006
    /// becomes 0.6 and key 1.
    /// </summary>
    [Theory]
    [InlineData(0.000004f, 0L)]
    [InlineData(0.000006f, 1L)]
    [InlineData(0f, 0L)]
    [InlineData(0.000005f, 0L)]   // a half goes to the even neighbour
    public void Positions_are_keyed_on_a_grid_of_one_hundred_thousandth(float x, long key) =>
        Assert.Equal(key, NormalSolver.PositionKey.Of(new Vector3(x, 0f, 0f)).X);

    /// <summary>Two triangles folded 90° apart along the z axis; the fold's corner of the second one sits at <paramref name="x"/>.</summary>
    [Theory]
    [InlineData(0.000004f, true)]
    [InlineData(0.000006f, false)]
    public void Corners_smooth_together_only_when_their_keys_match(float x, bool shared)
    {
        NewWorld();
        // Vertices 0 and 3 are the two sides of the fold at the origin and differ only by x.
        // Vertices 1 and 5 coincide exactly.
        var mesh = new Mesh("fold")
        {
            Vertices = new[]
            {
                Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f),         // floor, facing up
                new Vector3(x, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 1f), // wall, facing +x
            },
            Triangles = new[] { 0, 1, 2, 3, 4, 5 },
        };
        // The fold is 90°, below the 120° limit, so only the position keys decide whether the
        // corners are smoothed together.
        NormalSolver.RecalculateNormals(mesh, 120f);
        var n0 = mesh.Normals[0];
        var n3 = mesh.Normals[3];
        // When the keys differ, each corner keeps its own face normal. The wall's tolerance is
        // wider because moving its corner by 0.000006 tilts the normal by about 0.0000085.
        if (shared) Assert.True(Vector3.Distance(n0, n3) < 1e-5f, $"{n0} vs {n3}");
        else Assert.True(Vector3.Distance(n0, Vector3.UnitY) < 1e-5f && Vector3.Distance(n3, Vector3.UnitX) < 1e-4f, $"{n0}, {n3}");
        // The shared corner at (0, 0, 1) is a key in both cases.
        Assert.True(Vector3.Distance(mesh.Normals[1], mesh.Normals[5]) < 1e-5f);
    }

    [Fact]
    public void Vertices_in_no_triangle_get_a_zero_normal_and_sub_meshes_smooth_across()
    {
        NewWorld();
        var cube = Primitives.Cube();
        var all = cube.Triangles;
        // The added point becomes vertex 24 and is used by no triangle, so it has no face to take
        // a normal from.
        var mesh = new Mesh("split") { Vertices = cube.Vertices.Append(new Vector3(5f, 5f, 5f)).ToArray() };
        // Half of the cube's twelve triangles go into each sub-mesh, so some corners have faces in
        // both.
        mesh.SetTriangles(all[..18], 0);
        mesh.SetTriangles(all[18..], 1);
        NormalSolver.RecalculateNormals(mesh, 100f);
        Assert.Equal(Vector3.Zero, mesh.Normals[24]);
        // CornerNormal sums over all sub-meshes, so a match means the solver did not stop at the
        // border between them.
        for (int v = 0; v < 24; v++)
            Assert.True(Vector3.Distance(CornerNormal(mesh, mesh.Vertices[v]), mesh.Normals[v]) < 1e-5f, $"vertex {v}");
    }

    /// <summary>
    /// Each row holds a label, the mesh and a piece of the expected warning. The property builds
    /// new meshes on each read, so normals written by a test do not carry over.
    /// </summary>
    public static TheoryData<string, Mesh, string> BadMeshes => new()
    {
        { "no triangles", new Mesh("empty") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } }, "has no triangles" },
        { "index out of range", new Mesh("far") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 7 } }, "index 7 outside" },
        { "NaN position", new Mesh("nan") { Vertices = new[] { Vector3.Zero, new Vector3(float.NaN, 0f, 0f), Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } }, "not a number" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_bad_mesh_keeps_its_normals_with_a_reason_and_makes_an_empty_collider(string what, Mesh mesh, string reason)
    {
        var (w, log) = NewWorld();
        var before = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        // The mesh gets a clone, so a change made in place would not alter the expected values as
        // well.
        mesh.Normals = (Vector3[])before.Clone();
        NormalSolver.RecalculateNormals(mesh, 60f);
        Assert.Equal(before, mesh.Normals);
        // One and the same warning has to give the reason and say that the normals were left
        // alone.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(reason) && e.Message.Contains("unchanged"));

        var wall = new SceneObject("Wall");
        var collider = wall.AddComponent(new MeshCollider { SharedMesh = mesh });
        // A body moves at the same spot for 0.2 s, so a broken position in the mesh would have the
        // chance to spread into the physics. Its x must stay finite.
        var (body, _, _) = BodyAt(Vector3.Zero, new Vector3(1f, 0f, 0f));
        for (int i = 0; i < 10; i++) w.Frame(0.02f);
        Assert.True(collider.IsEmpty, what);
        Assert.True(float.IsFinite(body.Transform.Position.X), what);
    }

    [Fact]
    public void Smoothing_changes_only_the_objects_own_copies_and_gives_the_shared_meshes_back_on_destroy()
    {
        var (w, _) = NewWorld();
        var shared = Primitives.Cube();
        // Cloned so that writing into the shared array would be noticed later.
        var flat = (Vector3[])shared.Normals.Clone();
        var (other, otherFilter) = Shown(shared, "Other");
        var (smoothed, filter) = Shown(shared, "Smoothed");
        var child = new SceneObject("Child");
        child.Transform.SetParent(smoothed.Transform, false);
        var childFilter = child.AddComponent(new MeshFilter { SharedMesh = shared });
        // The angle is set before the component is added, because smoothing happens on adding: the
        // checks below run without a frame in between.
        var smooth = new SmoothNormals { angle = 100f };
        smoothed.AddComponent(smooth);

        Assert.NotSame(shared, filter.SharedMesh);
        Assert.NotSame(shared, childFilter.SharedMesh);
        // The child's filter is covered as well, and each filter gets a copy of its own even
        // though both started from one mesh.
        Assert.NotSame(filter.SharedMesh, childFilter.SharedMesh);
        Assert.Equal(IndexFormat.UInt32, filter.SharedMesh!.IndexFormat);
        Assert.Equal(shared.Name, filter.SharedMesh.Name);
        // Finds the first of the cube's three vertices at this corner. Any of them would do, since
        // all three get the same averaged normal.
        var top = shared.Vertices.ToList().FindIndex(p => p == new Vector3(0.5f));
        Assert.True(Vector3.Distance(CornerNormal(shared, new Vector3(0.5f)), filter.SharedMesh.Normals[top]) < 1e-5f);
        Assert.Equal(flat, shared.Normals);
        Assert.Same(shared, otherFilter.SharedMesh);

        // Held on to here because the filter lets go of it, and the test still has to see it
        // destroyed.
        var copy = filter.SharedMesh;
        SceneObject.Destroy(smooth);
        // One frame is run so that the destruction has taken effect before the filters are
        // checked.
        Frames(w, 1);
        Assert.Same(shared, filter.SharedMesh);
        Assert.Same(shared, childFilter.SharedMesh);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(flat, shared.Normals);
        _ = other;
    }

    [Fact]
    public void Changing_the_angle_smooths_again_in_the_next_frame_but_a_change_within_the_tolerance_does_not()
    {
        var (w, _) = NewWorld();
        var (o, filter) = Shown(Primitives.Cube());
        var smooth = new SmoothNormals { angle = 60f };
        o.AddComponent(smooth);
        Frames(w, 2);
        var mesh = filter.SharedMesh!;
        // The mesh's version is the sign of rewriting: as long as the angle stays the same,
        // further frames must leave it alone.
        int version = mesh.Version;
        Frames(w, 3);
        Assert.Equal(version, mesh.Version);

        smooth.angle = 100f;
        Frames(w, 1);
        Assert.NotEqual(version, mesh.Version);
        // Reads the mesh object fetched before the change, so the existing copy must have been
        // smoothed again in place.
        Assert.True(Vector3.Distance(CornerNormal(mesh, mesh.Vertices[0]), mesh.Normals[0]) < 1e-5f);

        version = mesh.Version;
        // About 100.00005, a different float from 100, so a plain inequality test would smooth
        // again. The relative change is only half a millionth.
        smooth.angle = 100f * (1f + 5e-7f);
        Frames(w, 2);
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void CopyMesh_copies_every_attribute_and_names_the_missing_argument()
    {
        NewWorld();
        var source = new Mesh("src")
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ },
            Uv = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One },
            Uv2 = new[] { Vector2.One, Vector2.One, Vector2.Zero, Vector2.Zero },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Tangents = new[] { Vector4.UnitX, Vector4.UnitX, Vector4.UnitX, Vector4.UnitX },
            Colors32 = new[] { new Color32(1, 2, 3, 4), new Color32(5, 6, 7, 8), new Color32(9, 10, 11, 12), new Color32(13, 14, 15, 16) },
        };
        source.SetTriangles(new[] { 0, 1, 2 }, 0);
        source.SetTriangles(new[] { 0, 2, 3 }, 1);
        // Filled beforehand with nine vertices and a third sub-mesh, so anything left over from
        // the old content would show in the checks.
        var destination = new Mesh("old") { Vertices = new Vector3[9] };
        destination.SetTriangles(new[] { 1, 2, 3 }, 2);

        SmoothNormals.CopyMesh(source, destination);

        Assert.Equal("src", destination.Name);
        Assert.Equal(2, destination.SubMeshCount);
        Assert.Equal(source.GetTriangles(1), destination.GetTriangles(1));
        // Equal content is not enough: the arrays must be separate, or editing the copy would
        // change the source.
        Assert.NotSame(source.GetTriangles(0), destination.GetTriangles(0));
        Assert.Equal(source.Vertices, destination.Vertices);
        Assert.NotSame(source.Vertices, destination.Vertices);
        Assert.Equal(source.Uv2, destination.Uv2);
        Assert.Equal(source.Tangents, destination.Tangents);
        Assert.Equal(source.Colors32, destination.Colors32);
        // The parameter name tells which of the two arguments was missing, so the cases cannot be
        // confused.
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => SmoothNormals.CopyMesh(null!, destination)).ParamName);
        Assert.Equal("destination", Assert.Throws<ArgumentNullException>(() => SmoothNormals.CopyMesh(source, null!)).ParamName);
    }

    [Fact]
    public void An_inverted_box_replaces_the_old_collider_and_keeps_a_body_inside()
    {
        var (w, _) = NewWorld();
        var shared = Primitives.Cube();
        var (pen, filter) = Shown(shared, "Pen");
        pen.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // Scales the unit cube to 4 × 3 × 4, which puts the walls at x = ±2 and z = ±2 with the
        // body starting in the middle.
        pen.Transform.LocalScale = new Vector3(4f, 3f, 4f);
        pen.AddComponent(new BoxCollider());
        pen.AddComponent<ReverseMeshCollider>();
        var (body, rb, driver) = BodyAt(Vector3.Zero, new Vector3(6f, 0f, 2f));
        // Two seconds at this speed would carry a free body 12 units along x, far past the wall at
        // 2.
        for (int i = 0; i < 100; i++) w.Frame(0.02f);

        Assert.Null(pen.GetComponent<BoxCollider>());
        var collider = pen.GetComponent<MeshCollider>()!;
        Assert.Same(filter.SharedMesh, collider.SharedMesh);
        Assert.NotSame(shared, filter.SharedMesh);
        // Reversing the whole index list also reverses each triangle: 0, 1, 2, 3, 4, 5 becomes 5,
        // 4, 3, 2, 1, 0. This turns the faces inward.
        Assert.Equal(shared.Triangles.Reverse(), filter.SharedMesh!.Triangles);
        var p = body.Transform.Position;
        // The capsule's radius is 0.35, so it should stop near 1.65; the limit of 1.7 leaves a
        // little room for penetration.
        Assert.True(p.X < 2f - 0.3f && p.Z < 2f - 0.3f, $"the body left the pen: {p}");
        // Rules out an empty success, in which the body stayed inside only because it hardly
        // moved.
        Assert.True(p.X > 1.4f, $"the body never reached the wall: {p}");

        // Sends the same body to the opposite corner, so the other two walls are tried as well.
        driver.Target = new Vector3(-6f, 0f, -6f);
        for (int i = 0; i < 100; i++) w.Frame(0.02f);
        p = body.Transform.Position;
        Assert.True(p.X > -2f + 0.3f && p.Z > -2f + 0.3f, $"the body left the pen: {p}");
        _ = rb;
    }

    /// <summary>
    /// Makes an upright capsule whose foot is at the given point. Rotation and y are frozen, so it
    /// neither tips nor falls and moves only in the ground plane.
    /// </summary>
    static (SceneObject obj, Rigidbody body, Mover driver) BodyAt(Vector3 at, Vector3 velocity)
    {
        var o = new SceneObject("Body");
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        o.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.6f, Center = new Vector3(0f, 0.8f, 0f) });
        var d = o.AddComponent<Mover>();
        d.Target = velocity;
        return (o, rb, d);
    }

    /// <summary>
    /// Sets the velocity again in each physics step, so a wall that stops the body does not end the
    /// push. Target can be changed between frames to turn it round.
    /// </summary>
    sealed class Mover : Behaviour
    {
        public Vector3 Target;
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = Target;
    }
}
