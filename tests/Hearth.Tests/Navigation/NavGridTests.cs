using System.Numerics;
using Hearth.Navigation;

namespace Hearth.Tests.Navigation;

public class NavGridTests
{
    private static readonly NavObstacle[] None = Array.Empty<NavObstacle>();

    // A closed pen around (3, 3): its inside is free but cannot be reached.
    private static readonly NavObstacle[] Pen =
    {
        NavObstacle.Box(new Vector3(3, 0, 4), new Vector2(1.1f, 0.1f)),
        NavObstacle.Box(new Vector3(3, 0, 2), new Vector2(1.1f, 0.1f)),
        NavObstacle.Box(new Vector3(2, 0, 3), new Vector2(0.1f, 1.1f)),
        NavObstacle.Box(new Vector3(4, 0, 3), new Vector2(0.1f, 1.1f)),
    };

    // Two cells that touch only at the corner (0.25, 0.25) on a grid with no inflation.
    private static readonly NavObstacle[] DiagonalPair =
    {
        NavObstacle.Box(new Vector3(0.125f, 0, 0.125f), new Vector2(0.125f, 0.125f)),
        NavObstacle.Box(new Vector3(0.375f, 0, 0.375f), new Vector2(0.125f, 0.125f)),
    };

    public static TheoryData<string, NavObstacle[], float, Vector3, Vector3, NavPathStatus, float, float> PathCases => new()
    {
        // name, obstacles, agent radius, from, to, status, shortest and longest acceptable length.
        // Targets sit off the symmetry axes so that the nearest free cell is unique.
        { "open floor is one straight leg", None, 0.3f, new(-4, 0, -4), new(4, 0, 4), NavPathStatus.Complete, 11.31f, 11.32f },
        { "around the end of a wall", new[] { NavObstacle.Box(Vector3.Zero, new Vector2(0.25f, 3f)) }, 0.3f, new(-3, 0, 0), new(3, 0, 0), NavPathStatus.Complete, 9.3f, 10.2f },
        { "around a wall turned 45 degrees", new[] { NavObstacle.Box(Vector3.Zero, new Vector2(0.25f, 3f), 45f) }, 0.3f, new(-2, 0, 2), new(2, 0, -2), NavPathStatus.Complete, 7.5f, 9.5f },
        { "around a disc", new[] { NavObstacle.Circle(Vector3.Zero, 1.5f) }, 0.3f, new(-3, 0, 0), new(3, 0, 0), NavPathStatus.Complete, 6.6f, 7.6f },
        { "target inside a box snaps to its edge", new[] { NavObstacle.Box(new Vector3(3, 0, 0), new Vector2(1, 1)) }, 0.3f, new(-3, 0, 0), new(2.8f, 0, 0), NavPathStatus.Complete, 4.6f, 4.7f },
        { "start inside a box snaps out", new[] { NavObstacle.Box(Vector3.Zero, new Vector2(1, 1)) }, 0.3f, Vector3.Zero, new(4, 0, 0), NavPathStatus.Complete, 2.6f, 5.4f },
        { "enclosed target gives a partial path", Pen, 0.3f, new(-3, 0, -3), new(2.8f, 0, 2.8f), NavPathStatus.Partial, 7.2f, 7.5f },
        { "no squeezing between diagonal blocks", DiagonalPair, 0f, new(0.375f, 0, 0.125f), new(0.125f, 0, 0.375f), NavPathStatus.Complete, 1.2f, 1.6f },
    };

