using System.Numerics;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace ShopYard.App.Tests;

/// <summary>
/// Dissolving objects are drawn with a shader of their own and everything else with one that cannot cut pixels:
/// in a real window, a cube half dissolved shows the wall behind it through its holes, a whole one and one at
/// zero stay solid, one at one is gone, and a cube that stops dissolving is solid again. Needs a display.
/// </summary>
[Collection(GameState.Name)]
public class DissolveDrawingTests
{
    const int Width = DrawingRoom.Width, Height = DrawingRoom.Height;

    [SkippableFact]
    public void Only_dissolving_objects_lose_pixels_and_the_wall_behind_shows_through()
    {
        using var window = DrawingRoom.OpenWindow("dissolve check");
        var world = DrawingRoom.World(3f, new Vector3(0f, 0f, -10f), Vector3.Zero);
        MeshObject.Create("Wall", Primitives.Cube(), new Material("Wall", new Color(0.1f, 0.2f, 0.95f)), null, new Vector3(0f, 0f, 3f), new Vector3(8f, 8f, 0.2f));

        // Each cube its own material, as a dissolving object's instance material is.
        float[] stages = [0f, 0.5f, 1f, 0.001f];
        var cubes = stages.Select((d, i) =>
        {
            var m = new Material("Cube" + i, new Color(0.95f, 0.15f, 0.1f));
            m.SetFloat("_Dissolve", d);
            var pos = new Vector3(-1.2f + 1.2f * (i % 3), i < 3 ? 0.8f : -0.8f, 0f);
            return (Material: m, Centre: pos, Object: MeshObject.Create("Cube" + i, Primitives.Cube(), m, null, pos, new Vector3(0.8f)));
        }).ToArray();

        var red = RedShares(window, world, cubes.Select(c => c.Centre));
        Assert.True(red[0] > 0.99, $"a cube at 0 is solid: {red[0]:P1} red");
        Assert.InRange(red[1], 0.2, 0.8);
        Assert.True(red[2] < 0.01, $"a cube at 1 is gone: {red[2]:P1} red");
        Assert.True(red[3] > 0.97, $"a cube barely dissolving is nearly whole: {red[3]:P1} red");

        // Dissolved all the way back, the cube is drawn with the plain shader again and is solid.
        cubes[1].Material.SetFloat("_Dissolve", 0f);
        cubes[2].Material.SetFloat("_Dissolve", 0f);
        red = RedShares(window, world, cubes.Select(c => c.Centre));
        Assert.All(red, share => Assert.True(share > 0.99, $"every cube solid once none dissolves: {string.Join(", ", red.Select(s => s.ToString("P1")))}"));
    }

    // The share of red pixels in the middle of each cube's square on screen; the rest is the blue wall behind.
    static double[] RedShares(RaylibWindow window, World world, IEnumerable<Vector3> centres)
    {
        world.Frame(1f / 60f);
        BeginDrawing();
        window.Scene.Draw(world, Width, Height);
        var px = ScreenPixels.Read();
        EndDrawing();
        var cam = world.MainCamera!;
        return centres.Select(c =>
        {
            var s = cam.WorldToScreenPoint(c, Width, Height);
            int cx = (int)s.X, cy = Height - (int)s.Y, half = 40; // 0.8 units are 107 px across
            int redCount = 0, all = 0;
            for (int y = cy - half; y < cy + half; y++)
                for (int x = cx - half; x < cx + half; x++)
                {
                    int i = (y * Width + x) * 4;
                    all++;
                    if (px[i] > px[i + 2] + 60) redCount++;
                    else Assert.True(px[i + 2] > px[i] + 60, $"pixel ({x}, {y}) is neither cube nor wall: {px[i]}, {px[i + 1]}, {px[i + 2]}");
                }
            return redCount / (double)all;
        }).ToArray();
    }
}
