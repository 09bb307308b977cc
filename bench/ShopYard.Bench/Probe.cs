/*
 * Prints the 40 heaviest groups of visible meshes in the busiest yard, ranked by vertices per mesh
 * times renderers in the group.
 */
using ShopYard.Engine.Rendering;
namespace ShopYard.Bench;
public static class Probe
{
    public static int Run()
    {
        var world = ShopYard.BusiestYard.Build(540, 960);
        var groups = world.Renderables.VisibleMeshes
            .GroupBy(r => (r.Filter?.SharedMesh?.Name ?? "-", r.Filter?.SharedMesh?.Vertices.Length ?? 0, Root(r)))
            .OrderByDescending(g => g.Key.Item2 * g.Count());
        foreach (var g in groups.Take(40)) Console.WriteLine($"{g.Key.Item1} {g.Key.Item2} root {g.Key.Item3}: {g.Count()}  e.g. {string.Join(",", g.Take(4).Select(r => r.SceneObject.Name))} scale {g.First().Transform.LossyScale}");
        return 0;
    }
    /// <summary>
    /// Climbs to the ancestor just below the topmost one; an object with no parent gives its own
    /// name.
    /// </summary>
    static string Root(MeshRenderer r) { var t = r.Transform; while (t.Parent != null && t.Parent.Parent != null) t = t.Parent; return t.SceneObject.Name; }
}
