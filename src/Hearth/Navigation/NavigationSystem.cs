using System.Numerics;
using Hearth.Scenes;

namespace Hearth.Navigation;

/// <summary>
/// The world's navigation: the walkable grid, the obstacle sources it is baked from, and every
/// enabled <see cref="NavAgent"/>. Agents move in the navigation phase of the frame, after tweens.
/// The grid is baked lazily (before the next path search or step) after it is set or a source is
/// added; call <see cref="Rebake"/> when the obstacles themselves change.
/// </summary>
public sealed class NavigationSystem : IFrameSystem
{
    private readonly List<NavAgent> _agents = new();
    private readonly List<INavObstacleSource> _sources = new();
    private readonly List<NavObstacle> _collected = new();
    private NavAgent[] _snapshot = new NavAgent[8];
    private Vector2[] _push = new Vector2[8];
    private Vector2[] _flat = new Vector2[8];
    private Footprint[] _footprints = new Footprint[2];
    private int[] _cellX = new int[8];
    private int[] _cellZ = new int[8];
    private int[] _near = new int[8 * 9];
    private NavGrid? _grid;
    private bool _dirty;

    public NavigationSystem()
    {
        Obstacles = new NavObstacleSet();
        _sources.Add(Obstacles);
    }

    /// <summary>The world's navigation, created and hooked into the navigation phase on first use.</summary>
    public static NavigationSystem Of(World world) => world.GetOrAddSystem(FramePhase.Navigation, static _ => new NavigationSystem());

    /// <summary>The walkable grid; null means open floor, where paths are straight lines.</summary>
    public NavGrid? Grid
    {
        get => _grid;
        set
        {
            _grid = value;
            _dirty = value != null;
        }
    }

    /// <summary>A plain obstacle list that is always one of the sources.</summary>
    public NavObstacleSet Obstacles { get; }

    public IReadOnlyList<INavObstacleSource> Sources => _sources;
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Whether the grid waits for a bake.</summary>
    public bool NeedsBake => _dirty && _grid != null;

    /// <summary>
    /// Fraction of the overlap between two agents undone per second (they are pushed apart when
    /// closer than the sum of their radii). 0 turns separation off.
    /// </summary>
    public float SeparationStrength { get; set; } = 6f;

    /// <summary>Makes a grid over the floor bounds and uses it from now on.</summary>
    public NavGrid CreateGrid(float minX, float minZ, float maxX, float maxZ, float cellSize = 0.25f, float agentRadius = 0.3f)
    {
        var grid = new NavGrid(minX, minZ, maxX, maxZ, cellSize, agentRadius);
        Grid = grid;
        return grid;
    }

    public void AddObstacleSource(INavObstacleSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (_sources.Contains(source)) return;
        _sources.Add(source);
        _dirty = true;
    }

    public bool RemoveObstacleSource(INavObstacleSource source)
    {
        if (!_sources.Remove(source)) return false;
        _dirty = true;
        return true;
    }

    /// <summary>Asks for a bake before the next path search or step, for changes made in bulk.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>
    /// Collects every source's obstacles, bakes the grid now and replans every enabled agent that
    /// is walking somewhere (disabled ones replan when they are next enabled).
    /// </summary>
    public void Rebake()
    {
        _dirty = false;
        if (_grid == null) return;
        _collected.Clear();
        for (var i = 0; i < _sources.Count; i++)
        {
            // A source that was a destroyed component has left the world.
            if (_sources[i] is Behaviour { IsDestroyed: true })
            {
                _sources.RemoveAt(i--);
                continue;
            }
            _sources[i].CollectObstacles(_collected);
        }
        _grid.Bake(_collected);
        var count = TakeSnapshot();
        for (var i = 0; i < count; i++) _snapshot[i].Replan();
        Array.Clear(_snapshot, 0, count);
    }

    /// <summary>Bakes now if the grid waits for it.</summary>
    public void EnsureBaked()
    {
        if (NeedsBake) Rebake();
    }

