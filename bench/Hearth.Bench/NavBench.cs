/*
 * Measures path searches on two baked grids, one with scattered obstacles and one with a
 * serpentine of walls, then the navigation step of 40 agents in a world. Each part warms up by the
 * wall clock before it reads time and allocated bytes. The random generators have fixed seeds, so
 * obstacles and path pairs repeat from run to run, while the length of the warm-up depends on the
 * machine. Obstacles have to be baked before free points are picked, because picking asks the grid
 * what is walkable.
 */
using System.Diagnostics;
using System.Numerics;
using Hearth;
using Hearth.Navigation;

/// <summary>Path search cost on a 100 x 100 grid, and the cost of a frame of walking agents.</summary>
public static class NavBench
{
    public static void Run()
    {
        // Measure draws its pairs from this same generator, so one more or one fewer draw while
        // placing obstacles changes the paths measured as well.
        var rng = new Random(7);

        // Scattered furniture: boxes at all angles and round tables.
        var scattered = new NavGrid(0, 0, 25, 25, 0.25f, 0.3f);
        var obstacles = new List<NavObstacle>();
        for (var i = 0; i < 40; i++)
        {
            var c = new Vector3(Next(rng, 1, 24), 0, Next(rng, 1, 24));
            obstacles.Add(i % 3 == 0
                ? NavObstacle.Circle(c, Next(rng, 0.3f, 1.2f))
                : NavObstacle.Box(c, new Vector2(Next(rng, 0.2f, 2.5f), Next(rng, 0.2f, 1f)), Next(rng, 0, 180)));
        }
        scattered.Bake(obstacles);
        Measure("scattered, random pairs", scattered, rng, 4000);

        // A serpentine of walls: every search has to wind through most of the floor.
        var maze = new NavGrid(0, 0, 25, 25, 0.25f, 0.3f);
        var walls = new List<NavObstacle>();
        for (var i = 1; i < 6; i++)
        {
            // Five walls divide the 25 units into six lanes, at x of about 4.17, 8.33, 12.5, 16.67
            // and 20.83.
            var x = i * 25f / 6f;
            // Odd walls are centred on z 15 and even ones on z 10, so the wider opening switches
            // between the low and the high end and a path has to zigzag.
            walls.Add(NavObstacle.Box(new Vector3(x, 0, i % 2 == 0 ? 10f : 15f), new Vector2(0.2f, 10f)));
        }
        maze.Bake(walls);
        MeasureFixed("serpentine, corner to corner", maze, new Vector3(1, 0, 1), new Vector3(24, 0, 24), 1000);

        AgentFrames();
    }

    /// <summary>
    /// Times each search on its own as well as the whole loop, so that searches that closed nodes
    /// get their own mean beside the mean over all pairs. Count must be above zero, since the
    /// warm-up reads the first pair.
    /// </summary>
    private static void Measure(string name, NavGrid grid, Random rng, int count)
    {
        var corners = new List<Vector3>(64);
        var pairs = new (Vector3 From, Vector3 To)[count];
        // Pairs are drawn before any timing, because FreePoint may need several tries for one
        // point.
        for (var i = 0; i < count; i++) pairs[i] = (FreePoint(grid, rng), FreePoint(grid, rng));
        var warm = Stopwatch.StartNew();
        for (var i = 0; warm.ElapsedMilliseconds < 500; i = (i + 1) % count) grid.FindPath(pairs[i].From, pairs[i].To, corners);

        var searched = 0;
        double searchTicks = 0;
        var expanded = 0L;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        foreach (var (from, to) in pairs)
        {
            var t = Stopwatch.GetTimestamp();
            grid.FindPath(from, to, corners);
            var dt = Stopwatch.GetTimestamp() - t;
            // A pair that closed no nodes counts only in the overall mean, not in the A* figures.
            if (grid.LastSearchExpanded > 0)
            {
                searched++;
                searchTicks += dt;
                expanded += grid.LastSearchExpanded;
            }
        }
        total.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The Math.Max guards keep the A* means at 0 instead of dividing by zero when no pair
        // needed a search.
        Console.WriteLine($"nav {name} ({grid.Width}x{grid.Height}): mean {total.Elapsed.TotalMicroseconds / count:F1} us per path over {count}; " +
                          $"{searched} needed A*: mean {searchTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, searched):F1} us, " +
                          $"{expanded / (double)Math.Max(1, searched):F0} nodes closed; {bytes / (double)count:F1} bytes per path");
    }

