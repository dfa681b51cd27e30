/*
 * Checks the way from the stick to the walking player: the input direction is laid along the
 * ground axes of the camera, and the speed of the saved level sets the velocity of the body. The
 * tests either set the scripted stick of a PlayerRig and step its host, or build MovementProvider
 * and InputProvider directly to check one stage alone. MovementProvider.isMoving is static and so
 * outlives a rig; the tests read it only after a step of their own.
 */
using System.Numerics;
using Core;
using DataModels;
using Hearth.Animation;
using Hearth.Input;
using Hearth.Scenes;
using Movement;

namespace Bakery.Tests.Player;

public class PlayerMovementTests
{
    /// <summary>The game camera looks down 50°: a full stick walks the speed factor times this.</summary>
    private static readonly float GroundShare = MathF.Cos(50f * MathF.PI / 180f);
    /// <summary>
    /// Sine and cosine of 45° are both about 0.707, so with the rig's camera turned 45°, walking
    /// forward is shared equally between X and Z.
    /// </summary>
    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    /// <summary>
    /// Each level adds a tenth of the base speed: 900, 990, 1080, 1170.
    /// </summary>
    [Theory]
    [InlineData(0, 900f)]
    [InlineData(1, 990f)]
    [InlineData(2, 1080f)]
    [InlineData(3, 1170f)]
    public void Full_stick_up_walks_away_from_the_camera_at_the_speed_of_the_level_times_the_physics_step_and_the_view_pitch(int level, float factor)
    {
        // Without damping the body keeps exactly the velocity that the movement gave it, so it can
        // be compared with the formula.
        using var rig = new PlayerRig(d => d.charactersDatas[0].SpeedLevel = level, damping: 0f);
        Assert.Equal(factor, rig.Movement.speed);
        rig.Stick.Value = new Vector2(0, 1);
        rig.Step(0.1);

        // Level 0: 900 × 0.02 = 18, times cos 50° ≈ 11.6 units a second.
        var expected = new Vector3(Diagonal, 0, Diagonal) * factor * 0.02f * GroundShare;
        Assert.True(Vector3.Distance(expected, rig.Body.Velocity) < 1e-3f, $"velocity {rig.Body.Velocity}");
        Assert.True(MovementProvider.isMoving);
        // A tenth of a second at about 11.6 units a second is roughly 1.16 units, or 0.8 on each
        // axis, so 0.5 leaves a margin.
        Assert.True(rig.Player.Transform.Position.X > 0.5f && rig.Player.Transform.Position.Z > 0.5f);
    }