    [Theory]
    [MemberData(nameof(PathCases))]
    public void Paths(string name, NavObstacle[] obstacles, float radius, Vector3 from, Vector3 to, NavPathStatus status, float minLength, float maxLength)
    {
        var grid = new NavGrid(-5, -5, 5, 5, 0.25f, radius);
        grid.Bake(obstacles);
        var corners = new List<Vector3>();

        Assert.Equal(status, grid.FindPath(from, to, corners));

        Assert.True(corners.Count >= 1, name);
        var length = 0f;
        for (var i = 0; i < corners.Count; i++)
        {
            Assert.True(grid.IsWalkable(corners[i]), $"{name}: corner {i} {corners[i]} is blocked");
            if (i == 0) continue;
            Assert.True(grid.HasLineOfSight(corners[i - 1], corners[i]), $"{name}: leg {i} crosses a blocked cell");
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }
        Assert.InRange(length, minLength, maxLength);
        // Where the start and end were free, the path begins and ends exactly there.
        if (grid.IsWalkable(from)) Assert.Equal(from, corners[0]);
        if (grid.IsWalkable(to) && status == NavPathStatus.Complete) Assert.Equal(to, corners[^1]);
        // Where they were blocked, the path begins and ends on the free cell nearest them.
        if (!grid.IsWalkable(from)) Assert.Equal(NearestFreeDistance(grid, from), FlatDistance(from, corners[0]), 1e-4f);
        if (!grid.IsWalkable(to)) Assert.Equal(NearestFreeDistance(grid, to), FlatDistance(to, corners[^1]), 1e-4f);
        if (obstacles.Length == 0) Assert.Equal(2, corners.Count);
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    private static float NearestFreeDistance(NavGrid grid, Vector3 p)
    {
        var best = float.MaxValue;
        for (var z = 0; z < grid.Height; z++)
            for (var x = 0; x < grid.Width; x++)
                if (grid.IsWalkable(x, z)) best = MathF.Min(best, FlatDistance(grid.CellCenter(x, z), p));
        return best;
    }

    [Theory]
    [InlineData(0.5f, 0.2f, 0f, true)]    // inside the box
    [InlineData(0f, 0.7f, 0f, true)]      // within the radius of its long side
    [InlineData(1.2f, 0f, 0f, true)]      // within the radius of its short end
    [InlineData(1.35f, 0f, 0f, false)]    // just beyond it
    [InlineData(1.2f, 0.6f, 0f, true)]    // inside the rounded corner
    [InlineData(1.25f, 0.75f, 0f, false)] // beyond the rounded corner, though within the grown rectangle
    [InlineData(0f, 1.2f, 90f, true)]     // turned a quarter: the long side now lies along Z
    [InlineData(1.2f, 0f, 90f, false)]
    [InlineData(0.7f, 0f, 90f, true)]
    public void InflatedBoxFootprint(float x, float z, float yaw, bool blocked)
    {
        // 2 units along its own X, 1 along its own Z, grown by 0.3.
        var box = NavObstacle.Box(new Vector3(0, 5, 0), new Vector2(1f, 0.5f), yaw);
        Assert.Equal(blocked, box.Contains(x, z, 0.3f));
    }

    [Theory]
    [InlineData(1.79f, 0f, true)]
    [InlineData(0f, -1.79f, true)]
    [InlineData(1.81f, 0f, false)]
    [InlineData(1.3f, 1.3f, false)]
    public void InflatedDiscFootprint(float x, float z, bool blocked) =>
        Assert.Equal(blocked, NavObstacle.Circle(Vector3.Zero, 1.5f).Contains(x, z, 0.3f));

    [Fact]
    public void BakeMarksInflatedCellsAndRebakeClearsThem()
    {
        var grid = new NavGrid(-5, -5, 5, 5, 0.25f, 0.5f);
        grid.Bake(new[] { NavObstacle.Circle(Vector3.Zero, 1f) });

        Assert.False(grid.IsWalkable(new Vector3(1.3f, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(1.7f, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(-9, 0, 0)));
        Assert.Equal(40 * 40, grid.Width * grid.Height);
        var version = grid.Version;

        grid.Bake(None);
        Assert.True(grid.IsWalkable(Vector3.Zero));
        Assert.Equal(grid.Width * grid.Height, grid.WalkableCount);
        Assert.Equal(version + 1, grid.Version);
    }

    [Fact]
    public void NearestWalkableIsTheClosestFreeCellCentre()
    {
        var grid = new NavGrid(0, 0, 10, 10, 0.5f, 0f);
        grid.Bake(new[] { NavObstacle.Box(new Vector3(5, 0, 5), new Vector2(2, 1)) });

        Assert.True(grid.TryFindNearestWalkable(new Vector3(5.1f, 2, 5.6f), out var p));
        Assert.Equal(new Vector3(5.25f, 2, 6.25f), p);      // out through the near long side, height kept
        Assert.True(grid.TryFindNearestWalkable(new Vector3(1, 0, 1), out p));
        Assert.Equal(new Vector3(1, 0, 1), p);              // a free point stays where it is
        Assert.True(grid.TryFindNearestWalkable(new Vector3(-3, 0, 4), out p));
        Assert.Equal(new Vector3(0.25f, 0, 4), p);          // off the grid: onto its edge
    }

    [Fact]
    public void GridWithNoFreeCellHasNoPath()
    {
        var grid = new NavGrid(0, 0, 2, 2, 0.25f, 0.3f);
        grid.Bake(new[] { NavObstacle.Box(new Vector3(1, 0, 1), new Vector2(2, 2)) });
        var corners = new List<Vector3> { Vector3.One };

        Assert.Equal(NavPathStatus.Invalid, grid.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(1.5f, 0, 1.5f), corners));
        Assert.Empty(corners);
        Assert.False(grid.TryFindNearestWalkable(Vector3.One, out _));
    }

    [Fact]
    public void RepeatedSearchesAgreeAndReuseTheirBuffers()
    {
        var grid = new NavGrid(-5, -5, 5, 5, 0.25f, 0.3f);
        grid.Bake(new[] { NavObstacle.Box(Vector3.Zero, new Vector2(0.25f, 3f)) });
        var first = new List<Vector3>();
        var again = new List<Vector3>(16);
        grid.FindPath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), first);
        grid.FindPath(new Vector3(-3, 0, -4), new Vector3(3, 0, 4), again);

        var before = GC.GetAllocatedBytesForCurrentThread();
        grid.FindPath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), again);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(first, again);
        Assert.Equal(0, allocated);
    }
}
