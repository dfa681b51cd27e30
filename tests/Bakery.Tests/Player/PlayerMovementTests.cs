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
    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    [Theory]
    [InlineData(0, 900f)]
    [InlineData(1, 990f)]
    [InlineData(2, 1080f)]
    [InlineData(3, 1170f)]
    public void Full_stick_up_walks_away_from_the_camera_at_the_speed_of_the_level_times_the_physics_step(int level, float factor)
    {
        using var rig = new PlayerRig(d => d.charactersDatas[0].SpeedLevel = level, damping: 0f);
        Assert.Equal(factor, rig.Movement.speed);
        rig.Stick.Value = new Vector2(0, 1);
        rig.Step(0.1);

        var expected = new Vector3(Diagonal, 0, Diagonal) * factor * 0.02f;
        Assert.True(Vector3.Distance(expected, rig.Body.Velocity) < 1e-3f, $"velocity {rig.Body.Velocity}");
        Assert.True(MovementProvider.isMoving);
        Assert.True(rig.Player.Transform.Position.X > 1f && rig.Player.Transform.Position.Z > 1f);
    }

    [Theory]
    [InlineData(0f, 1f, 45f, 0.70710677f, 0.70710677f)] // up the screen: away from the camera
    [InlineData(1f, 0f, 45f, 0.70710677f, -0.70710677f)] // right: the camera's right
    [InlineData(0f, -1f, 45f, -0.70710677f, -0.70710677f)] // down: towards the camera
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    public void The_stick_maps_onto_the_ground_relative_to_the_camera_turn(float x, float y, float yaw, float gx, float gz)
    {
        var g = MovementProvider.ToGround(new Vector3(x, 0, y), yaw);
        Assert.True(Vector3.Distance(new Vector3(gx, 0, gz), g) < 1e-5f, $"{g}");
    }

    [Fact]
    public void Stick_up_follows_the_game_camera_view_flattened_onto_the_ground()
    {
        using var t = new GameTestWorld();
        var camera = t.World.CreateObject("camera").Transform;
        camera.EulerAngles = new Vector3(50, MovementProvider.GameCameraYaw, 0);
        var view = camera.Forward with { Y = 0 };
        var walk = MovementProvider.ToGround(Vector3.UnitZ, MovementProvider.GameCameraYaw);
        Assert.True(Vector3.Distance(Vector3.Normalize(view), walk) < 1e-4f, $"view {view}, walk {walk}");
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
        Assert.Equal(velocity, rig.Body.Velocity);
    }

    [Fact]
    public void The_player_turns_smoothly_to_face_where_it_walks()
    {
        using var rig = new PlayerRig();
        rig.Stick.Value = new Vector2(1, 0);
        rig.Step(0.02);
        var right = MovementProvider.ToGround(Vector3.UnitX, MovementProvider.GameCameraYaw);
        // From facing +Z, 135° off: one step of 0.02 s takes 15 × 0.02 = 30% of the turn.
        var afterOneStep = Vector3.Dot(rig.Player.Transform.Forward, right);
        Assert.Equal(MathF.Cos(0.7f * 135f * MathF.PI / 180f), afterOneStep, 3);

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
        Assert.Equal(1080f, rig.Movement.speed);
        rig.Step(0.02);
        Assert.Equal(1080f * 0.02f, rig.Body.Velocity.Length(), 3);
    }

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
        rig.Step(0.2);
        Assert.True(rig.Animator.GetFloat("Velocity") > 0.9f);
        rig.Stick.Value = Vector2.Zero;
        rig.Step(0.3);
        Assert.True(rig.Animator.GetFloat("Velocity") < 0.01f);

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
