using System.Numerics;
using Hearth.Tweening;

/// <summary>Moves the local position to <see cref="targetPos"/>; on real time when <see cref="AnimationCore.SetUpdate"/> is set.</summary>
public sealed class MoveAnimation : AnimationCore
{
    public Vector3 startPos;
    public Vector3 targetPos;

    private Tween anim;

    internal Tween Tween => anim;

    public override Task Animation()
    {
        Play();
        return WaitPass(time);
    }

    protected override void Play() => anim = Configure(World.Tweens().LocalMove(Transform, targetPos, time)).SetUpdate(SetUpdate);

    public override void ResetAnimations()
    {
        Transform.LocalPosition = startPos;
        anim.Kill();
    }

    protected override void OnDisable() => anim.Kill();
}
