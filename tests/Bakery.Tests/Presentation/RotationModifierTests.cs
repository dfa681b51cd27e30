/*
 * Checks that a follower under a turned parent matches its target's world rotation after each
 * frame of a tween.
 */
using System.Numerics;
using Hearth.Tweening;

namespace Bakery.Tests.Presentation;

public class RotationModifierTests
{
    [Fact]
    public void It_copies_the_world_rotation_of_its_target_in_the_same_frame()
    {
        using var t = new GameTestWorld();
        var target = t.World.CreateObject("Camera").Transform;
        var parent = t.World.CreateObject("Parent").Transform;
        // With this yaw, copying into the local rotation would give a wrong world rotation.
        parent.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        var follower = t.World.CreateObject("Label", parent.SceneObject);
        follower.AddComponent(new RotationModifier { targetTransform = target });

        t.World.Tweens().Rotate(target, new Vector3(50f, 45f, 0f), 0.5f);
        for (var i = 0; i < 40; i++)
        {
            t.Host.StepFrame();
            // The absolute value is needed because q and -q are the same rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(target.Rotation, follower.Transform.Rotation)) > 0.99999f);
        }
    }
}
