/*
 * Compares what the renderer's collection pass picks for a frame with slower, independent answers
 * on the same busy yard. One test checks the visible registry against a full scan, one checks
 * culling against a pass without it, and one checks that splitting the scene into a cached static
 * layer and a live pass loses nothing. Each builds its own world and uses a separate
 * FrameCollection per pass, so that only the resulting sets are compared. OnScreen and
 * IsShadowShape supply the geometry for those checks.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;

namespace ShopYard.App.Tests;

/// <summary>
/// Culling and the visible registries never drop an object that should be drawn: on the busiest yard, what the
/// collection pass keeps with culling is what it keeps without, less only objects wholly outside the picture.
/// </summary>
[Collection(GameState.Name)]
public class CullingTests
{
    const int Width = 540, Height = 960;

    [Fact]
    public void The_visible_registry_holds_exactly_the_renderers_that_are_drawn_now()
    {
        var world = BusiestYard.Build(Width, Height);
        // The slow answer: every renderer is asked in turn, which the registry exists to avoid.
        var expected = world.Renderables.Renderers.OfType<MeshRenderer>().Where(r => r.IsVisible).ToHashSet();
        var registered = world.Renderables.VisibleMeshes.ToHashSet();
        Assert.True(expected.SetEquals(registered),
            $"{expected.Except(registered).Count()} visible renderers missing from the registry, {registered.Except(expected).Count()} hidden ones in it");
        // Guards against a registry that agrees only because nearly everything is visible.
        Assert.True(registered.Count < world.Renderables.Renderers.Count / 2, "the hidden pools should stay out of the visible list");
    }

    [Fact]
    public void Culling_drops_only_objects_wholly_outside_the_picture()
    {
        var world = BusiestYard.Build(Width, Height);
        var cam = world.MainCamera!;
        // Compared by identity, so two renderers count as two objects whatever equality they
        // define.
        var culled = new HashSet<Renderer>(ReferenceEqualityComparer.Instance);
        var all = new HashSet<Renderer>(ReferenceEqualityComparer.Instance);
        new FrameCollection().Collect(world, new ViewCull(cam, Width, Height), culled);
        new FrameCollection().Collect(world, new ViewCull(cam, Width, Height, cull: false), all);

        // The first argument is the superset: culling may remove objects but must not add any.
        Assert.Subset(all, culled);
        // The cast throws if anything but a mesh renderer was dropped, so culling another kind of
        // renderer fails the test too.
        var dropped = all.Except(culled).Cast<MeshRenderer>().ToList();
        var wrongly = dropped.Where(r => OnScreen(r, cam)).Select(r => r.SceneObject.Name).ToList();
        Assert.True(wrongly.Count == 0, $"culled although on screen: {string.Join(", ", wrongly.Take(10))}");
        // Without this floor a pass that collected next to nothing could slip through on an empty
        // picture.
        Assert.True(culled.Count > 300, $"the busiest yard should draw hundreds of objects, drew {culled.Count}");
    }

    [Fact]
    public void Every_object_is_drawn_either_from_the_static_layer_or_live()
    {
        var world = BusiestYard.Build(Width, Height);
        var cam = world.MainCamera!;
        var layer = new StaticLayer();
        // The bound is inclusive, giving StillFrames + 1 scans: from the first to the last, the
        // scenery has stood still for StillFrames frames.
        for (int frame = 0; frame <= StaticLayer.StillFrames; frame++) layer.Scan(world, frame);
        Assert.True(layer.Commit() > 100, $"the yard's scenery should go into the layer, {layer.Count} renderers did");

        var whole = new HashSet<Renderer>(ReferenceEqualityComparer.Instance);
        var split = new HashSet<Renderer>(ReferenceEqualityComparer.Instance);
        var cached = new HashSet<Renderer>(ReferenceEqualityComparer.Instance);
        var view = new ViewCull(cam, Width, Height);
        new FrameCollection().Collect(world, view, whole);
        var live = new FrameCollection();
        live.Collect(world, view, split, layer);
        // The layer reaches beyond the screen: a picture twice the screen's size round the camera.
        float halfHeight = cam.OrthographicSize;
        // Both half extents are doubled, and the last argument is pixels per world unit. With an
        // orthographic size of 5 that makes half extents of 5.625 by 10 and a scale of 960 / 10 =
        // 96.
        new FrameCollection().CollectLayer(world, new ViewCull(cam, cam.Transform.Position, new Vector2(halfHeight * Width / Height, halfHeight) * 2f, Height / (2f * halfHeight)), layer, cached);

        // The split set also holds what the live pass leaves to the layer, which is why it can
        // equal the whole picture.
        Assert.True(whole.SetEquals(split), $"{whole.Except(split).Count()} objects drawn whole are missing with the layer, {split.Except(whole).Count()} extra");
        var leftOut = split.Where(r => r is MeshRenderer m && layer.Holds(m)).ToList();
        Assert.True(leftOut.Count > 100 && leftOut.Count == live.FromLayer, $"{leftOut.Count} objects left to the layer, the live pass counted {live.FromLayer}");
        // Such an object would be skipped by the live pass and absent from the cached picture, so
        // it would vanish from the screen.
        var notInLayer = leftOut.Where(r => !cached.Contains(r)).Select(r => r.SceneObject.Name).ToList();
        Assert.True(notInLayer.Count == 0, $"left to the layer but not drawn into it: {string.Join(", ", notInLayer.Take(10))}");
        Assert.All(cached, r => Assert.True(r.IsStatic, $"{r.SceneObject.Name} is in the layer but not marked static"));
        // Shadow discs and renderers that are not meshes enter the set but neither counter, so
        // they are taken out before the sums are compared.
        Assert.Equal(live.Drawn + live.FromLayer, split.Count(r => r is MeshRenderer m && !IsShadowShape(m)));
    }

    static bool IsShadowShape(MeshRenderer r)
    {
        // The decision is left to FrameCollection, so the count above follows the same rule as the
        // code under test. The renderer must have a filter, a mesh and a material.
        var (min, max) = r.Filter!.SharedMesh!.Bounds;
        return FrameCollection.IsShadowDisc(r.Material!, r.Transform.LocalToWorldMatrix, min, max, out _);
    }

    // Every corner of the object's world box, projected: an object is on screen when their bounding rectangle meets the screen.
    static bool OnScreen(MeshRenderer r, Camera cam)
    {
        var (min, max) = r.Filter!.SharedMesh!.Bounds;
        var m = r.Transform.LocalToWorldMatrix;
        // Starting inside out lets the first corner set all four edges.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            // The three bits of k choose min or max per axis: k = 5 is binary 101 and gives max X,
            // min Y, max Z.
            var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var s = cam.WorldToScreenPoint(Vector3.Transform(corner, m), Width, Height);
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X); y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        // Touching an edge counts as on screen. The rectangle can be larger than the object's
        // outline, so the check errs towards reporting a wrongly culled object.
        return x1 >= 0 && x0 <= Width && y1 >= 0 && y0 <= Height;
    }
}

/// <summary>Tests that build the real yard share the game's process-wide state and run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameState
{
    /// <summary>
    /// The attributes on the test classes and on the definition must use this same name; a
    /// different one would put a class in another collection, without the ban on parallel runs.
    /// </summary>
    public const string Name = "Game state";
}
