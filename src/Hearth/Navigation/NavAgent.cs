using System.Numerics;
using Hearth.Scenes;

namespace Hearth.Navigation;

/// <summary>
/// Walks its object over the world's navigation grid. It moves the transform directly (X and Z;
/// Y stays as it is), speeds up to <see cref="Speed"/>, brakes to stop within
/// <see cref="StoppingDistance"/> of the destination and turns about Y to face where it walks.
/// A destination stays until another is given or <see cref="ResetPath"/> is called: an agent
/// pushed off its spot walks back. Paths are replanned when the grid is rebaked.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Top walking speed, units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast it gains and sheds speed, units per second squared.</summary>
    public float Acceleration = 8f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float AngularSpeed = 720f;

    /// <summary>It stops once the distance left along the path is no more than this.</summary>
    public float StoppingDistance;

    /// <summary>Body radius for keeping apart from other agents (the grid is inflated by its own radius).</summary>
    public float Radius = 0.3f;

    /// <summary>Whether the agent turns its transform to face where it walks.</summary>
    public bool UpdateRotation = true;

    /// <summary>
    /// Steps aside for moving physics bodies (a player's character) that walk into it, as far as the
    /// floor allows, and walks back to where it was going: such a body is never held up by it. An
    /// agent pinned against an obstacle stays put and the body passes by it. Off: the agent takes no
    /// notice of bodies.
    /// </summary>
    public bool GivesWay;

    private readonly List<Vector3> _corners = new();
    private float[] _suffix = new float[8];
    private int _next;
    private float _speed;
    private Vector3 _requested;
    private NavGrid? _plannedGrid;
    private int _plannedVersion;
    private NavigationSystem? _nav;
    private bool _replannedAroundBlock;
    private Vector3 _placed; // where the agent last put itself; anything else means it was moved by hand

    /// <summary>Where the path ends: the requested point, or the walkable spot nearest it.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>The point last asked for with <see cref="SetDestination"/>.</summary>
    public Vector3 RequestedDestination => _requested;

    public bool HasPath { get; private set; }
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;
    public bool IsPathPartial => HasPath && PathStatus == NavPathStatus.Partial;

    /// <summary>The path's corners, start first; the agent is heading for <see cref="NextCornerIndex"/>.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;
    public int NextCornerIndex => _next;

    /// <summary>Distance left along the path (0 with no path).</summary>
    public float RemainingDistance => HasPath ? Remaining(Flat(Transform.Position)) : 0f;

    /// <summary>World velocity of the last step (zero when standing).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>While true the agent brakes to a halt and stays, keeping its path.</summary>
    public bool IsStopped { get; set; }

    private NavigationSystem Nav => _nav ??= NavigationSystem.Of(World);

    /// <summary>
    /// Plans a path to <paramref name="target"/> from where the agent stands and starts walking it.
    /// An unwalkable target (or start) is moved to the nearest walkable cell; an unreachable one
    /// gives a partial path to the reachable cell nearest it. Returns false only when there is no
    /// walkable floor at all, in which case the previous path is kept.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var nav = Nav;
        var buffer = nav.PathBuffer;
        var status = nav.FindPath(Transform.Position, target, buffer);
        if (status == NavPathStatus.Invalid || buffer.Count == 0) return false;
        _requested = target;
        Accept(buffer, status, nav.Grid);
        return true;
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        HasPath = false;
        PathStatus = NavPathStatus.Invalid;
        _corners.Clear();
        _next = 0;
        _speed = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Puts the agent at <paramref name="position"/> at once (on the nearest walkable cell if that one
    /// is blocked), at rest. A path in progress is replanned from there. False when the grid has no
    /// walkable cell.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var nav = Nav;
        nav.EnsureBaked();
        var target = position;
        if (nav.Grid != null && !nav.Grid.TryFindNearestWalkable(position, out target)) return false;
        Transform.Position = target;
        _placed = Transform.Position;
        _speed = 0;
        Velocity = Vector3.Zero;
        Replan();
        return true;
    }

    protected internal override void OnEnable()
    {
        var nav = Nav;
        nav.Register(this);
        nav.EnsureBaked();
        if (HasPath && (nav.Grid != _plannedGrid || (nav.Grid != null && nav.Grid.Version != _plannedVersion))) Replan();
    }

    protected internal override void OnDisable()
    {
        _nav?.Unregister(this);
        _speed = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>Plans again to the requested point from where the agent stands (after a rebake or a shove).</summary>
    internal void Replan()
    {
        if (!HasPath) return;
        var nav = Nav;
        var buffer = nav.PathBuffer;
        var status = nav.FindPath(Transform.Position, _requested, buffer);
        if (status == NavPathStatus.Invalid || buffer.Count == 0)
        {
            ResetPath();
            return;
        }
        Accept(buffer, status, nav.Grid);
    }

    private void Accept(List<Vector3> corners, NavPathStatus status, NavGrid? grid)
    {
        _corners.Clear();
        _corners.AddRange(corners);
        if (_suffix.Length < _corners.Count) _suffix = new float[Math.Max(_corners.Count, _suffix.Length * 2)];
        var sum = 0f;
        _suffix[_corners.Count - 1] = 0;
        for (var i = _corners.Count - 2; i >= 0; i--)
        {
            sum += Vector2.Distance(Flat(_corners[i]), Flat(_corners[i + 1]));
            _suffix[i] = sum;
        }
        var end = _corners[^1];
        Destination = new Vector3(end.X, _requested.Y, end.Z);
        PathStatus = status;
        HasPath = true;
        _next = 0;
        _plannedGrid = grid;
        _plannedVersion = grid?.Version ?? 0;
    }

    private float Remaining(Vector2 p) => Vector2.Distance(p, Flat(_corners[_next])) + _suffix[_next];

    /// <summary>One navigation step: speed, movement along the path, facing.</summary>
    internal void Step(float dt)
    {
        if (!HasPath)
        {
            _speed = 0;
            Velocity = Vector3.Zero;
            return;
        }
        var position = Transform.Position;
        if (position != _placed)
        {
            _placed = position;
            var g = Nav.Grid;
            // Moved by hand (or by a game script) off its line: plan again if the way ahead is blocked.
            if (g != null && g.IsWalkable(position) && !g.HasLineOfSight(position, _corners[_next]))
            {
                Replan();
                if (!HasPath) return;
            }
        }
        var p = Flat(position);
        var available = Remaining(p) - MathF.Max(0f, StoppingDistance);
        _speed = MoveTowards(_speed, IsStopped ? 0f : MathF.Max(0f, Speed), MathF.Max(0f, Acceleration) * dt);
        if (available <= 0f)
        {
            _speed = 0f;
        }
        else
        {
            // Never faster than a stop in the distance left allows.
            _speed = MathF.Min(_speed, MathF.Sqrt(2f * MathF.Max(0f, Acceleration) * available));
        }
        var move = MathF.Min(_speed * dt, MathF.Max(0f, available));
        if (move <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var travelled = move;
        var dir = Vector2.Zero;
        var last = _corners.Count - 1;
        while (move > 0f)
        {
            var c = Flat(_corners[_next]);
            var seg = c - p;
            var len = seg.Length();
            if (len > 1e-6f) dir = seg / len;
            if (len <= move)
            {
                p = c;
                move -= len;
                if (_next == last) break;
                _next++;
            }
            else
            {
                p += dir * move;
                move = 0f;
            }
        }

        var grid = Nav.Grid;
        if (grid != null && grid.IsWalkable(position) && !grid.IsWalkable(new Vector3(p.X, 0, p.Y)))
        {
            // The step would end in a blocked cell: plan around it. Should the new plan still graze the
            // cell (rounding on a cell's edge), walk on rather than freeze there.
            if (!_replannedAroundBlock)
            {
                _replannedAroundBlock = true;
                Velocity = Vector3.Zero;
                Replan();
                return;
            }
        }
        else
        {
            _replannedAroundBlock = false;
        }

        Transform.Position = new Vector3(p.X, position.Y, p.Y);
        _placed = Transform.Position;
        // Speed along the path (what a walk cycle wants), pointing where it walks now.
        Velocity = new Vector3(dir.X, 0f, dir.Y) * ((travelled - move) / dt);
        if (UpdateRotation && dir != Vector2.Zero) TurnTowards(dir, dt);
    }

    private void TurnTowards(Vector2 dir, float dt)
    {
        var f = Transform.Forward;
        var current = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        var wanted = MathF.Atan2(dir.X, dir.Y) * (180f / MathF.PI);
        var delta = (wanted - current) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        var maxStep = MathF.Max(0f, AngularSpeed) * dt;
        var yaw = current + Math.Clamp(delta, -maxStep, maxStep);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
    }

    /// <summary>A shove from separation; refused where it would cross into a blocked cell.</summary>
    internal void Nudge(Vector2 push)
    {
        var position = Transform.Position;
        var grid = Nav.Grid;
        var target = position + new Vector3(push.X, 0f, push.Y);
        if (grid != null && !CanStep(grid, position, target))
        {
            // Slide along whichever axis stays free.
            target = position + new Vector3(push.X, 0f, 0f);
            if (!CanStep(grid, position, target))
            {
                target = position + new Vector3(0f, 0f, push.Y);
                if (!CanStep(grid, position, target)) return;
            }
        }
        Transform.Position = target;
        _placed = Transform.Position;
        if (HasPath && grid != null && !grid.HasLineOfSight(target, _corners[_next])) Replan();
    }

    private static bool CanStep(NavGrid grid, Vector3 from, Vector3 to) => grid.IsWalkable(to) && grid.HasLineOfSight(from, to);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float MoveTowards(float value, float target, float maxDelta) =>
        MathF.Abs(target - value) <= maxDelta ? target : value + MathF.Sign(target - value) * maxDelta;
}
