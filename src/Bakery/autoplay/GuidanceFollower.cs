using System.Numerics;
using Hearth.Input;
using Hearth.Scenes;

/// <summary>
/// A newcomer who does nothing but follow the guidance: it walks (through the <see cref="Pilot"/>) to
/// where the marker stands, the place the arrow beside the baker points at, and stands still there
/// until the marker moves on. It knows nothing else of the game. When something holds the stick
/// still for a while (a card over the shop), it presses Enter, as a player at the keyboard would.
/// </summary>
public sealed class GuidanceFollower : Behaviour
{
    /// <summary>How long the stick must stay held before it presses Enter, and again between presses.</summary>
    public const float EnterAfterSeconds = 1f;

    /// <summary>A marker that moved less than this is the same place.</summary>
    public const float SamePlace = 0.05f;

    public Pilot? pilot;
    public TutorialManager? guidance;
    public Joystick? joystick;
    public KeyboardState? keys;

    private Vector3? _goingTo;
    private float _held;

    /// <summary>Where it is walking or standing now; null while nothing is marked.</summary>
    public Vector3? GoingTo => _goingTo;

    /// <summary>How many times it has pressed Enter.</summary>
    public int EnterPresses { get; private set; }

    protected override void OnDisable()
    {
        _goingTo = null;
        pilot?.Stop();
    }

    protected override void Update()
    {
        if (pilot == null) return;
        if (joystick is { IsVisible: false })
        {
            _held += World.Time.DeltaTime;
            if (_held >= EnterAfterSeconds && keys != null)
            {
                keys.Press(Key.Enter);
                EnterPresses++;
                _held = 0f;
            }
        }
        else _held = 0f;

        var marked = guidance is { IsDestroyed: false } g ? g.MarkedPlace : null;
        if (marked is not Vector3 place)
        {
            if (_goingTo != null) pilot.Stop();
            _goingTo = null;
            return;
        }
        if (_goingTo is Vector3 now && Vector3.DistanceSquared(now, place) < SamePlace * SamePlace) return;
        _goingTo = place;
        pilot.GoTo(place);
    }
}
