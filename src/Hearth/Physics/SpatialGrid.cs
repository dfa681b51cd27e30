using Hearth.Mathematics;
using System.Numerics;

namespace Hearth.Physics;

/// <summary>
/// A uniform hash grid over the XZ plane. Each collider is linked into every cell its bounds touch;
/// very large ones (floors, long walls) go to a short list that every query checks. Rebuilding
/// reuses its arrays and the cell table, so a steady rebuild allocates nothing.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerCollider = 64;

    private readonly GridHeads _heads = new();
    private readonly List<Collider> _large = new();
    private Collider[] _items = new Collider[256];
    private int[] _next = new int[256];
    private int _count;
    private float _inv = 0.5f;

    // What the last Fill put in, one entry per collider: a fill of the same colliders in the same order
    // over the same cells would build the very same grid, so it keeps this one.
    private CellRange[] _filled = new CellRange[64];
    private int _filledCount = -1;
    private float _filledInv;

    private struct CellRange
    {
        public Collider Collider;
        public int ShapeVersion;
        public int X0, Z0, X1, Z1;
    }

    public float CellSize
    {
        get => 1f / _inv;
        set => _inv = 1f / value;
    }

    public bool Dirty = true;

    /// <summary>
    /// Makes the grid hold exactly <paramref name="colliders"/>, inserted in their order, as they stand
    /// now. When each still covers the cells it covered at the last fill, the grid is already that and
    /// stays as it is (queries read the shapes as they stand, so only the cells matter).
    /// </summary>
    public void Fill(List<Collider> colliders)
    {
        if (!SameCells(colliders))
        {
            Clear();
            if (_filled.Length < colliders.Count) _filled = new CellRange[Math.Max(colliders.Count, _filled.Length * 2)];
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                ref readonly var s = ref c.Shape;
                ref var f = ref _filled[i];
                f.Collider = c;
                f.ShapeVersion = c.ShapeVersion;
                Cells(s.Min, s.Max, out f.X0, out f.Z0, out f.X1, out f.Z1);
                Insert(c);
            }
            _filledCount = colliders.Count;
            _filledInv = _inv;
        }
        Dirty = false;
    }

    private bool SameCells(List<Collider> colliders)
    {
        if (_filledCount != colliders.Count || _filledInv != _inv) return false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            ref var f = ref _filled[i];
            if (!ReferenceEquals(f.Collider, c)) return false;
            // The same shape as at the fill covers the same cells.
            if (f.ShapeVersion == c.ShapeVersion) continue;
            ref readonly var s = ref c.Shape;
            Cells(s.Min, s.Max, out var x0, out var z0, out var x1, out var z1);
            if (x0 != f.X0 || z0 != f.Z0 || x1 != f.X1 || z1 != f.Z1) return false;
            f.ShapeVersion = c.ShapeVersion;
        }
        return true;
    }

    private void Clear()
    {
        // Whatever is put in next is a fill of its own.
        Array.Clear(_filled, 0, Math.Max(_filledCount, 0));
        _filledCount = -1;
        _heads.Clear();
        Array.Clear(_items, 0, _count);
        _count = 0;
        _large.Clear();
    }

    private void Insert(Collider c)
    {
        ref readonly var s = ref c.Shape;
        Cells(s.Min, s.Max, out var x0, out var z0, out var x1, out var z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            _large.Add(c);
            return;
        }
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (_count == _items.Length)
                {
                    Array.Resize(ref _items, _count * 2);
                    Array.Resize(ref _next, _count * 2);
                }
                var key = Key(x, z);
                _items[_count] = c;
                _next[_count] = _heads.TryGetValue(key, out var head) ? head : -1;
                _heads.Set(key, _count);
                _count++;
            }
        }
    }

    /// <summary>Adds to <paramref name="results"/> every collider whose bounds meet min..max, once per <paramref name="stamp"/>.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results, int stamp)
    {
        Cells(min, max, out var x0, out var z0, out var x1, out var z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerCollider * 4)
        {
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (!_heads.TryGetValue(Key(x, z), out var n)) continue;
                    for (; n >= 0; n = _next[n]) Consider(_items[n], min, max, results, stamp);
                }
            }
        }
        else
        {
            // A huge query area: walking the entries beats walking empty cells.
            for (var n = 0; n < _count; n++) Consider(_items[n], min, max, results, stamp);
        }
        for (var i = 0; i < _large.Count; i++) Consider(_large[i], min, max, results, stamp);
    }

    private static void Consider(Collider c, Vector3 min, Vector3 max, List<Collider> results, int stamp)
    {
        if (c.QueryStamp == stamp) return;
        ref readonly var s = ref c.Shape;
        if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y || s.Min.Z > max.Z || s.Max.Z < min.Z) return;
        c.QueryStamp = stamp;
        results.Add(c);
    }

    private void Cells(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(min.X);
        z0 = Cell(min.Z);
        x1 = Cell(max.X);
        z1 = Cell(max.Z);
    }

    private int Cell(float v)
    {
        var f = MathF.Floor(v * _inv);
        return f < -1e9f ? -1_000_000_000 : f > 1e9f ? 1_000_000_000 : (int)f;
    }

    private static long Key(int x, int z) => GridKey.Of(x, z);
}
