using Hearth.Mathematics;
using Hearth.Tweening;
using Hearth.UI;

/// <summary>
/// Fades a label (preferred when the object has one) or an image from <see cref="startColor"/> to
/// the alpha <see cref="targetValue"/>, on game time.
/// </summary>
public sealed class FadeAnimation : AnimationCore
{
    public Color startColor = Color.White;

    /// <summary>The alpha to fade to.</summary>
    public float targetValue;

    public UiImage? image;
    public UiLabel? text;
    public bool isImage;

    private Tween anim;

    internal Tween Tween => anim;

    protected override void Awake() => PickGraphic();

    public override Task Animation()
    {
        Play();
        return WaitPass(time);
    }

    protected override void Play()
    {
        var graphic = Graphic;
        graphic.Color = startColor;
        anim = Configure(World.Tweens().FadeColor(graphic, targetValue, time));
    }

    public override void ResetAnimations()
    {
        Graphic.Color = startColor;
        anim.Kill();
    }

    protected override void OnDisable() => anim.Kill();

    private void PickGraphic()
    {
        if (text == null && image == null)
        {
            text = GetComponent<UiLabel>();
            if (text == null) image = GetComponent<UiImage>();
        }
        isImage = text == null && image != null;
    }

    private UiGraphic Graphic
    {
        get
        {
            if (text == null && image == null) PickGraphic();
            return (UiGraphic?)text ?? image ?? throw new InvalidOperationException($"{this} needs a UiLabel or a UiImage on its object.");
        }
    }
}
