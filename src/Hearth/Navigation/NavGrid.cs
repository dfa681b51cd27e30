using Hearth.Mathematics;
using System.Numerics;

namespace Hearth.Navigation;

/// <summary>
/// A walkable grid over a rectangle of floor (world X and Z). A cell is blocked when its centre lies
/// within <see cref="AgentRadius"/> of an obstacle's footprint, so a point walking through free cells
/// keeps clear of the obstacles. Paths are A* over the 8-neighbourhood (no cutting past a blocked
/// corner), pulled straight wherever the line of sight is clear. The search buffers are reused from
/// one search to the next, so a search allocates nothing once the grid is warm.
/// </summary>
public sealed class NavGrid
{
    // Step costs in tenths of a cell: whole numbers make the open list a bucket queue, no heap.
    private const int StraightCost = 10;
    private const int DiagonalCost = 14;
    private const int BucketCount = 32; // a power of two above the most an f value can grow in one step
    private const int MaxCells = 30000;
    private static readonly int[] NeighbourX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] NeighbourZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    // Cells are stored with a one-cell blocked border, so a neighbour step never leaves the arrays.
    private readonly int _stride;
    private readonly bool[] _walkable;
    private readonly int[] _neighbour = new int[8];
    private readonly short[] _cellX;
    private readonly short[] _cellZ;
    private readonly List<NavObstacle> _obstacles = new();

    // A* state, valid for a node only while its generation matches the current search.
    private readonly int[] _generation;
    private readonly int[] _closed;
    private readonly int[] _g;
    private readonly int[] _parent;
    private readonly int[] _bucketHead = new int[BucketCount];
    // Open entries as singly linked stacks per bucket; a node whose cost drops is pushed again and
    // its older entry skipped once closed.
    private int[] _entryNode;
    private int[] _entryNext;
    private int _entryCount;
    private int _searchGeneration;
    private readonly List<int> _cellPath = new();
    private readonly List<Vector2> _points = new();

    public NavGrid(float minX, float minZ, float maxX, float maxZ, float cellSize = 0.25f, float agentRadius = 0.3f)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), "Cell size must be positive.");
        if (!(maxX > minX) || !(maxZ > minZ)) throw new ArgumentException("The floor bounds are empty.");
        if (agentRadius < 0) throw new ArgumentOutOfRangeException(nameof(agentRadius), "Agent radius cannot be negative.");
        CellSize = cellSize;
        AgentRadius = agentRadius;
        MinX = minX;
        MinZ = minZ;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize - 1e-4f));
        Height = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize - 1e-4f));
        if (Width > MaxCells || Height > MaxCells) throw new ArgumentException($"A grid of {Width} x {Height} cells is too large; use bigger cells.");
        _stride = Width + 2;
        var n = _stride * (Height + 2);
        _walkable = new bool[n];
        _generation = new int[n];
        _closed = new int[n];
        _g = new int[n];
        _parent = new int[n];
        _entryNode = new int[2 * n];
        _entryNext = new int[2 * n];
        _cellX = new short[n];
        _cellZ = new short[n];
        for (var i = 0; i < n; i++)
        {
            _cellX[i] = (short)(i % _stride);
            _cellZ[i] = (short)(i / _stride);
        }
        // Orthogonal first, then diagonals; each diagonal's two orthogonal sides are its X and Z parts.
        _neighbour[0] = 1;
        _neighbour[1] = -1;
        _neighbour[2] = _stride;
        _neighbour[3] = -_stride;
        _neighbour[4] = _stride + 1;
        _neighbour[5] = -_stride + 1;
        _neighbour[6] = _stride - 1;
        _neighbour[7] = -_stride - 1;
        Clear();
    }

    private int Index(int x, int z) => (z + 1) * _stride + x + 1;

    private void Clear()
    {
        Array.Fill(_walkable, false);
        for (var z = 0; z < Height; z++) Array.Fill(_walkable, true, Index(0, z), Width);
        WalkableCount = Width * Height;
    }

    public float MinX { get; }
    public float MinZ { get; }
    public float MaxX => MinX + Width * CellSize;
    public float MaxZ => MinZ + Height * CellSize;
    public float CellSize { get; }

    /// <summary>How far obstacles are grown: the radius of the agents that walk this grid.</summary>
    public float AgentRadius { get; }

    public int Width { get; }
    public int Height { get; }
    public int WalkableCount { get; private set; }

    /// <summary>Bumped by every bake; agents replan when the grid they planned on has changed.</summary>
    public int Version { get; private set; }

    /// <summary>The obstacles of the last bake.</summary>
    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    /// <summary>Nodes the last A* search closed (for the benchmark and for curiosity).</summary>
    public int LastSearchExpanded { get; private set; }

    /// <summary>Clears the grid and marks every cell the inflated obstacles cover.</summary>
    public void Bake(IEnumerable<NavObstacle> obstacles)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        _obstacles.Clear();
        _obstacles.AddRange(obstacles);
        Clear();
        foreach (var o in _obstacles) Mark(o);
        var count = 0;
        foreach (var w in _walkable) if (w) count++;
        WalkableCount = count;
        Version++;
    }

    private void Mark(in NavObstacle o)
    {
        o.Bounds(AgentRadius, out var minX, out var minZ, out var maxX, out var maxZ);
        var x0 = Math.Max(0, (int)MathF.Floor((minX - MinX) / CellSize - 0.5f));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling((maxX - MinX) / CellSize - 0.5f));
        var z0 = Math.Max(0, (int)MathF.Floor((minZ - MinZ) / CellSize - 0.5f));
        var z1 = Math.Min(Height - 1, (int)MathF.Ceiling((maxZ - MinZ) / CellSize - 0.5f));
        for (var z = z0; z <= z1; z++)
        {
            var cz = MinZ + (z + 0.5f) * CellSize;
            for (var x = x0; x <= x1; x++)
            {
                if (o.Contains(MinX + (x + 0.5f) * CellSize, cz, AgentRadius)) _walkable[Index(x, z)] = false;
            }
        }
    }

    // ---- cells ----

    public bool IsInside(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height;

    /// <summary>Whether the cell is on the grid and free; cells off the grid are not walkable.</summary>
    public bool IsWalkable(int x, int z) => IsInside(x, z) && _walkable[Index(x, z)];

    /// <summary>Whether the cell holding this world point is walkable (false off the grid).</summary>
    public bool IsWalkable(Vector3 position)
    {
        var (x, z) = CellOf(position);
        return IsWalkable(x, z);
    }

    /// <summary>The cell holding a world point; may lie off the grid.</summary>
    public (int X, int Z) CellOf(Vector3 position) =>
        ((int)MathF.Floor((position.X - MinX) / CellSize), (int)MathF.Floor((position.Z - MinZ) / CellSize));

    public Vector3 CellCenter(int x, int z, float y = 0f) =>
        new(MinX + (x + 0.5f) * CellSize, y, MinZ + (z + 0.5f) * CellSize);

    /// <summary>
    /// The point itself when its cell is walkable; otherwise the centre of the nearest walkable cell
    /// (a point off the grid is first brought onto its edge). The Y of the point is kept.
    /// </summary>
    public bool TryFindNearestWalkable(Vector3 position, out Vector3 nearest)
    {
        nearest = position;
        var half = CellSize * 0.5f;
        var p = new Vector3(
            Math.Clamp(position.X, MinX + half, MaxX - half),
            position.Y,
            Math.Clamp(position.Z, MinZ + half, MaxZ - half));
        var (cx, cz) = CellOf(p);
        cx = Math.Clamp(cx, 0, Width - 1);
        cz = Math.Clamp(cz, 0, Height - 1);
        if (_walkable[Index(cx, cz)])
        {
            nearest = p;
            return true;
        }
        if (WalkableCount == 0) return false;

        var best = -1;
        var bestD2 = float.MaxValue;
        var maxRing = Math.Max(Width, Height);
        for (var k = 1; k <= maxRing; k++)
        {
            // Every centre on ring k is at least (k - 0.5) cells away, so once that beats the best we are done.
            var ringMin = (k - 0.5f) * CellSize;
            if (best >= 0 && ringMin * ringMin >= bestD2) break;
            for (var dz = -k; dz <= k; dz++)
            {
                var z = cz + dz;
                if ((uint)z >= (uint)Height) continue;
                var edge = dz == -k || dz == k;
                for (var dx = -k; dx <= k; dx += edge ? 1 : 2 * k)
                {
                    var x = cx + dx;
                    if ((uint)x >= (uint)Width || !_walkable[Index(x, z)]) continue;
                    var ox = MinX + (x + 0.5f) * CellSize - p.X;
                    var oz = MinZ + (z + 0.5f) * CellSize - p.Z;
                    var d2 = ox * ox + oz * oz;
                    if (d2 < bestD2)
                    {
                        bestD2 = d2;
                        best = Index(x, z);
                    }
                }
            }
        }
        nearest = CellCenter(best % _stride - 1, best / _stride - 1, position.Y);
        return true;
    }

    // ---- line of sight ----

    /// <summary>
    /// Whether the straight segment between two floor points crosses only walkable cells. A segment
    /// through the exact corner of four cells needs both cells beside the corner free.
    /// </summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) =>
        LineOfSight((from.X - MinX) / CellSize, (from.Z - MinZ) / CellSize, (to.X - MinX) / CellSize, (to.Z - MinZ) / CellSize);

    private bool LineOfSight(float x0, float z0, float x1, float z1)
    {
        var x = (int)MathF.Floor(x0);
        var z = (int)MathF.Floor(z0);
        var ex = (int)MathF.Floor(x1);
        var ez = (int)MathF.Floor(z1);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez)) return false;
        var dx = x1 - x0;
        var dz = z1 - z0;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (x + 1 - x0) * tDeltaX : stepX < 0 ? (x0 - x) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (z + 1 - z0) * tDeltaZ : stepZ < 0 ? (z0 - z) * tDeltaZ : float.PositiveInfinity;
        var steps = Math.Abs(ex - x) + Math.Abs(ez - z);
        while (steps > 0 && (x != ex || z != ez))
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                steps -= 2;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
                steps--;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
                steps--;
            }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    // ---- paths ----

    /// <summary>
    /// Fills <paramref name="corners"/> with a path from <paramref name="from"/> to <paramref name="to"/>:
    /// the (snapped) start first, the (snapped) end last, at the start's height. An unwalkable start or
    /// end is moved to the nearest walkable cell first. When the end cannot be reached the path goes to
    /// the reachable cell nearest it and the result is <see cref="NavPathStatus.Partial"/>.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        LastSearchExpanded = 0;
        if (!TryFindNearestWalkable(from, out var start) || !TryFindNearestWalkable(to, out var end)) return NavPathStatus.Invalid;
        var y = from.Y;
        var s = new Vector2((start.X - MinX) / CellSize, (start.Z - MinZ) / CellSize);
        var e = new Vector2((end.X - MinX) / CellSize, (end.Z - MinZ) / CellSize);

        if (LineOfSight(s.X, s.Y, e.X, e.Y))
        {
            corners.Add(ToWorld(s, y));
            if (Vector2.DistanceSquared(s, e) > 1e-10f) corners.Add(ToWorld(e, y));
            return NavPathStatus.Complete;
        }

        var startCell = Index((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y));
        var goalCell = Index((int)MathF.Floor(e.X), (int)MathF.Floor(e.Y));
        var reached = Search(startCell, goalCell, e);
        var status = reached == goalCell ? NavPathStatus.Complete : NavPathStatus.Partial;

        _cellPath.Clear();
        for (var c = reached; c != startCell; c = _parent[c]) _cellPath.Add(c);
        _cellPath.Add(startCell);

        // Start point, every cell centre from start to end, end point: each neighbour in this chain
        // sees the next, so pulling the string below never has to cross a blocked cell.
        _points.Clear();
        _points.Add(s);
        for (var i = _cellPath.Count - 1; i >= 0; i--)
        {
            var c = _cellPath[i];
            _points.Add(new Vector2(c % _stride - 0.5f, c / _stride - 0.5f));
        }
        if (status == NavPathStatus.Complete) _points.Add(e);

        corners.Add(ToWorld(_points[0], y));
        var anchor = _points[0];
        for (var i = 2; i < _points.Count; i++)
        {
            if (LineOfSight(anchor.X, anchor.Y, _points[i].X, _points[i].Y)) continue;
            anchor = _points[i - 1];
            corners.Add(ToWorld(anchor, y));
        }
        var last = _points[^1];
        if (Vector2.DistanceSquared(last, anchor) > 1e-10f) corners.Add(ToWorld(last, y));
        return status;
    }

    private Vector3 ToWorld(Vector2 g, float y) => new(MinX + g.X * CellSize, y, MinZ + g.Y * CellSize);

    /// <summary>
    /// A* from start to goal; returns the goal, or when it is out of reach the closed node whose centre
    /// lies nearest the wanted end point (in grid units).
    /// </summary>
    private int Search(int start, int goal, Vector2 end)
    {
        if (++_searchGeneration == int.MaxValue)
        {
            Array.Clear(_generation);
            Array.Clear(_closed);
            _searchGeneration = 1;
        }
        var gen = _searchGeneration;
        int gx = _cellX[goal], gz = _cellZ[goal];
        // The end point in padded cell units, for picking the end of a partial path.
        var ex = end.X + 1f;
        var ez = end.Y + 1f;
        var walkable = _walkable;
        var generation = _generation;
        var closed = _closed;
        var gs = _g;
        Array.Fill(_bucketHead, -1);
        _entryCount = 0;

        generation[start] = gen;
        gs[start] = 0;
        _parent[start] = -1;
        var f = Heuristic(_cellX[start], _cellZ[start], gx, gz);
        Push(start, f);
        var open = 1;
        var best = start;
        var bestD2 = float.MaxValue;
        var expanded = 0;
        while (open > 0)
        {
            // The octile heuristic is consistent, so f never falls: scan up from the last bucket.
            int entry;
            while ((entry = _bucketHead[f & (BucketCount - 1)]) < 0) f++;
            _bucketHead[f & (BucketCount - 1)] = _entryNext[entry];
            open--;
            var current = _entryNode[entry];
            if (closed[current] == gen) continue;
            closed[current] = gen;
            expanded++;
            if (current == goal)
            {
                best = goal;
                break;
            }
            int cx = _cellX[current], cz = _cellZ[current];
            var ox = cx + 0.5f - ex;
            var oz = cz + 0.5f - ez;
            var d2 = ox * ox + oz * oz;
            if (d2 < bestD2)
            {
                bestD2 = d2;
                best = current;
            }
            var gc = gs[current];
            for (var k = 0; k < 8; k++)
            {
                var n = current + _neighbour[k];
                if (!walkable[n] || closed[n] == gen) continue;
                var g = gc + StraightCost;
                if (k >= 4)
                {
                    // Diagonals only between two free orthogonal neighbours: never clip a corner.
                    var stepX = k < 6 ? 1 : -1;
                    if (!walkable[current + stepX] || !walkable[n - stepX]) continue;
                    g = gc + DiagonalCost;
                }
                if (generation[n] == gen && g >= gs[n]) continue;
                generation[n] = gen;
                gs[n] = g;
                _parent[n] = current;
                Push(n, g + Heuristic(cx + NeighbourX[k], cz + NeighbourZ[k], gx, gz));
                open++;
            }
        }
        LastSearchExpanded = expanded;
        return best;
    }

    // Octile distance in the same tenths of a cell as the step costs.
    private static int Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx > dz ? StraightCost * dx + (DiagonalCost - StraightCost) * dz : StraightCost * dz + (DiagonalCost - StraightCost) * dx;
    }

    private void Push(int node, int f)
    {
        if (_entryCount == _entryNode.Length)
        {
            Array.Resize(ref _entryNode, _entryNode.Length * 2);
            Array.Resize(ref _entryNext, _entryNext.Length * 2);
        }
        var e = _entryCount++;
        var bucket = f & (BucketCount - 1);
        _entryNode[e] = node;
        _entryNext[e] = _bucketHead[bucket];
        _bucketHead[bucket] = e;
    }
}
