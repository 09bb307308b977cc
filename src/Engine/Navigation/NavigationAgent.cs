using System.Numerics;
using System.Runtime.CompilerServices;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Physics;

namespace ShopYard.Engine.Navigation;

/// <summary>
/// Walks its object to a destination along a path around the scene's static solids (walls, counters, tables), found
/// on a walkable grid shared by every agent of the same size. The path is planned again when the destination has
/// moved by more than <see cref="RepathDistance"/> or the static solids changed; a destination that cannot be
/// reached sends the agent to the reachable point nearest to it. The agent moves its transform itself and needs
/// no collider.
/// </summary>
public sealed class NavigationAgent : Behaviour
{
    static readonly ConditionalWeakTable<PhysicsWorld, List<NavigationGrid>> Grids = new();

    readonly List<Vector3> _corners = new();
    Vector3? _destination;
    Vector3 _plannedFor;
    int _corner;
    NavigationGrid? _grid;
    int _plannedBuild = -1;
    int _refreshedFrame = -1;

    public float Speed { get; set; } = 3.5f;
    public float AngularSpeed { get; set; } = 720f;
    public float StoppingDistance { get; set; }
    public bool IsStopped { get; set; }
    /// <summary>How far from walls the agent keeps its centre.</summary>
    public float Radius { get; set; } = 0.3f;
    /// <summary>Solids lower than the step height or higher than this above the ground are no obstacle.</summary>
    public float Height { get; set; } = 1f;
    public float RepathDistance { get; set; } = 0.4f;
    public Vector3? Destination => _destination;
    /// <summary>False while the planned path ends short of the destination because it cannot be reached.</summary>
    public bool PathComplete { get; private set; }
    /// <summary>The turning points still ahead, the last one being where the agent will stop.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public float RemainingDistance
    {
        get
        {
            if (_destination == null || _corner >= _corners.Count) return 0f;
            float sum = Vector3.Distance(Flat(Transform.Position), Flat(_corners[_corner]));
            for (int i = _corner + 1; i < _corners.Count; i++) sum += Vector3.Distance(Flat(_corners[i - 1]), Flat(_corners[i]));
            return sum;
        }
    }

    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        var grid = Grid();
        bool stale = _plannedBuild != grid.Builds || _corners.Count == 0 || Vector3.DistanceSquared(Flat(target), Flat(_plannedFor)) > RepathDistance * RepathDistance;
        return !stale || Plan(grid, target);
    }

    public void ResetPath()
    {
        _destination = null;
        _corners.Clear();
        _corner = 0;
    }

    NavigationGrid Grid()
    {
        var physics = SceneObject.World.Physics;
        var grids = Grids.GetOrCreateValue(physics);
        if (_grid == null || _grid.Radius != Radius || _grid.Height != Height)
        {
            _grid = null;
            foreach (var g in grids)
                if (g.Radius == Radius && g.Height == Height) { _grid = g; break; }
            if (_grid == null) grids.Add(_grid = new NavigationGrid(physics, Radius, Height));
        }
        if (_refreshedFrame != Time.FrameCount)
        {
            _refreshedFrame = Time.FrameCount;
            _grid.Refresh(Transform.Position.Y, Time.NowPrecise);
        }
        return _grid;
    }

    bool Plan(NavigationGrid grid, Vector3 target)
    {
        _plannedFor = target;
        _plannedBuild = grid.Builds;
        _corner = 0;
        bool found = grid.FindPath(Transform.Position, target, _corners, out bool complete);
        PathComplete = complete;
        return found;
    }

    protected internal override void Update()
    {
        if (IsStopped || _destination == null || _corner >= _corners.Count) return;
        Vector3 pos = Transform.Position;
        float step = Speed * Time.DeltaTime;
        while (_corner < _corners.Count && step > 0f)
        {
            var corner = _corners[_corner];
            Vector3 to = Flat(corner) - Flat(pos);
            float dist = to.Length();
            if (!float.IsFinite(dist)) { ResetPath(); return; }
            bool last = _corner == _corners.Count - 1;
            if (last)
            {
                float remaining = dist - StoppingDistance;
                if (remaining > 1e-4f)
                {
                    Vector3 dir = to / dist;
                    pos += dir * MathF.Min(remaining, step);
                    Face(dir);
                }
                break;
            }
            if (dist <= step)
            {
                // Turning points are passed exactly, so that no float rest is left to creep toward.
                if (dist > 1e-6f) Face(to / dist);
                pos = new Vector3(corner.X, pos.Y, corner.Z);
                step -= dist;
                _corner++;
                continue;
            }
            Vector3 ahead = to / dist;
            pos += ahead * step;
            Face(ahead);
            break;
        }
        Transform.Position = pos;
    }

    void Face(Vector3 dir) =>
        Transform.Rotation = Mathf.RotateTowards(Transform.Rotation, Mathf.LookRotation(dir), AngularSpeed * Time.DeltaTime);

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
