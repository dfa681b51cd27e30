using System.Numerics;
using Hearth.Animation;
using Hearth.Scenes;

namespace Bakery.Art;

/// <summary>
/// Swings a character's limbs from its <see cref="Animator"/>: the float "Speed" drives a walk cycle
/// (legs and arms in opposition, a little bob), the bool "Carry" raises both arms forward to hold a
/// stack. Limb rotations are set each frame about X at their pivots; nothing is allocated.
/// </summary>
public sealed class CharacterVisual : Behaviour
{
    public static readonly int SpeedHash = Animator.StringToHash("Speed");
    public static readonly int CarryHash = Animator.StringToHash("Carry");

    private const float Deg2Rad = MathF.PI / 180f;
    private Vector3 _bodyRest;
    private float _carry;
    private float _stride;

    /// <summary>The float parameter read as walking speed (the player's movement writes "Velocity").</summary>
    public int SpeedParameter { get; set; } = SpeedHash;

    /// <summary>The bool parameter read as carrying (the player's movement writes "isCarry").</summary>
    public int CarryParameter { get; set; } = CarryHash;

    /// <summary>The animator to read; found on this object or above it when left empty.</summary>
    public Animator? Animator { get; set; }

    public Transform? Body { get; set; }
    public Transform? LeftArm { get; set; }
    public Transform? RightArm { get; set; }
    public Transform? LeftLeg { get; set; }
    public Transform? RightLeg { get; set; }

    /// <summary>The "Speed" value at which the stride is full (1 for a 0..1 speed, or a walker's top speed).</summary>
    public float FullSpeed { get; set; } = 1f;

    /// <summary>Walk cycle in radians per second at full speed.</summary>
    public float Cadence { get; set; } = 11f;

    public float LegSwingDegrees { get; set; } = 38f;
    public float ArmSwingDegrees { get; set; } = 32f;

    /// <summary>How far the arms come up in front while carrying (90 is straight ahead).</summary>
    public float CarryArmDegrees { get; set; } = 78f;

    public float BobHeight { get; set; } = 0.06f;

    /// <summary>Where in the walk cycle the character is, in radians.</summary>
    public float Phase { get; private set; }

    protected override void Start()
    {
        Animator ??= GetComponentInParent<Animator>();
        if (Body != null) _bodyRest = Body.LocalPosition;
    }

    // The limbs carry nothing and touch nothing: with no one drawing the frame they can rest.
    [PictureOnly]
    protected override void LateUpdate()
    {
        var dt = World.Time.DeltaTime;
        var speed = 0f;
        var carry = false;
        if (Animator != null)
        {
            speed = Animator.GetFloat(SpeedParameter);
            carry = Animator.GetBool(CarryParameter);
        }
        var pace = FullSpeed > 1e-5f ? Math.Clamp(speed / FullSpeed, 0f, 1.5f) : 0f;
        // Ease the stride and the carry pose in and out so starts and stops do not snap.
        var k = 1f - MathF.Exp(-12f * dt);
        _stride += (MathF.Min(pace, 1f) - _stride) * k;
        _carry += ((carry ? 1f : 0f) - _carry) * k;
        if (pace > 0.01f) Phase = (Phase + dt * Cadence * MathF.Max(pace, 0.35f)) % MathF.Tau;
        else if (_stride < 0.02f) Phase = 0f;

        var swing = MathF.Sin(Phase) * _stride;
        var leg = swing * LegSwingDegrees * Deg2Rad;
        var arm = swing * ArmSwingDegrees * Deg2Rad * (1f - _carry);
        var lift = -CarryArmDegrees * Deg2Rad * _carry;
        // A leg swinging forward goes with the opposite arm.
        if (LeftLeg != null) LeftLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -leg);
        if (RightLeg != null) RightLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, leg);
        if (LeftArm != null) LeftArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lift + arm);
        if (RightArm != null) RightArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lift - arm);
        if (Body != null) Body.LocalPosition = _bodyRest + new Vector3(0, MathF.Abs(MathF.Sin(Phase)) * BobHeight * _stride, 0);
    }
}
