using System.Numerics;
using Hearth.Input;
using Hearth.Navigation;
using Hearth.Scenes;

/// <summary>
/// Steers the player the way a person would: it pushes the joystick along a navigation path to a
/// target and lets go there. It never moves the player itself, so everything the stick sets off
/// (walking, turning, triggers) happens as in play. Tests and the autoplay drive it.
/// </summary>
public sealed class Pilot : Behaviour
{
    public const float ReplanSeconds = 1f;

    /// <summary>The body that walks; by default the object the pilot sits on.</summary>
    public Transform? body;

    public Joystick? joystick;

    /// <summary>The camera's turn about Y, as the player's movement reads the stick.</summary>
    public float cameraYaw = 45f;

    /// <summary>How close counts as there.</summary>
    public float arriveDistance = 0.3f;

    private readonly ScriptedJoystickSource _stick = new();
    private readonly List<Vector3> _corners = new();
    private Vector3? _target;
    private int _next;
    private float _sinceReplan;
    private bool _straight;

    public bool HasTarget => _target != null;
    public bool HasArrived { get; private set; }
    public Vector3? Target => _target;
    private Transform Body => body ?? Transform;

    protected override void OnEnable()
    {
        joystick ??= JoystickSystem.Of(World);
        joystick.AddSource(_stick);
    }

    protected override void OnDisable()
    {
        _stick.Value = Vector2.Zero;
        joystick?.RemoveSource(_stick);
    }

    /// <summary>Walks to <paramref name="target"/> (ground X/Z) and stands still there.</summary>
    public void GoTo(Vector3 target)
    {
        _straight = false;
        Head(target);
    }

    /// <summary>
    /// Pushes the stick straight at <paramref name="target"/> all the way, without a path round what
    /// stands in between, as a player aiming at a spot does, and stands still there.
    /// </summary>
    public void GoStraightTo(Vector3 target)
    {
        _straight = true;
        Head(target);
    }

    private void Head(Vector3 target)
    {
        _target = new Vector3(target.X, Body.Position.Y, target.Z);
        HasArrived = false;
        Plan();
    }

    public void Stop()
    {
        _target = null;
        _stick.Value = Vector2.Zero;
    }

    private void Plan()
    {
        _corners.Clear();
        _next = 0;
        _sinceReplan = 0;
        if (_target is not Vector3 t) return;
        if (_straight)
        {
            _corners.Add(t);
            return;
        }
        var status = NavigationSystem.Of(World).FindPath(Body.Position, t, _corners);
        if (status == NavPathStatus.Invalid || _corners.Count == 0)
        {
            _corners.Clear();
            _corners.Add(t);
        }
        else
        {
            // The path ends at the nearest walkable point; the last leg goes to the target itself.
            _corners[^1] = t;
        }
    }

    protected override void Update()
    {
        if (_target is not Vector3 target)
        {
            _stick.Value = Vector2.Zero;
            return;
        }
        _sinceReplan += World.Time.DeltaTime;
        if (_sinceReplan >= ReplanSeconds && !HasArrived) Plan();

        var here = Body.Position;
        var toTarget = Flat(target - here);
        if (toTarget.Length() <= arriveDistance)
        {
            HasArrived = true;
            _stick.Value = Vector2.Zero;
            return;
        }
        HasArrived = false;
        while (_next < _corners.Count - 1 && Flat(_corners[_next] - here).Length() < 0.2f) _next++;
        var leg = Flat(_corners[Math.Min(_next, _corners.Count - 1)] - here);
        if (leg.LengthSquared() < 1e-6f) leg = toTarget;
        var dir = Vector3.Normalize(leg);
        // Ease off close to the end, so the player stops on the spot rather than past it.
        var push = Math.Clamp(toTarget.Length() / 1.2f, 0.35f, 1f);
        _stick.Value = JoystickMath.FromGround(dir * push, cameraYaw);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
