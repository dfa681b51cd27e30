using Hearth.Scenes;

/// <summary>Keeps this object's world rotation equal to another's (world UI facing the camera, for example).</summary>
public sealed class RotationModifier : Behaviour
{
    public Transform? targetTransform;

    // After Update and the tweens, so a target turned this frame is matched this frame.
    protected override void LateUpdate()
    {
        if (targetTransform != null) Transform.Rotation = targetTransform.Rotation;
    }
}
