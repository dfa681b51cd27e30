using System.Numerics;
using Hearth.Tweening;

/// <summary>
/// Turns the object towards <see cref="TargetRotation"/> the short way, for ever, on real time. The
/// spin starts at once; only the returned task counts the delay.
/// </summary>
public sealed class SpinAnimation : AnimationCore
{
    public Quaternion StartRotation = Quaternion.Identity;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 TargetRotation;

    private Tween tween;

    internal Tween Tween => tween;

    public override Task Animation()
    {
        Play();
        return WaitPass(delay + time);
    }

    protected override void Play() =>
        tween = Configure(World.Tweens().LocalRotate(Transform, TargetRotation, time, RotateMode.Fast), withDelay: false)
            .SetLoops(-1, loopType)
            .SetUpdate(true);

    public override void ResetAnimations()
    {
        Transform.Rotation = StartRotation;
        tween.Kill();
    }

    protected override void OnDisable() => tween.Kill();
}
