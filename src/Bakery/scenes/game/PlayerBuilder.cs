/*
 * Assembles the player as one scene object that carries the physics, stack and control components,
 * with the carry anchor as a child. Build makes each shared piece before the components that need
 * it: the animator goes to the visual, the anchor and full label to the stack, and one joystick to
 * the movement, the pilot and the follower. The label's bubble sits on the world canvas, outside
 * the player's hierarchy, and is tied to it through a WorldAnchor.
 */
using System.Numerics;
using Bakery.Art;
using Bakery.Layout;
using Hearth;
using Hearth.Animation;
using Hearth.Input;
using Hearth.Mathematics;
using Hearth.Physics;
using Hearth.Scenes;
using Hearth.UI;
using Movement;
using StackSystem;

namespace Bakery.Scenes;

/// <summary>The baker the player steers: body, collider, upgrades, stack, movement and looks.</summary>
public static class PlayerBuilder
{
    public const string PlayerTag = "Player";

    /// <summary>Ground friction: stops the player a moment after the stick is let go (and takes a sixth off the top speed).</summary>
    public const float Damping = 10f;

    /// <param name="guidance">The guidance the follower walks after.</param>
    public static SceneObject Build(World world, SceneObject parent, SceneObject worldCanvas, TutorialManager guidance)
    {
        var player = world.CreateObject("Player", parent);
        player.Tag = PlayerTag;
        player.Transform.LocalPosition = GameLayout.PlayerStart;
        player.Transform.LocalEulerAngles = new Vector3(0, 180f, 0);
        // With Y frozen, physics neither drops nor lifts the player from the start height; frozen
        // rotation keeps collisions from tipping or spinning the body.
        player.AddComponent(new Rigidbody { LinearDamping = Damping, Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation });
        // The centre is half the height (1.8 / 2 = 0.9), so the capsule's bottom rests at the
        // object's origin.
        player.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var animator = player.AddComponent<Animator>();
        player.AddComponent(new CharacterUpgrade { _id = 0 });

        var look = CharacterModels.Create(world, CharacterKind.Baker, player.Transform);
        var visual = look.GetComponent<CharacterVisual>()!;
        visual.Animator = animator;
        visual.SpeedParameter = Animator.StringToHash("Velocity");
        visual.CarryParameter = Animator.StringToHash("isCarry");

        var anchor = world.CreateObject("Stack", player);
        anchor.Transform.LocalPosition = CharacterModels.Rig(CharacterKind.Baker).CarryAnchor;
        // Starts inactive and is handed to the stack as maxText; the bubble targets this object,
        // so it shows only while this one is active.
        var full = world.CreateObject("Full Label", anchor, active: false);
        var ui = new UiBuilder(world);
        var bubble = ui.Panel(worldCanvas, "Full", UiRect.Anchors.TopLeft, Vector2.Zero, new Vector2(150, 58), Palette.Cherry, 29, 4, Color.White);
        // A pivot Y of 1 is the bottom edge, so the bubble stands above its anchor point.
        bubble.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        // The baker's own label: it rides on the baker, so it never fades for standing over it.
        bubble.SceneObject.AddComponent(new WorldAnchor { Target = full.Transform, FadeOverFocus = false });
        var text = ui.Label(bubble.SceneObject, "FULL", 38, Color.White);
        text.Bold = true;

        var stack = player.AddComponent(new PlayerStack { parentObj = anchor.Transform, maxText = full, jumpPower = 1.2f, duration = 0.3f, numJumps = 1 });
        stack.OnSound += Extensions.SoundHelper.Play;
        var joystick = JoystickSystem.Of(world);
        player.AddComponent(new PlayerMovement { joystick = joystick });
        var pilot = player.AddComponent(new Pilot { joystick = joystick });
        var session = SessionOptions.Of(world);
        // This and the follower are added in every session; the session options only set whether
        // they are enabled.
        player.AddComponent(new Autoplay()).Enabled = session.Autoplay;
        player.AddComponent(new GuidanceFollower { pilot = pilot, guidance = guidance, joystick = joystick, keys = KeyboardState.Of(world) }).Enabled = session.FollowGuidance;
        return player;
    }
}
