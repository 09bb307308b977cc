/*
 * Tests two decisions the renderer takes from plain data. FrameCollection.IsShadowDisc judges a
 * shape by material, matrix and bounds and returns the disc to draw in its place, while
 * MeshDetail.For picks a mesh by its size in pixels. The detail tests also hold it to keeping a
 * shape's height, leaving altered meshes alone and handing out the same instance for similar
 * sizes.
 */
using System.Numerics;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;

namespace ShopYard.App.Tests;

/// <summary>The renderer's choices that need no window: which shapes become soft shadows and which get fewer segments.</summary>
public class RendererRulesTests
{
    static readonly Mesh Disc = Primitives.Cylinder(20);

    /// <summary>
    /// Each refused row fails for a reason of its own: the slab is lit, the marker is white, the
    /// pane stands 1.5 high instead of 0.01, and the trigger has no opacity to show.
    /// </summary>
    public static TheoryData<string, Color, ShadingMode, float, bool> Discs => new()
    {
        { "item shadow", new Color(0f, 0f, 0f, 0.22f), ShadingMode.Transparent, 0.01f, true },
        { "lit dark slab", new Color(0f, 0f, 0f, 1f), ShadingMode.Lit, 0.01f, false },
        { "white marker", new Color(1f, 1f, 1f, 0.55f), ShadingMode.Transparent, 0.01f, false },
        { "dark glass pane", new Color(0.05f, 0.05f, 0.05f, 0.4f), ShadingMode.Transparent, 1.5f, false },
        { "hidden trigger", Color.Clear, ShadingMode.Transparent, 0.01f, false },
    };

    [Theory]
    [MemberData(nameof(Discs))]
    public void Only_flat_dark_see_through_shapes_become_soft_shadows(string what, Color color, ShadingMode shading, float height, bool expected)
    {
        // A cylinder of radius 0.5 scaled by 0.6 across gives the radius of 0.3 expected below,
        // and the translation comes back as the disc's position.
        var m = Matrix4x4.CreateScale(0.6f, height, 0.6f) * Matrix4x4.CreateTranslation(2f, 0.01f, -3f);
        var (min, max) = Disc.Bounds;
        bool isDisc = FrameCollection.IsShadowDisc(new Material(what, color, shading), m, min, max, out var disc);
        Assert.True(expected == isDisc, $"{what}: expected {(expected ? "a" : "no")} shadow disc");
        if (!expected) return;
        Assert.Equal(0.3f, disc.Radius, 3);
        Assert.Equal(new Vector3(2f, 0.01f, -3f), disc.Position);
        Assert.Equal(0.22f, disc.Alpha, 3);
    }

    [Theory]
    [InlineData("Sphere", 3f, true)]
    [InlineData("Sphere", 12f, true)]
    [InlineData("Sphere", 60f, false)]
    [InlineData("Cylinder", 3f, true)]
    [InlineData("Cone", 10f, true)]
    public void Small_round_primitives_get_fewer_vertices_and_large_ones_keep_theirs(string kind, float pixels, bool lighter)
    {
        var mesh = kind switch { "Sphere" => Primitives.Sphere(), "Cylinder" => Primitives.Cylinder(), _ => Primitives.Cone() };
        var drawn = new MeshDetail().For(mesh, pixels);
        Assert.True(lighter == (drawn.Vertices.Length < mesh.Vertices.Length), $"{kind} at {pixels} px drawn with {drawn.Vertices.Length} of {mesh.Vertices.Length} vertices");
        var (min, max) = drawn.Bounds;
        // Fewer segments may thin the outline but must not make the shape shorter or lift it off
        // the ground.
        Assert.Equal(mesh.Bounds.Min.Y, min.Y, 3);
        Assert.Equal(mesh.Bounds.Max.Y, max.Y, 3);
    }

    [Fact]
    public void A_capsule_keeps_its_length_and_a_mesh_that_only_shares_a_name_is_left_alone()
    {
        var detail = new MeshDetail();
        var capsule = Primitives.Capsule(1.4f);
        var small = detail.For(capsule, 4f);
        Assert.True(small.Vertices.Length < capsule.Vertices.Length);
        Assert.Equal(capsule.Bounds.Max.Y, small.Bounds.Max.Y, 3);

        var custom = Primitives.Sphere();
        // The name is still that of a sphere, but the vertices are stretched to twice the height,
        // so a stock light sphere would draw the wrong shape.
        custom.Vertices = custom.Vertices.Select(v => v * new Vector3(1f, 2f, 1f)).ToArray();
        Assert.Same(custom, detail.For(custom, 4f));

        var rounded = Primitives.Frustum(0.5f, 0.3f);
        rounded.Name = "Cylinder";
        Assert.Same(rounded, detail.For(rounded, 4f));
    }

    [Fact]
    public void The_same_small_mesh_comes_back_each_frame_so_alike_objects_stay_in_one_batch()
    {
        var detail = new MeshDetail();
        var sphere = Primitives.Sphere();
        // Sizes fall into steps: 10 and 12 pixels share one mesh, 3 pixels gets another. A new
        // mesh per call would split batches, which are kept by mesh.
        Assert.Same(detail.For(sphere, 10f), detail.For(sphere, 12f));
        Assert.NotSame(detail.For(sphere, 3f), detail.For(sphere, 12f));
    }
}
