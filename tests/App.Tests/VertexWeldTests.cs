using System.Numerics;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;

namespace ShopYard.App.Tests;

/// <summary>Joining repeated corners before upload: fewer vertices, the same triangles, creases and colours kept.</summary>
public class VertexWeldTests
{
    public static TheoryData<string, Mesh, int> Shapes => new()
    {
        // Poles and the seam column repeat; the sides of a cylinder are built a quad at a time.
        { "sphere 10 × 6", Primitives.Sphere(10, 6), 52 },
        { "item sphere", Primitives.Sphere(12, 8), 86 },
        { "cylinder", Primitives.Cylinder(12), 50 },
        { "capsule", Primitives.Capsule(1f, 8, 6), 50 },
        // Every face of a cube has its own normal: nothing may be joined.
        { "cube", Primitives.Cube(), 24 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Repeated_corners_are_joined_and_every_triangle_keeps_its_corners(string what, Mesh mesh, int expected)
    {
        var (remap, firstOf, distinct) = Weld(mesh);
        Assert.True(expected == distinct, $"{what}: {distinct} distinct vertices of {mesh.Vertices.Length}, expected {expected}");
        foreach (int corner in mesh.Triangles)
        {
            int kept = firstOf[remap[corner]];
            Assert.Equal(mesh.Vertices[corner], mesh.Vertices[kept]);
            Assert.Equal(mesh.Normals[corner], mesh.Normals[kept]);
        }
        Assert.All(remap, r => Assert.InRange(r, 0, distinct - 1));
    }

    [Fact]
    public void Corners_at_one_place_with_another_normal_or_colour_stay_apart()
    {
        var at = new Vector3(1f, 2f, 3f);
        var mesh = new Mesh("corners")
        {
            Vertices = [at, at, at, at],
            Normals = [Vector3.UnitY, Vector3.UnitX, Vector3.UnitY, Vector3.UnitY],
            Colors32 = [new Color32(255, 0, 0), new Color32(255, 0, 0), new Color32(0, 255, 0), new Color32(255, 0, 0)],
            Triangles = [0, 1, 2, 1, 2, 3],
        };
        var (remap, _, distinct) = Weld(mesh);
        Assert.Equal(3, distinct);
        Assert.Equal([0, 1, 2, 0], remap);
    }

    static (int[] Remap, int[] FirstOf, int Distinct) Weld(Mesh mesh)
    {
        var remap = new int[mesh.Vertices.Length];
        var firstOf = new int[mesh.Vertices.Length];
        int distinct = VertexWeld.Distinct(mesh.Vertices, mesh.Normals, mesh.Colors32, remap, firstOf);
        return (remap, firstOf, distinct);
    }
}
