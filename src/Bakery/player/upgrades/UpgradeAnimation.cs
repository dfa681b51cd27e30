using Hearth.Async;
using Hearth.Scenes;
using Hearth.UI;
using Tinlark.Scripts;
using Extensions;

/// <summary>
/// The celebration after a purchase: the panel closes, the camera visits the character while its
/// particles and sound play, then the panel opens again. The buttons take no clicks meanwhile.
/// </summary>
public sealed class UpgradeAnimation : Behaviour
{
    public const string SoundName = "CharacterUpgrade";
    public const int SoundDelayMilliseconds = 600;
    public const int HoldMilliseconds = 2600;
    public const float CameraSeconds = 2.3f;
    public const float CameraDistance = 10f;

    /// <summary>Set in the scene: what shows again at the end, with its opening.</summary>
    public SceneObject? popUp;
    public CanvasGroupAnimation? openAnimation;
    public CanvasGroupAnimation? closeAnimation;
    public List<UiButton> buttonList = new();

    /// <summary>Set in the scene: whether the pop-up may show at the end (the player may have walked off meanwhile).</summary>
    public Func<bool>? mayShowPopUp;

    /// <summary>Raised when the buttons take clicks again (the panel re-reads which rows are maxed).</summary>
    public event Action? Finished;

    /// <summary>True from the start of a celebration to its end.</summary>
    public bool IsPlaying { get; private set; }

    public void StartAnimation(Transform target, Action? onCamera)
    {
        ArgumentNullException.ThrowIfNull(target);
        Celebrate(target, onCamera).Forget(World.Log, "Upgrade celebration");
    }

    private async Task Celebrate(Transform target, Action? onCamera)
    {
        IsPlaying = true;
        try
        {
            foreach (var b in buttonList) b.Interactable = false;
            if (closeAnimation != null) await closeAnimation.Animation();
            if (CamManager.HasInstance) CamManager.Instance.AddTarget(target.SceneObject, 0f, CameraSeconds, CameraDistance);
            onCamera?.Invoke();
            SoundHelper.Play(SoundName, SoundDelayMilliseconds);
            // UI motion: real time, so it keeps its pace whatever the game clock does.
            await World.Async.Delay(HoldMilliseconds, DestroyToken, Hearth.Async.TimeBase.Real);
        }
        finally
        {
            foreach (var b in buttonList) b.Interactable = true;
            IsPlaying = false;
            Finished?.Invoke();
        }
        if (popUp != null && (mayShowPopUp?.Invoke() ?? true))
        {
            popUp.SetActive(true);
            openAnimation?.StartAnimation();
        }
    }

    private readonly CancellationTokenSource _life = new();

    private CancellationToken DestroyToken => _life.Token;

    protected override void OnDestroy() => _life.Cancel();
}