    private static void MeasureFixed(string name, NavGrid grid, Vector3 from, Vector3 to, int count)
    {
        var corners = new List<Vector3>(64);
        // Long enough for the JIT to settle on its optimised code.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) grid.FindPath(from, to, corners);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) grid.FindPath(from, to, corners);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Node and corner counts come from the last search; the grid and both ends stay the same
        // throughout, so one search stands for the rest.
        Console.WriteLine($"nav {name} ({grid.Width}x{grid.Height}): mean {sw.Elapsed.TotalMicroseconds / count:F1} us per search, " +
                          $"{grid.LastSearchExpanded} nodes closed, {corners.Count} corners; {bytes / (double)count:F1} bytes per search");
    }

    private static void AgentFrames()
    {
        using var world = new World(new WorldOptions { RandomSeed = 3 });
        var nav = NavigationSystem.Of(world);
        nav.CreateGrid(0, 0, 25, 25, 0.25f, 0.3f);
        var rng = new Random(11);
        for (var i = 0; i < 30; i++)
            nav.Obstacles.Add(NavObstacle.Box(new Vector3(Next(rng, 2, 23), 0, Next(rng, 2, 23)), new Vector2(Next(rng, 0.3f, 1.5f), Next(rng, 0.3f, 1.5f)), Next(rng, 0, 90)));
        // Comes after the last obstacle is added and before the first FreePoint, so agents are
        // placed by the finished grid.
        nav.Rebake();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 40; i++)
        {
            var obj = world.CreateObject("agent");
            obj.Transform.Position = FreePoint(nav.Grid!, rng);
            agents.Add(obj.AddComponent(new NavAgent()));
        }
        const float dt = 1f / 60f;
        var frames = 0;
        var sw = new Stopwatch();
        long bytes = 0;
        // A second of real time first, past the runtime's delay before it optimises hot code.
        var warm = Stopwatch.StartNew();
        // f counts each pass and paces the errands, one round every 60 passes; frames counts
        // measured passes only. The loop therefore gives 3600 measured steps however many the
        // warm-up took.
        for (var f = 0; frames < 3600; f++)
        {
            // New errands now and then, as customers and workers get them.
            if (f % 60 == 0)
                foreach (var a in agents)
                    if (a.RemainingDistance < 0.25f) a.SetDestination(FreePoint(nav.Grid!, rng));
            // Warm-up passes run the same errands and steps, so agents are already on their way
            // when measuring starts.
            if (warm.ElapsedMilliseconds < 1000)
            {
                nav.Run(world, dt);
                continue;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The stopwatch is never reset, so it adds up the navigation steps alone and leaves
            // out the errands and the byte readings.
            sw.Start();
            nav.Run(world, dt);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
        }
        Console.WriteLine($"nav 40 agents walking: mean {sw.Elapsed.TotalMicroseconds / frames:F1} us per navigation step " +
                          $"(separation and replans included, errands outside); {bytes / (double)frames:F1} bytes per step");
    }

    /// <summary>
    /// Draws points within the grid's bounds until one is walkable. The grid needs some walkable
    /// floor, or this does not return.
    /// </summary>
    private static Vector3 FreePoint(NavGrid grid, Random rng)
    {
        while (true)
        {
            var p = new Vector3(Next(rng, grid.MinX, grid.MaxX), 0, Next(rng, grid.MinZ, grid.MaxZ));
            if (grid.IsWalkable(p)) return p;
        }
    }

    /// <summary>
    /// Scales a draw from 0 to 1 onto the range: 0.5 between 1 and 24 gives 12.5.
    /// </summary>
    private static float Next(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
