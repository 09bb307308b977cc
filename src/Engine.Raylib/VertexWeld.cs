using System.Numerics;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Joins the vertices a mesh repeats for texture seams: a sphere's poles and seam column, a cylinder's sides built
/// one quad at a time, a cap fan. No shader of ours reads texture coordinates, so corners with the same position,
/// normal and colour are one vertex to the GPU, and software GL shades each vertex once per instance on a single
/// thread. A sphere of 10 × 6 goes from 77 vertices to 52, a cylinder's sides from four vertices a segment to two.
/// </summary>
static class VertexWeld
{
    /// <summary>
    /// For each vertex, the index of the first vertex it is the same as (itself when it is the first); returns the
    /// number of distinct vertices. <paramref name="remap"/> then maps old indices to 0..distinct-1.
    /// </summary>
    public static int Distinct(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors, Span<int> remap, Span<int> firstOf)
    {
        var seen = new Dictionary<Key, int>(positions.Length);
        int distinct = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            var key = new Key(positions[i], i < normals.Length ? normals[i] : Vector3.UnitY, i < colors.Length ? colors[i] : default);
            if (!seen.TryGetValue(key, out int at))
            {
                at = distinct++;
                seen.Add(key, at);
                firstOf[at] = i;
            }
            remap[i] = at;
        }
        return distinct;
    }

    // Exact bit equality: builders write a shared corner from the same expression, and a near match could join
    // corners that a crease keeps apart on purpose.
    readonly record struct Key(Vector3 Position, Vector3 Normal, Color32 Color);
}