    [Theory]
    [InlineData(50f, 45f)]
    [InlineData(50f, 0f)]
    [InlineData(30f, 120f)]
    [InlineData(0f, 45f)]
    public void The_axes_are_the_camera_view_laid_flat_and_its_quarter_turn_equally_short(float pitch, float yaw)
    {
        using var t = new GameTestWorld();
        var camera = t.World.CreateObject("camera").Transform;
        camera.EulerAngles = new Vector3(pitch, yaw, 0);
        var body = t.World.CreateObject("body").AddComponent(new Hearth.Physics.Rigidbody());
        var mover = new MovementProvider(body, camera);

        // At pitch 50° and yaw 45° both parts of Forward are 0.707 × 0.643 ≈ 0.45. Right is
        // shortened by the same cosine, although a camera without roll has a level right axis;
        // otherwise walking sideways would be faster than walking ahead.
        var (s, c) = MathF.SinCos(yaw * MathF.PI / 180f);
        var flat = MathF.Cos(pitch * MathF.PI / 180f);
        Assert.True(Vector3.Distance(new Vector3(s, 0, c) * flat, mover.Forward) < 1e-4f, $"forward {mover.Forward}");
        Assert.True(Vector3.Distance(new Vector3(c, 0, -s) * flat, mover.Right) < 1e-4f, $"right {mover.Right}");
        Assert.Equal(mover.Forward.Length(), mover.Right.Length(), 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(180f)]
    [InlineData(225f)]
    [InlineData(270f)]
    [InlineData(315f)]
    [InlineData(30f)]
    public void A_full_stick_walks_equally_fast_in_every_direction(float stickAngle)
    {
        using var rig = new PlayerRig(damping: 0f);
        // Sine goes to X and cosine to Y, so 0° is stick up and 90° is stick right, with a length
        // of 1 at each angle.
        var (s, c) = MathF.SinCos(stickAngle * MathF.PI / 180f);
        rig.Stick.Value = new Vector2(s, c);
        rig.Step(0.1);
        Assert.Equal(900f * 0.02f * GroundShare, rig.Body.Velocity.Length(), 3);
        Assert.Equal(0f, rig.Body.Velocity.Y);
    }

    [Fact]
    public void With_no_camera_at_start_up_the_stick_sets_the_flag_but_walks_nowhere()
    {
        using var rig = new PlayerRig(damping: 0f, withCamera: false);
        // This is a full stick, as 0.36 + 0.64 = 1, so the missing walk cannot come from too weak
        // an input.
        rig.Stick.Value = new Vector2(0.6f, 0.8f);
        rig.Step(0.1);
        Assert.True(MovementProvider.isMoving);
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        Assert.Equal(Vector3.Zero, rig.Player.Transform.Position);
    }

    [Fact]
    public void Releasing_the_stick_clears_the_flag_and_leaves_the_velocity_to_the_body()
    {
        using var rig = new PlayerRig(damping: 0f);
        rig.Stick.Value = new Vector2(1, 0);
        rig.Step(0.1);
        var velocity = rig.Body.Velocity;

        rig.Stick.Value = Vector2.Zero;
        rig.Step(0.02);
        Assert.False(MovementProvider.isMoving);
        // Letting go writes no zero into the velocity. Here it stays the same because damping is
        // 0; with the rig's default damping it is the body that brings the player to a halt.
        Assert.Equal(velocity, rig.Body.Velocity);
    }

    [Fact]
    public void The_player_turns_smoothly_to_face_where_it_walks()
    {
        using var rig = new PlayerRig();
        rig.Stick.Value = new Vector2(1, 0);
        rig.Step(0.02);
        var right = Vector3.Normalize(((MovementProvider)rig.Movement.Mover).Right);
        // From facing +Z, 135° off: one step of 0.02 s takes 15 × 0.02 = 30% of the turn.
        var afterOneStep = Vector3.Dot(rig.Player.Transform.Forward, right);
        // The camera's right lies at 45° + 90° = 135° from +Z. After 30% of the turn 94.5° remain,
        // whose cosine is about -0.08.
        Assert.Equal(MathF.Cos(0.7f * 135f * MathF.PI / 180f), afterOneStep, 3);

        // Each physics step leaves 70% of the remaining angle, so after fifty more steps
        // practically nothing is left.
        rig.Step(1);
        Assert.True(Vector3.Dot(rig.Player.Transform.Forward, right) > 0.999f);
    }

    [Fact]
    public void A_hidden_joystick_moves_nothing()
    {
        using var rig = new PlayerRig();
        rig.Manager.SetJoystick(false);
        rig.Stick.Value = new Vector2(0, 1);
        rig.Step(0.5);
        Assert.Equal(Vector3.Zero, rig.Player.Transform.Position);
        Assert.False(MovementProvider.isMoving);

        rig.Manager.SetJoystick(true);
        rig.Stick.Value = new Vector2(0, 1);
        rig.Step(0.1);
        Assert.True(MovementProvider.isMoving);
    }

    [Fact]
    public void A_speed_upgrade_applies_on_the_next_physics_step()
    {
        using var rig = new PlayerRig(damping: 0f);
        rig.Stick.Value = new Vector2(0, 1);
        rig.Step(0.1);
        rig.Data.charactersDatas[0].SpeedLevel = 2;
        rig.Upgrade.NotifySpeedUpgraded();
        // The notification alone changes the speed, before any step has run. The body follows on
        // the next physics step, with 1080 × 0.02 × 0.643 ≈ 13.9 units a second.
        Assert.Equal(1080f, rig.Movement.speed);
        rig.Step(0.02);
        Assert.Equal(1080f * 0.02f * GroundShare, rig.Body.Velocity.Length(), 3);
    }

    /// <summary>
    /// The share is twenty times the physics step, held at 1: 0.02 gives 0.4, 0.05 gives exactly 1,
    /// and 0.1 would give 2 but stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.4f)]
    [InlineData(0.05f, 1f)]
    [InlineData(0.1f, 1f)]
    public void The_animation_speed_follows_the_stick_by_a_share_of_the_physics_step(float fixedStep, float afterOneStep)
    {
        using var t = new GameTestWorld();
        t.World.Time.FixedDeltaTime = fixedStep;
        t.World.CreateObject("GameManager").AddComponent<GameManager>();
        var joystick = new Joystick();
        var stick = new ScriptedJoystickSource { Value = new Vector2(0, 1) };
        joystick.AddSource(stick);
        joystick.Poll();
        var animator = t.World.CreateObject("visual").AddComponent<Animator>();
        var input = new InputProvider(joystick, animator, t.World.Time);

        Assert.Equal(new Vector3(0, 0, 1), input.GetInputDirection());
        Assert.Equal(afterOneStep, animator.GetFloat("Velocity"), 4);
        // Asking for the direction also moves the animation value, so each call counts as a step.
        // With a share of 0.4 the value goes from 0.4 to 1 - 0.6 × 0.6 = 0.64.
        input.GetInputDirection();
        Assert.Equal(1f - (1f - afterOneStep) * (1f - afterOneStep), animator.GetFloat("Velocity"), 4);
    }

    [Fact]
    public void The_animator_shows_carrying_from_the_stack_pose_and_keeps_it_through_the_moving_poses()
    {
        using var rig = new PlayerRig();
        var stand = rig.Stand(new Vector3(0, 0, 10), ItemType.Cake, slots: 5, id: 10);
        Assert.False(rig.Animator.GetBool("isCarry"));

        rig.Carry(ItemType.Cake);
        Assert.Equal(AnimationStates.CarryIdle, rig.Manager.AnimationState);
        Assert.True(rig.Animator.GetBool("isCarry"));

        rig.Stick.Value = new Vector2(0, 1);
        // Ten physics steps leave 0.6 to the tenth power, about 0.006, of the gap to 1. The
        // fifteen steps after the release bring the value below 0.001 in the same way.
        rig.Step(0.2);
        Assert.True(rig.Animator.GetFloat("Velocity") > 0.9f);
        rig.Stick.Value = Vector2.Zero;
        rig.Step(0.3);
        Assert.True(rig.Animator.GetFloat("Velocity") < 0.01f);

        // The moving pose is set by hand before the cake is dropped on the stand, so the emptied
        // stack must lead to Idle and clear the flag from there too.
        rig.Manager.SetAnimationState(AnimationStates.CarryRun);
        rig.MoveTo(stand.Transform.Position);
        rig.Step(0.3);
        Assert.Equal(AnimationStates.Idle, rig.Manager.AnimationState);
        Assert.False(rig.Animator.GetBool("isCarry"));

        rig.Manager.SetAnimationState(AnimationStates.Run);
        rig.Step(0.1);
        Assert.False(rig.Animator.GetBool("isCarry"));
    }
}
