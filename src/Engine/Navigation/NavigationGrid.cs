using System.Numerics;
using ShopYard.Engine.Physics;

namespace ShopYard.Engine.Navigation;

/// <summary>
/// A walkable grid over the ground, built from the scene's static solid colliders: a cell is blocked when a circle of
/// the agent's radius at its centre meets a solid between the agent's step height and its head. Paths are found with
/// A* over eight neighbours (no cutting of blocked corners) and then straightened where the line between two points
/// stays on free cells. All work arrays are kept, so a query allocates nothing once the grid is built.
/// </summary>
public sealed class NavigationGrid
{
    public const float DefaultCellSize = 0.25f;
    const int MaxCells = 250_000;
    const float Margin = 1f;
    static readonly float Sqrt2 = MathF.Sqrt(2f);

    readonly PhysicsWorld _physics;
    long _stamp = long.MinValue;
    bool[] _blocked = Array.Empty<bool>();
    float[] _g = Array.Empty<float>();
    int[] _parent = Array.Empty<int>();
    int[] _seen = Array.Empty<int>();
    int[] _closed = Array.Empty<int>();
    int[] _heap = Array.Empty<int>();
    float[] _heapF = Array.Empty<float>();
    int[] _cellPath = Array.Empty<int>();
    int _search;
    int _width, _depth;
    Vector2 _origin;

    public NavigationGrid(PhysicsWorld physics, float radius, float height, float cellSize = DefaultCellSize)
    {
        _physics = physics;
        Radius = radius;
        Height = height;
        CellSize = cellSize;
    }

    public float Radius { get; }
    public float Height { get; }
    public float CellSize { get; }
    /// <summary>The ground height the grid was built for.</summary>
    public float GroundY { get; private set; }
    public int Width => _width;
    public int Depth => _depth;
    /// <summary>How many times the grid has been built (it rebuilds when a static solid appears, goes or moves).</summary>
    public int Builds { get; private set; }

    /// <summary>Seconds of game time between two rebuilds at most: solids moved by hand (a door, a customer's seat) change the stamp often.</summary>
    public const float RebuildInterval = 1f;
    double _builtAt = double.NegativeInfinity;

    /// <summary>Rebuilds now when the static solids or the ground height changed since the last build; cheap otherwise.</summary>
    public void Refresh(float groundY)
    {
        if (_stamp != long.MinValue && MathF.Abs(groundY - GroundY) < 0.05f && _physics.StaticSolidsStamp() == _stamp) return;
        Build(groundY);
    }

    /// <summary>As <see cref="Refresh(float)"/>, but a change of the solids rebuilds at most once every <see cref="RebuildInterval"/> of <paramref name="now"/>.</summary>
    public void Refresh(float groundY, double now)
    {
        bool sameGround = MathF.Abs(groundY - GroundY) < 0.05f;
        if (_stamp != long.MinValue && sameGround && (now - _builtAt < RebuildInterval || _physics.StaticSolidsStamp() == _stamp)) return;
        _builtAt = now;
        Build(groundY);
    }