    /// <summary>A path between two floor points on the current grid (a straight line with no grid).</summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        EnsureBaked();
        if (_grid != null) return _grid.FindPath(from, to, corners);
        corners.Clear();
        corners.Add(from);
        corners.Add(new Vector3(to.X, from.Y, to.Z));
        return NavPathStatus.Complete;
    }

    /// <summary>Whether the floor cell at this point can be walked (anywhere, with no grid).</summary>
    public bool IsWalkable(Vector3 position) => _grid == null || _grid.IsWalkable(position);

    /// <summary>Scratch list agents plan into, so a failed search never spoils a path in progress.</summary>
    internal List<Vector3> PathBuffer { get; } = new();

    internal void Register(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent) => _agents.Remove(agent);

    public void Run(World world, float deltaTime)
    {
        EnsureBaked();
        if (deltaTime <= 0) return;
        var count = TakeSnapshot();
        for (var i = 0; i < count; i++)
        {
            var a = _snapshot[i];
            if (a.IsActiveAndEnabled) a.Step(deltaTime);
        }
        if (SeparationStrength > 0 && count > 1) Separate(count, deltaTime);
        if (count > 0 && world.Services.Get<Physics.PhysicsWorld>() is { BodyCount: > 0 } physics) GiveWay(physics, count);
        Array.Clear(_snapshot, 0, count);
    }

    /// <summary>
    /// Agents that give way step out of the ground circle of every moving body they stand in, at once,
    /// so a body walking into a crowd is never slowed. They step aside, across the way the body goes,
    /// rather than being shoved ahead of it; the floor still bounds them (see <see cref="NavAgent.Nudge"/>),
    /// and an agent that cannot step aside is simply passed through.
    /// </summary>
    private static void GiveWayTo(in Footprint body, NavAgent agent)
    {
        // An agent that is itself this body keeps its own place.
        if (ReferenceEquals(body.Owner, agent.SceneObject)) return;
        var p = agent.Transform.Position;
        var d = new Vector2(p.X, p.Z) - body.Centre;
        var min = body.Radius + agent.Radius;
        if (d.LengthSquared() >= min * min) return;
        var v = body.Velocity;
        Vector2 push;
        if (v.LengthSquared() > 1e-6f)
        {
            var ahead = Vector2.Normalize(v);
            var along = Vector2.Dot(d, ahead);
            var side = d - ahead * along;
            var sideways = side.Length();
            // Straight ahead of the body: to its left, so two agents side by side do not swap.
            var aside = sideways > 1e-4f ? side / sideways : new Vector2(-ahead.Y, ahead.X);
            push = aside * (MathF.Sqrt(min * min - along * along) - sideways);
        }
        else
        {
            var dist = d.Length();
            push = (dist > 1e-4f ? d / dist : Vector2.UnitX) * (min - dist);
        }
        agent.Nudge(push);
    }

    private void GiveWay(Physics.PhysicsWorld physics, int count)
    {
        // Agents stepping aside move no body: each body's circle is worked out once for all of them.
        var bodies = physics.Bodies;
        var moving = 0;
        if (_footprints.Length < bodies.Count) _footprints = new Footprint[Math.Max(bodies.Count, _footprints.Length * 2)];
        for (var b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            if (!Physics.PhysicsWorld.Footprint(body, out var centre, out var radius)) continue;
            _footprints[moving++] = new Footprint(body.SceneObject, centre, radius, new Vector2(body.Velocity.X, body.Velocity.Z));
        }
        if (moving == 0) return;
        for (var i = 0; i < count; i++)
        {
            var agent = _snapshot[i];
            if (!agent.GivesWay || !agent.IsActiveAndEnabled) continue;
            for (var b = 0; b < moving; b++) GiveWayTo(_footprints[b], agent);
        }
        Array.Clear(_footprints, 0, moving);
    }

    private readonly record struct Footprint(SceneObject Owner, Vector2 Centre, float Radius, Vector2 Velocity);

    /// <summary>Room for <paramref name="agents"/> agents at once, so the first crowd that big grows nothing in play.</summary>
    public void Reserve(int agents)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(agents);
        _agents.EnsureCapacity(agents);
        if (_snapshot.Length < agents) _snapshot = new NavAgent[agents];
        if (_push.Length < agents)
        {
            _push = new Vector2[agents];
            _flat = new Vector2[agents];
            _cellX = new int[agents];
            _cellZ = new int[agents];
            _near = new int[agents * 9];
        }
    }

    private int TakeSnapshot()
    {
        var count = _agents.Count;
        if (_snapshot.Length < count) _snapshot = new NavAgent[Math.Max(count, _snapshot.Length * 2)];
        _agents.CopyTo(_snapshot);
        return count;
    }

    /// <summary>
    /// Pushes overlapping agents apart. Agents are binned into cells as wide as the largest agent, so
    /// each pair is looked at only when their cells touch. Pairs are taken in a fixed order (by the
    /// lower index, then the neighbouring cell, then the higher index from the top), which the pushes
    /// are summed in.
    /// </summary>
    private void Separate(int count, float dt)
    {
        if (_push.Length < count)
        {
            var size = Math.Max(count, _push.Length * 2);
            _push = new Vector2[size];
            _flat = new Vector2[size];
            _cellX = new int[size];
            _cellZ = new int[size];
            _near = new int[size * 9];
        }
        var maxRadius = 0f;
        for (var i = 0; i < count; i++)
        {
            var p = _snapshot[i].Transform.Position;
            _flat[i] = new Vector2(p.X, p.Z);
            _push[i] = Vector2.Zero;
            if (_snapshot[i].IsActiveAndEnabled) maxRadius = MathF.Max(maxRadius, _snapshot[i].Radius);
        }
        if (maxRadius <= 0f) return;
        var inv = 1f / (2f * maxRadius);
        for (var i = 0; i < count; i++)
        {
            if (!_snapshot[i].IsActiveAndEnabled)
            {
                // Off the grid: no cell is two apart from itself, so it never counts as a neighbour.
                _cellX[i] = int.MinValue;
                continue;
            }
            _cellX[i] = Cell(_flat[i].X, inv);
            _cellZ[i] = Cell(_flat[i].Y, inv);
        }

        var rate = MathF.Min(1f, SeparationStrength * dt) * 0.5f;
        var any = false;
        Span<int> inCell = stackalloc int[9];
        for (var i = 0; i < count; i++)
        {
            if (_cellX[i] == int.MinValue) continue;
            var a = _snapshot[i];
            var cx = _cellX[i];
            var cz = _cellZ[i];
            // The later agents in each of the nine cells around this one, highest index first.
            inCell.Clear();
            var found = false;
            for (var j = count - 1; j > i; j--)
            {
                if (_cellX[j] == int.MinValue) continue;
                var dx = (long)_cellX[j] - cx;
                var dz = (long)_cellZ[j] - cz;
                if (dx < -1 || dx > 1 || dz < -1 || dz > 1) continue;
                var cell = (int)((dx + 1) * 3 + dz + 1);
                _near[cell * count + inCell[cell]++] = j;
                found = true;
            }
            if (!found) continue;
            for (var cell = 0; cell < 9; cell++)
            {
                for (var k = 0; k < inCell[cell]; k++)
                {
                    var j = _near[cell * count + k];
                    var b = _snapshot[j];
                    var d = _flat[i] - _flat[j];
                    var min = a.Radius + b.Radius;
                    var d2 = d.LengthSquared();
                    if (d2 >= min * min) continue;
                    var dist = MathF.Sqrt(d2);
                    // Two agents on the same spot part along a direction fixed by their order.
                    var n = dist > 1e-5f ? d / dist : new Vector2(MathF.Cos(i * 2.4f + j), MathF.Sin(i * 2.4f + j));
                    var push = n * ((min - dist) * rate);
                    _push[i] += push;
                    _push[j] -= push;
                    any = true;
                }
            }
        }
        if (!any) return;
        for (var i = 0; i < count; i++)
        {
            if (_push[i] != Vector2.Zero) _snapshot[i].Nudge(_push[i]);
        }
    }

    private static int Cell(float v, float inv) => (int)MathF.Floor(v * inv);
}
