using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.Raylib;

public sealed partial class SceneRenderer
{
    readonly List<MeshFilter> _prepareFilters = new();
    readonly HashSet<Mesh> _prepareMeshes = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> _preparedLevels = new();

    /// <summary>Lighter levels built, with their GPU copies, when the last world loaded.</summary>
    internal int LastDetailLevelsBuilt { get; private set; }
    internal double LastDetailMilliseconds { get; private set; }
    internal long LastDetailBytes { get; private set; }

    /// <summary>Lighter levels built so far, at loads and in play.</summary>
    internal int DetailLevelsBuilt => _frame.Detail.Built + _layerFrame.Detail.Built;

    // Every mesh the world holds (pooled and inactive objects too) gets the lighter levels both collections may draw
    // it with, uploaded now rather than in the frame that first shows it small.
    void PrepareDetail(World world)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_prepareFilters, includeInactive: true);
            foreach (var f in _prepareFilters)
            {
                if (f.SharedMesh is not { } mesh || !_prepareMeshes.Add(mesh)) continue;
                _frame.Detail.Prepare(mesh, _preparedLevels);
                _layerFrame.Detail.Prepare(mesh, _preparedLevels);
            }
        }
        foreach (var level in _preparedLevels) _meshes.TryGet(level, out _);
        LastDetailLevelsBuilt = _preparedLevels.Count;
        LastDetailMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastDetailBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        _prepareFilters.Clear();
        _prepareMeshes.Clear();
        _preparedLevels.Clear();
    }
}
