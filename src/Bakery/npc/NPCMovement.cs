using System.Numerics;
using System.Runtime.CompilerServices;
using Hearth.Async;
using Hearth.Animation;
using Hearth.Navigation;
using Hearth.Scenes;

namespace NPCSystem;

/// <summary>
/// Walks a character with its navigation agent and reports arrival. Arrival is looked at every
/// 200 ms of game time, on the ground plane: near enough, or the path has ended and the character
/// has stopped getting closer (someone stands on the spot, or the spot is out of reach), so a
/// crowd never strands anyone.
/// </summary>
public sealed class NPCMovement : Behaviour
{
    public const int ArrivalPollMilliseconds = 200;

    /// <summary>Close enough on the ground, in world units.</summary>
    public const float ArriveDistance = 0.5f;

    /// <summary>Polls without getting this much closer, with the path ended, count as arrived.</summary>
    public const int StallPolls = 3;
    public const float ProgressStep = 0.05f;

    private static readonly int _isRunning = Animator.StringToHash("isRunning");
    private static readonly int _isCarry = Animator.StringToHash("isCarry");
    private static readonly int _velocity = Animator.StringToHash("Velocity");

    private NavAgent _agent = null!;
    private Animator _animator = null!;
    private int _walk;

    protected override void Awake()
    {
        _agent = GetComponent<NavAgent>() ?? throw new InvalidOperationException($"'{Name}' needs a navigation agent.");
        _animator = GetComponent<Animator>() ?? throw new InvalidOperationException($"'{Name}' needs an animator.");
    }

    // The walk cycle reads the speed; one float a frame.
    protected override void Update() => _animator.SetFloat(_velocity, _agent.Velocity.Length());

    public NavAgent GetAgent() => _agent;

    public void SetCarryAnimation(bool carry) => _animator.SetBool(_isCarry, carry);

    /// <summary>
    /// Walks to <paramref name="position"/> and completes on arrival, after <paramref name="onArrive"/>.
    /// Ends with a cancellation error (no arrival action) when <paramref name="token"/> is cancelled,
    /// already or on the way, or when a newer walk of this character takes over.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    public async ValueTask SetDestination(Vector3 position, Action? onArrive, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        var walk = SetOff(position);
        var best = float.MaxValue;
        var stalls = 0;
        while (!HasArrived(position, ref best, ref stalls))
        {
            await World.Async.Delay(ArrivalPollMilliseconds, token);
            if (walk != _walk) throw new OperationCanceledException("A newer walk took over.");
        }
        Arrive(onArrive);
    }

    /// <summary>
    /// The same walk for code that is cancelled as a matter of course (a run cut short at night): it
    /// ends quietly, with no arrival action and no error, once <paramref name="run"/> is cancelled or
    /// a newer walk of this character takes over.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    public async ValueTask Walk(Vector3 position, Action? onArrive, RunToken run)
    {
        if (run.IsCancellationRequested) return;
        var walk = SetOff(position);
        var best = float.MaxValue;
        var stalls = 0;
        while (!HasArrived(position, ref best, ref stalls))
        {
            if (!await World.Async.TryDelay(ArrivalPollMilliseconds, run) || walk != _walk) return;
        }
        Arrive(onArrive);
    }

    // A walk's start takes over from any walk before it: the number tells the older one it is no longer wanted.
    private int SetOff(Vector3 position)
    {
        var walk = ++_walk;
        _animator.SetBool(_isRunning, true);
        _agent.SetDestination(position);
        return walk;
    }

    private void Arrive(Action? onArrive)
    {
        _animator.SetBool(_isRunning, false);
        onArrive?.Invoke();
    }

    private bool HasArrived(Vector3 target, ref float best, ref int stalls)
    {
        var here = Transform.Position;
        var distance = Vector2.Distance(new Vector2(here.X, here.Z), new Vector2(target.X, target.Z));
        if (distance <= ArriveDistance) return true;
        if (distance < best - ProgressStep)
        {
            best = distance;
            stalls = 0;
            return false;
        }
        // Heading for the path's last point (or holding no path) and no closer than before.
        // (An agent that has come to rest at a target snapped off an obstacle is at its path's end too.)
        var pathEnded = !_agent.HasPath || _agent.NextCornerIndex >= _agent.Corners.Count - 1 || _agent.RemainingDistance <= ArriveDistance;
        if (!pathEnded)
        {
            stalls = 0;
            return false;
        }
        return ++stalls >= StallPolls;
    }

    /// <summary>The character turns to face <paramref name="point"/> on the ground.</summary>
    public void Face(Vector3 point)
    {
        var d = point - Transform.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        var yaw = MathF.Atan2(d.X, d.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
