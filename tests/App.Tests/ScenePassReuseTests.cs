/*
 * Compares parts of the scene pass that have seen earlier frames with a result worked out afresh.
 * The collection tests warm up a FrameCollection, change the scene, collect again and match it
 * against Expected and ExpectedShadows, which read the renderers directly; two of them also demand
 * that no memory is allocated. The layer test checks when a StaticLayer lets go of a renderer, and
 * the stream test sets a used MeshStream beside a new one, fed from native memory by NativeCube.
 * Sharing an xunit collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;
using ShopYard.Tests;

namespace ShopYard.App.Tests;

/// <summary>
/// What the scene pass keeps from one frame to the next (a renderer's placement and batch, the static layer's record
/// of it, the stream's vertices of an instance) must never outlive a change: after any change the frame holds exactly
/// what a pass that kept nothing would make. Headless: no GL call is made by these parts.
/// </summary>
[Collection(GameState.Name)]
public unsafe class ScenePassReuseTests
{
    /// <summary>
    /// One case for each kind of input a cached placement or batch depends on: the transform chain,
    /// the material's values, the mesh and its contents, the body at the root, and visibility. A
    /// new cached input needs a case here, in the theory's rows and in the switch.
    /// </summary>
    public enum Change
    {
        Nothing, Moves, ParentMoves, Reparented, ParentRescaled, Recoloured, Reshaded, Outlined, Dissolving,
        MeshSwapped, MeshEdited, MaterialSwapped, BodyAdded, Hidden,
    }

    [Theory]
    [InlineData(Change.Nothing)]
    [InlineData(Change.Moves)]
    [InlineData(Change.ParentMoves)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.ParentRescaled)]
    [InlineData(Change.Recoloured)]
    [InlineData(Change.Reshaded)]
    [InlineData(Change.Outlined)]
    [InlineData(Change.Dissolving)]
    [InlineData(Change.MeshSwapped)]
    [InlineData(Change.MeshEdited)]
    [InlineData(Change.MaterialSwapped)]
    [InlineData(Change.BodyAdded)]
    [InlineData(Change.Hidden)]
    public void After_a_change_the_collection_holds_what_the_renderers_show_now(Change change)
    {
        var world = DrawingRoom.World(4f, new Vector3(0f, 12f, -10f), Vector3.Zero);
        var holder = new SceneObject(world, "Holder");
        var other = new SceneObject(world, "Other");
        // Other stands 3 units off, so that moving the cube from one parent to the other changes
        // its place in the world.
        other.Transform.Position = new Vector3(0f, 0f, 3f);
        var material = new Material("Red", new Color(0.9f, 0.2f, 0.1f));
        var cube = MeshObject.Create("Cube", Primitives.Cube(), material, holder.Transform, new Vector3(1f, 0.5f, 0f), new Vector3(0.5f)).GetComponent<MeshRenderer>()!;
        var sphere = MeshObject.Create("Ball", Primitives.Sphere(), new Material("Blue", new Color(0.1f, 0.2f, 0.9f)), holder.Transform, new Vector3(-1f, 0.5f, 0f), new Vector3(0.7f)).GetComponent<MeshRenderer>()!;
        var view = new ViewCull(world.MainCamera!, DrawingRoom.Width, DrawingRoom.Height, cull: false);
        var collection = new FrameCollection();
        // Several frames without a change fill the caches first; with a fresh collection the test
        // would pass even if nothing were ever refreshed.
        for (int i = 0; i < 3; i++) collection.Collect(world, view);

        switch (change)
        {
            case Change.Moves: cube.Transform.Position += new Vector3(0.25f, 0f, 0f); break;
            case Change.ParentMoves: holder.Transform.Position += new Vector3(0f, 0f, 1f); break;
            // The local placement is kept, so the cube goes from z = 0 to z = 3 in the world
            // without its own local values changing.
            case Change.Reparented: cube.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case Change.ParentRescaled: holder.Transform.LocalScale = new Vector3(2f); break;
            // The material itself is altered, not replaced, so the renderer still points at the
            // same object and a check by reference would miss it.
            case Change.Recoloured: material.Color = new Color(0.2f, 0.9f, 0.3f); break;
            case Change.Reshaded: material.Shading = ShadingMode.Unlit; break;
            case Change.Outlined: material.Outline = true; break;
            case Change.Dissolving: material.SetFloat(Material.DissolveProperty, 0.5f); break;
            case Change.MeshSwapped: cube.Filter!.SharedMesh = Primitives.Cylinder(); break;
            case Change.MeshEdited:
                var mesh = cube.Filter!.SharedMesh!;
                mesh.Vertices = mesh.Vertices.Select(v => v * 2f).ToArray();
                // MarkChanged goes with the new vertices: the mesh object stays the same, and its
                // version is what tells a cache that the contents differ.
                mesh.MarkChanged();
                break;
            case Change.MaterialSwapped: cube.Material = sphere.Material; break;
            // The body goes on the root, not on the renderers, yet it is what makes both of them
            // cast a body shadow.
            case Change.BodyAdded: holder.AddComponent<Rigidbody>(); break;
            case Change.Hidden: cube.Enabled = false; break;
        }
        collection.Collect(world, view);

        // Both lists are sorted, so the order of batches is free, but a missing, doubled or stale
        // entry fails.
        Assert.Equal(Expected(world), Collected(collection));
        Assert.Equal(ExpectedShadows(world), collection.BodyShadows.Select(kv => (kv.Key.Name, kv.Value)).OrderBy(x => x.Name).ToList());
    }

    // Every visible renderer as a pass that keeps nothing sees it: mesh, shading, dissolve step, model and colour.
    static List<string> Expected(World world)
    {
        var all = new List<string>();
        foreach (var r in world.Renderables.VisibleMeshes)
        {
            var m = r.Transform.LocalToWorldMatrix;
            // Mirrors the matrix along Z on both sides, which turns the engine's handedness into
            // the one drawn with. Entries with Z in just one of row and column change sign, so a
            // translation of z = 3 becomes -3, while M33 would flip twice and stays.
            m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
            m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
            var mat = r.Material!;
            var c = mat.Color;
            // The dissolve value is rounded to steps of 1/64, as batches are kept by step: 3/128
            // is 1.5 steps, which rounds to 2 and gives 0.03125.
            all.Add(Describe(r.Filter!.SharedMesh!, mat.Shading, MathF.Round(mat.GetFloat(Material.DissolveProperty) * 64f) / 64f, m, new Vector4(c.R, c.G, c.B, c.A)));
            // An outline is an additional entry with the same mesh and model, in a darkened form
            // of the material's colour. It has neither shading nor dissolve, hence null and 0.
            if (mat.Outline) all.Add(Describe(r.Filter!.SharedMesh!, null, 0f, m, new Vector4(c.R * 0.35f, c.G * 0.3f, c.B * 0.35f, c.A)));
        }
        all.Sort(StringComparer.Ordinal);
        return all;
    }

    /// <summary>
    /// Flattens batches and outlines into the same text form as Expected. Items is read only up to
    /// Count, because reused storage may be longer than what this frame filled.
    /// </summary>
    static List<string> Collected(FrameCollection collection)
    {
        var all = new List<string>();
        foreach (var b in collection.Batches)
            for (int i = 0; i < b.Count; i++) all.Add(Describe(b.Mesh, b.Shading, b.Dissolve, b.Items[i].Model, b.Items[i].Color));
        foreach (var o in collection.Outlines)
            for (int i = 0; i < o.Count; i++) all.Add(Describe(o.Mesh, null, 0f, o.Items[i].Model, o.Items[i].Color));
        all.Sort(StringComparer.Ordinal);
        return all;
    }

    /// <summary>
    /// Hash and version together catch both a swapped mesh and one edited in place. The numbers are
    /// compared as printed, without a tolerance, so Expected must do its arithmetic as the
    /// collection does.
    /// </summary>
    static string Describe(Mesh mesh, ShadingMode? shading, float dissolve, Matrix4x4 model, Vector4 colour) =>
        $"{mesh.GetHashCode()}@{mesh.Version} {shading?.ToString() ?? "outline"} {dissolve} {model} {colour}";

    /// <summary>
    /// Works out one shadow radius for each root that has a Rigidbody, under the root's name, so
    /// roots in a test need different names.
    /// </summary>
    static List<(string, float)> ExpectedShadows(World world)
    {
        var shadows = new Dictionary<string, float>();
        foreach (var r in world.Renderables.VisibleMeshes)
        {
            var root = r.Transform.Root.SceneObject;
            if (!r.CastShadow || root.GetComponent<Rigidbody>() == null) continue;
            var (min, max) = r.Filter!.SharedMesh!.Bounds;
            var s = r.Transform.LossyScale;
            // The wider of the two ground extents counts, times 0.9: a mesh 1 wide at scale 0.7
            // gives 0.63. Abs keeps a mirrored scale from giving a negative size.
            float radius = MathF.Max(MathF.Abs((max.X - min.X) * s.X), MathF.Abs((max.Z - min.Z) * s.Z)) * 0.9f;
            // Several renderers under one root share a single shadow, and the largest radius wins.
            shadows[root.Name] = MathF.Max(radius, shadows.GetValueOrDefault(root.Name));
        }
        return shadows.Select(kv => (kv.Key, kv.Value)).OrderBy(x => x.Key).ToList();
    }

    // A pooled object that comes out for the first time long after the scene was loaded finds its cache made.
    [Fact]
    public void A_pooled_object_shown_for_the_first_time_costs_the_collection_no_allocation()
    {
        var world = DrawingRoom.World(4f, new Vector3(0f, 12f, -10f), Vector3.Zero);
        // A pool's copies share their mesh and material with what is out already, so their batch is there too.
        var cube = Primitives.Cube();
        var grey = new Material("Grey", new Color(0.5f, 0.5f, 0.5f));
        var pooled = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            var o = MeshObject.Create("Pooled", cube, grey, null, new Vector3(i, 0.5f, 0f), Vector3.One);
            // Switched off before the first Collect, so the warm-up frames never see the object
            // shown.
            o.SetActive(false);
            pooled.Add(o);
        }
        MeshObject.Create("Floor", cube, grey, null, Vector3.Zero, new Vector3(10f, 0.1f, 10f));
        var view = new ViewCull(world.MainCamera!, DrawingRoom.Width, DrawingRoom.Height);
        var collection = new FrameCollection();
        for (int i = 0; i < 3; i++) collection.Collect(world, view);
        // Each try shows another one for the first time (the least of the readings, as a write-off only adds).
        int next = 0;
        // SetActive is outside the measured part, so only the collection's own work counts. There
        // is one try for each pooled object, since an object can be shown for the first time only
        // once.
        long bytes = ThreadAllocations.Fewest(pooled.Count, () =>
        {
            pooled[next++].SetActive(true);
            return ThreadAllocations.During(() => collection.Collect(world, view));
        });
        Assert.True(bytes == 0, $"a frame where a pooled object first showed allocated {bytes} B");
        // By now the tries have switched on all four pooled objects, which with the floor makes
        // five drawn.
        Assert.Equal(pooled.Count + 1, collection.Drawn);
    }

    // An area fading in moves its materials' cut-off on a step every frame or two: last frame's batches serve this
    // frame's steps, so a fade under way allocates nothing, and every frame still holds what the renderers show.
    [Fact]
    public void A_fade_through_the_cut_off_reuses_its_batches_and_shows_each_step()
    {
        var world = DrawingRoom.World(4f, new Vector3(0f, 12f, -10f), Vector3.Zero);
        var fading = new Material("Fading", new Color(0.9f, 0.6f, 0.2f));
        var lagging = new Material("Lagging", new Color(0.2f, 0.6f, 0.9f));
        MeshObject.Create("Wall", Primitives.Cube(), fading, null, new Vector3(1f, 0.5f, 0f), Vector3.One);
        MeshObject.Create("Post", Primitives.Cylinder(), fading, null, new Vector3(-1f, 0.5f, 0f), Vector3.One);
        MeshObject.Create("Sign", Primitives.Cube(), lagging, null, new Vector3(0f, 0.5f, 2f), Vector3.One);
        MeshObject.Create("Floor", Primitives.Cube(), new Material("Grey", new Color(0.5f, 0.5f, 0.5f)), null, Vector3.Zero, new Vector3(10f, 0.1f, 10f));
        var view = new ViewCull(world.MainCamera!, DrawingRoom.Width, DrawingRoom.Height, cull: false);
        var collection = new FrameCollection();
        long most = 0;
        int worst = -1;
        // The two fades run at different speeds, ending at frames 128 and 160, so their steps
        // drift apart while sharing one collection. The frames up to 170 check that it settles
        // once both stay at 1.
        for (int frame = 0; frame <= 170; frame++)
        {
            fading.SetFloat(Material.DissolveProperty, Math.Min(1f, frame / 128f));
            lagging.SetFloat(Material.DissolveProperty, Math.Min(1f, frame / 160f));
            long bytes = ThreadAllocations.During(() => collection.Collect(world, view));
            // The first four frames may allocate while the batches are made, but what they hold is
            // still checked below.
            if (frame >= 4 && bytes > most) (most, worst) = (bytes, frame);
            // Comes after the measurement, as building these lists of strings allocates heavily.
            Assert.Equal(Expected(world), Collected(collection));
        }
        Assert.True(most == 0, $"frame {worst} of the fade allocated {most} B");
    }

    /// <summary>
    /// What befalls a held renderer: two changes from above it, one assignment that changes
    /// nothing, and an explicit clearing of the layer.
    /// </summary>
    public enum LayerEvent { ParentMoves, ParentRescaled, SameColourSetAgain, Cleared }

    // The layer's record trusts versions while they stay: a change above the renderer must move them, and setting
    // a value it already had must not throw the renderer out of the layer.
    [Theory]
    [InlineData(LayerEvent.ParentMoves, false)]
    [InlineData(LayerEvent.ParentRescaled, false)]
    [InlineData(LayerEvent.SameColourSetAgain, true)]
    [InlineData(LayerEvent.Cleared, false)]
    public void The_layer_lets_a_held_renderer_go_exactly_when_it_changed(LayerEvent happens, bool stillHeld)
    {
        var world = StaticLayerDrawingTests.Room(out var cube, out var material);
        var holder = new SceneObject(world, "Holder");
        // Parented before the first scan, so that this move is not itself taken for a change
        // during the still frames.
        cube.Transform.SetParent(holder.Transform);
        var layer = new StaticLayer();
        int frame = 0;
        // The upper bound is included, so the layer gets StillFrames + 1 scans, numbered from 0.
        // The counter carries on to the scan after the event, which keeps the frame numbers
        // unbroken.
        for (; frame <= StaticLayer.StillFrames; frame++) layer.Scan(world, frame);
        layer.Commit();
        Assert.True(layer.Holds(cube));

        switch (happens)
        {
            case LayerEvent.ParentMoves: holder.Transform.Position += new Vector3(0f, 0f, 0.5f); break;
            case LayerEvent.ParentRescaled: holder.Transform.LocalScale = new Vector3(1.5f); break;
            // Both setters run with the value already held; if either raised a version regardless,
            // the renderer would drop out of the layer.
            case LayerEvent.SameColourSetAgain: material.Color = material.Color; cube.Transform.Position = cube.Transform.Position; break;
            case LayerEvent.Cleared: layer.Clear(); break;
        }
        layer.Scan(world, frame++);
        Assert.Equal(stillHeld, layer.Holds(cube));
        // Stale is expected only when a change pushed the renderer out. After Clear the layer
        // holds nothing, so nothing in it can be out of date.
        Assert.Equal(!stillHeld && happens != LayerEvent.Cleared, layer.Stale);
    }

    /// <summary>
    /// The expected counts are out of three instances. Changing one instance leaves 2 to copy,
    /// while mesh, light and inflation feed all three and leave 0. Reordering keeps 3, so an
    /// instance is matched by what it holds and not by its slot.
    /// </summary>
    public enum StreamEvent { Nothing, Recoloured, Moved, MeshChangedInPlace, LightTurned, Reordered, Inflated }

    // A stream that saw the last frame must write this frame exactly as a stream that never saw it does.
    [Theory]
    [InlineData(StreamEvent.Nothing, 3)]
    [InlineData(StreamEvent.Recoloured, 2)]
    [InlineData(StreamEvent.Moved, 2)]
    [InlineData(StreamEvent.MeshChangedInPlace, 0)]
    [InlineData(StreamEvent.LightTurned, 0)]
    [InlineData(StreamEvent.Reordered, 3)]
    [InlineData(StreamEvent.Inflated, 0)]
    public void The_stream_copies_an_instance_from_last_frame_only_when_it_is_made_alike(StreamEvent happens, int reused)
    {
        var mesh = Primitives.Cube();
        using var gpu = new NativeCube(mesh);
        var light = new MeshStream.Lighting(Vector3.Normalize(new Vector3(0.3f, 1f, 0.4f)), Vector3.Normalize(new Vector3(0f, 1f, 1f)), Vector3.One, new Vector3(0.5f));
        var batch = new MeshBatch { Mesh = mesh, Shading = ShadingMode.Lit };
        for (int i = 0; i < 3; i++) batch.Add(Matrix4x4.CreateRotationY(0.3f * i) * Matrix4x4.CreateTranslation(i, 0f, 0f), new Vector4(0.8f, 0.3f, 0.2f, 1f));
        var hidden = Vector3.Normalize(new Vector3(0f, -1f, -1f));
        float inflate = 0f;
        var seen = new MeshStream();
        // Clear starts a frame and Add fills it. This first round is the last frame that the
        // second round may copy from.
        seen.Clear();
        seen.Add(batch, gpu.Mesh, light, unlit: false, inflate, hidden);

        switch (happens)
        {
            case StreamEvent.Recoloured: batch.Items[1].Color = new Vector4(0.1f, 0.9f, 0.2f, 1f); break;
            case StreamEvent.Moved: batch.Items[2].Model.M42 += 0.5f; break;
            case StreamEvent.MeshChangedInPlace:
                // Only the native normals are flipped; the managed mesh keeps its arrays, so
                // MarkChanged has to announce the edit.
                for (int v = 0; v < gpu.Mesh.VertexCount * 3; v++) gpu.Mesh.Normals[v] = -gpu.Mesh.Normals[v];
                mesh.MarkChanged();
                break;
            case StreamEvent.LightTurned: light = light with { ToLight = Vector3.UnitY }; break;
            case StreamEvent.Reordered: (batch.Items[0], batch.Items[2]) = (batch.Items[2], batch.Items[0]); break;
            case StreamEvent.Inflated: inflate = 0.05f; break;
        }
        seen.Clear();
        seen.Add(batch, gpu.Mesh, light, unlit: false, inflate, hidden);
        // With no earlier frame to copy from, this stream must compute every vertex, which makes
        // it the reference for the reused one.
        var fresh = new MeshStream();
        fresh.Clear();
        fresh.Add(batch, gpu.Mesh, light, unlit: false, inflate, hidden);

        // The count shows that copying really took place; the comparisons below would also pass
        // for a stream that rebuilt everything.
        Assert.Equal(reused, seen.Reused);
        Assert.Equal(fresh.VertexCount, seen.VertexCount);
        Assert.Equal(fresh.IndexCount, seen.IndexCount);
        // Cut to the counts, as the arrays may have room beyond what was written.
        Assert.Equal(fresh.Vertices.AsSpan(0, fresh.VertexCount).ToArray(), seen.Vertices.AsSpan(0, seen.VertexCount).ToArray());
        Assert.Equal(fresh.Indices.AsSpan(0, fresh.IndexCount).ToArray(), seen.Indices.AsSpan(0, seen.IndexCount).ToArray());
    }

    // An indexed mesh in native memory, laid out as the GPU cache hands it to the stream.
    sealed class NativeCube : IDisposable
    {
        /// <summary>
        /// A field, not a property, because the constructor sets members of this struct in place.
        /// Copies handed to a stream carry the same pointers, so they are valid only until Dispose.
        /// </summary>
        public Raylib_cs.Mesh Mesh;

        public NativeCube(Mesh src)
        {
            int n = src.Vertices.Length;
            var tris = src.GetTriangles(0);
            Mesh.VertexCount = n;
            Mesh.TriangleCount = tris.Length / 3;
            // Alloc leaves the memory unset, and the loops below write every element. For n
            // vertices this is 12n bytes, three floats each.
            Mesh.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
            Mesh.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
            Mesh.Indices = (ushort*)NativeMemory.Alloc((nuint)(tris.Length * sizeof(ushort)));
            for (int i = 0; i < n; i++)
            {
                Mesh.Vertices[i * 3] = src.Vertices[i].X; Mesh.Vertices[i * 3 + 1] = src.Vertices[i].Y; Mesh.Vertices[i * 3 + 2] = src.Vertices[i].Z;
                Mesh.Normals[i * 3] = src.Normals[i].X; Mesh.Normals[i * 3 + 1] = src.Normals[i].Y; Mesh.Normals[i * 3 + 2] = src.Normals[i].Z;
            }
            // Indices are narrowed to 16 bits, so the source mesh must have at most 65536
            // vertices, which a cube is far below.
            for (int i = 0; i < tris.Length; i++) Mesh.Indices[i] = (ushort)tris[i];
        }

        /// <summary>
        /// This class owns the three blocks. The using declaration in the test frees them when the
        /// method ends, also after a failed assertion.
        /// </summary>
        public void Dispose()
        {
            NativeMemory.Free(Mesh.Vertices);
            NativeMemory.Free(Mesh.Normals);
            NativeMemory.Free(Mesh.Indices);
        }
    }
}
