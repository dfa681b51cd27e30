using System.Numerics;
using Hearth.Tweening;

/// <summary>Scales the object to <see cref="endScale"/> on real time, from wherever its scale is.</summary>
public sealed class GrowInAnimation : AnimationCore
{
    public Vector3 startScale = Vector3.Zero;
    public Vector3 endScale = Vector3.One;

    private Tween anim;

    internal Tween Tween => anim;

    public override Task Animation()
    {
        Play();
        return WaitPass(time);
    }

    protected override void Play() => anim = Configure(World.Tweens().Scale(Transform, endScale, time)).SetUpdate(true);

    public override void ResetAnimations()
    {
        Transform.LocalScale = startScale;
        anim.Kill();
    }

    protected override void OnDisable() => anim.Kill();
}