    void Build(float groundY)
    {
        Builds++;
        GroundY = groundY;
        var solids = _physics.CollectStaticSolids(out _stamp);
        float ylo = groundY + _physics.StepOffset + 0.05f, yhi = groundY + Height;

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var c in solids)
        {
            var (bmin, bmax) = c.Bounds;
            if (bmax.Y < ylo || bmin.Y > yhi) continue;
            // The ground's own slab may stretch far out; it takes no part in the bounds.
            if (bmax.X - bmin.X > 200f || bmax.Z - bmin.Z > 200f) continue;
            min = Vector2.Min(min, new Vector2(bmin.X, bmin.Z));
            max = Vector2.Max(max, new Vector2(bmax.X, bmax.Z));
        }
        if (!float.IsFinite(min.X)) { min = new Vector2(-10f); max = new Vector2(10f); }
        min -= new Vector2(Margin);
        max += new Vector2(Margin);
        _origin = min;
        _width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize));
        _depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize));
        while ((long)_width * _depth > MaxCells) { _width = (_width + 1) / 2; _depth = (_depth + 1) / 2; }
        int n = _width * _depth;
        if (_blocked.Length != n)
        {
            _blocked = new bool[n];
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _heap = new int[n * 8 + 8];
            _heapF = new float[n * 8 + 8];
            _cellPath = new int[n];
        }
        else Array.Clear(_blocked);

        foreach (var c in solids)
        {
            var (bmin, bmax) = c.Bounds;
            if (bmax.Y < ylo || bmin.Y > yhi) continue;
            int x0 = Math.Max(0, (int)MathF.Floor((bmin.X - Radius - _origin.X) / CellSize));
            int x1 = Math.Min(_width - 1, (int)MathF.Floor((bmax.X + Radius - _origin.X) / CellSize));
            int z0 = Math.Max(0, (int)MathF.Floor((bmin.Z - Radius - _origin.Y) / CellSize));
            int z1 = Math.Min(_depth - 1, (int)MathF.Floor((bmax.Z + Radius - _origin.Y) / CellSize));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * _width + x;
                    if (!_blocked[i] && PhysicsWorld.CircleMeets(c, CellCentre(x, z), Radius, ylo, yhi)) _blocked[i] = true;
                }
        }
    }

    Vector2 CellCentre(int x, int z) => _origin + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);

    int CellOf(Vector3 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - _origin.X) / CellSize), 0, _width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - _origin.Y) / CellSize), 0, _depth - 1);
        return z * _width + x;
    }

    /// <summary>Whether the cell under <paramref name="p"/> can be stood on.</summary>
    public bool IsWalkable(Vector3 p) => _blocked.Length > 0 && !_blocked[CellOf(p)];

    /// <summary>
    /// Fills <paramref name="corners"/> with the turning points from <paramref name="from"/> to <paramref name="to"/>
    /// (the start left out, the end included). When the goal cannot be reached the path ends at the reachable cell
    /// nearest to it; returns false only when not even the start has a free cell near it.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out bool complete)
    {
        corners.Clear();
        complete = false;
        if (_blocked.Length == 0) return false;
        int start = NearestFree(CellOf(from));
        if (start < 0) return false;
        int goal = CellOf(to);
        bool goalFree = !_blocked[goal];
        if (goalFree && start == CellOf(from) && Clear(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z)))
        {
            corners.Add(new Vector3(to.X, GroundY, to.Z));
            complete = true;
            return true;
        }

        _search++;
        int heapCount = 0;
        int best = start;
        float bestH = Heuristic(start, goal);
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _search;
        Push(ref heapCount, start, bestH);
        while (heapCount > 0)
        {
            int cell = Pop(ref heapCount);
            if (_closed[cell] == _search) continue;
            _closed[cell] = _search;
            float h = Heuristic(cell, goal);
            if (h < bestH || (h == bestH && _g[cell] < _g[best])) { bestH = h; best = cell; }
            if (cell == goal) break;
            int cx = cell % _width, cz = cell / _width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if ((uint)nx >= (uint)_width || (uint)nz >= (uint)_depth) continue;
                    int next = nz * _width + nx;
                    if (_blocked[next] || _closed[next] == _search) continue;
                    if (dx != 0 && dz != 0 && (_blocked[cz * _width + nx] || _blocked[nz * _width + cx])) continue;
                    float g = _g[cell] + (dx != 0 && dz != 0 ? Sqrt2 : 1f);
                    if (_seen[next] == _search && g >= _g[next]) continue;
                    _seen[next] = _search;
                    _g[next] = g;
                    _parent[next] = cell;
                    Push(ref heapCount, next, g + Heuristic(next, goal));
                }
        }

        complete = goalFree && best == goal;
        int count = 0;
        for (int c = best; c >= 0; c = _parent[c]) _cellPath[count++] = c;
        Array.Reverse(_cellPath, 0, count);

        // Straighten: from each kept point, jump to the farthest later cell still in plain sight.
        var endPoint = complete ? new Vector2(to.X, to.Z) : CellCentre(best % _width, best / _width);
        var here = new Vector2(from.X, from.Z);
        int at = 0;
        if (_blocked[CellOf(from)]) { here = CellCentre(start % _width, start / _width); corners.Add(new Vector3(here.X, GroundY, here.Y)); }
        while (at < count - 1)
        {
            int next = at + 1;
            for (int k = count - 1; k > at + 1; k--)
                if (Clear(here, k == count - 1 ? endPoint : CellCentre(_cellPath[k] % _width, _cellPath[k] / _width))) { next = k; break; }
            here = next == count - 1 ? endPoint : CellCentre(_cellPath[next] % _width, _cellPath[next] / _width);
            corners.Add(new Vector3(here.X, GroundY, here.Y));
            at = next;
        }
        if (corners.Count == 0 || Vector2.Distance(new Vector2(corners[^1].X, corners[^1].Z), endPoint) > 1e-4f)
            corners.Add(new Vector3(endPoint.X, GroundY, endPoint.Y));
        return true;
    }

    // A straight line stays on free cells: sampled at a quarter cell.
    bool Clear(Vector2 a, Vector2 b)
    {
        float length = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.25f)));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            int x = (int)MathF.Floor((p.X - _origin.X) / CellSize), z = (int)MathF.Floor((p.Y - _origin.Y) / CellSize);
            if ((uint)x >= (uint)_width || (uint)z >= (uint)_depth || _blocked[z * _width + x]) return false;
        }
        return true;
    }

    int NearestFree(int cell)
    {
        if (!_blocked[cell]) return cell;
        int cx = cell % _width, cz = cell / _width;
        for (int ring = 1; ring < Math.Max(_width, _depth); ring++)
        {
            int found = -1;
            float bestD = float.PositiveInfinity;
            for (int z = cz - ring; z <= cz + ring; z++)
                for (int x = cx - ring; x <= cx + ring; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != ring) continue;
                    if ((uint)x >= (uint)_width || (uint)z >= (uint)_depth) continue;
                    int i = z * _width + x;
                    if (_blocked[i]) continue;
                    float d = (x - cx) * (x - cx) + (z - cz) * (z - cz);
                    if (d < bestD) { bestD = d; found = i; }
                }
            if (found >= 0) return found;
        }
        return -1;
    }

    float Heuristic(int a, int b)
    {
        int dx = Math.Abs(a % _width - b % _width), dz = Math.Abs(a / _width - b / _width);
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }

    void Push(ref int count, int cell, float f)
    {
        if (count == _heap.Length) return;
        int i = count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapF[parent] <= f) break;
            _heap[i] = _heap[parent];
            _heapF[i] = _heapF[parent];
            i = parent;
        }
        _heap[i] = cell;
        _heapF[i] = f;
    }

    int Pop(ref int count)
    {
        int top = _heap[0];
        count--;
        if (count == 0) return top;
        int cell = _heap[count];
        float f = _heapF[count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && _heapF[child + 1] < _heapF[child]) child++;
            if (_heapF[child] >= f) break;
            _heap[i] = _heap[child];
            _heapF[i] = _heapF[child];
            i = child;
        }
        _heap[i] = cell;
        _heapF[i] = f;
        return top;
    }
}
