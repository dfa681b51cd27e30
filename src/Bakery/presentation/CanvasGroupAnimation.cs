using Hearth.Tweening;
using Hearth.UI;

/// <summary>Fades a canvas group's opacity from <see cref="startValue"/> to <see cref="targetValue"/> on game time.</summary>
public sealed class CanvasGroupAnimation : AnimationCore
{
    public float startValue;
    public float targetValue = 1f;

    private UiCanvasGroup? _canvasGroup;
    private Tween _anim;

    protected override void Awake() => _canvasGroup = GetComponent<UiCanvasGroup>();

    internal Tween Tween => _anim;

    /// <summary>The same as <see cref="Animation"/> without the task.</summary>
    public void StartAnimation() => StartFade();

    public override Task Animation()
    {
        StartFade();
        return WaitPass(time);
    }

    protected override void Play() => StartFade();

    public override void ResetAnimations()
    {
        _anim.Kill();
        Group.Alpha = startValue;
    }

    private void StartFade()
    {
        ResetAnimations();
        _anim = Configure(World.Tweens().Fade(Group, targetValue, time));
    }

    protected override void OnDestroy()
    {
        // Not stopped by deactivation (a hidden group may finish its fade), but never outlives the object.
        _anim.Kill();
        base.OnDestroy();
    }

    private UiCanvasGroup Group =>
        _canvasGroup ??= GetComponent<UiCanvasGroup>() ?? throw new InvalidOperationException($"{this} needs a UiCanvasGroup on its object.");
}
