using System.Numerics;
using DataModels;
using Hearth.Particles;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.Tweening;

/// <summary>
/// The unlock of a station, stand or the desk: a translucent preview with its unlock area while it
/// is next in line, popping into the real thing when it is bought.
/// </summary>
public sealed class OpenMachine : Behaviour, ISaveable
{
    public const string TutorialId = "OpenArea";
    public const int TutorialPriority = 3;

    /// <summary>How a bought object springs up: past its size and back, or straight up for players who asked for less motion.</summary>
    public static Ease PopEase(Hearth.World world) => Bakery.Pause.SettingsApplier.ReducesMotion(world) ? Ease.OutQuad : Ease.OutBack;
    /// <summary>Seconds the preview takes to shrink away once it is bought.</summary>
    public const float PopTime = 0.25f;

    public int id;

    /// <summary>Parts shown only once the object is open (products, signs, lights).</summary>
    public List<SceneObject> items = new();

    /// <summary>The unlock area; starts inactive, shown only while the object is next.</summary>
    public SceneObject? openArea;

    public Material? baseMaterial;
    public Material? bandMaterial;
    public Material? transparentMaterial;

    /// <summary>Renderers of the object's body (real look: <see cref="baseMaterial"/>).</summary>
    public List<MeshRenderer> materialRenderers = new();

    /// <summary>Renderers of the coloured band (real look: <see cref="bandMaterial"/>).</summary>
    public List<MeshRenderer> bandRenderers = new();

    /// <summary>Set in the scene: the confetti thrown as the real thing appears (one burst serves every unlock).</summary>
    public ParticleBurst? openBurst;

    /// <summary>Where over the object the confetti leaves from, in its own space.</summary>
    public Vector3 burstOffset = new(0, 1f, 0);

    /// <summary>Seconds the real thing takes to spring up from nothing, past its size and back.</summary>
    public float growTime = 0.4f;

    /// <summary>How far past its size it springs (the back ease's overshoot; 1.7 is the ease's own).</summary>
    public float growOvershoot = 3f;

    public event Action? onOpenEvent;
    public event Action? onAlreadyOpenEvent;

    public int Id => id;

    /// <summary>True while the pop animation runs.</summary>
    public bool IsOpening { get; private set; }

    public void OnReadyToOpen()
    {
        SceneObject.SetActive(true);
        foreach (var item in items) item.SetActive(false);
        if (transparentMaterial != null)
        {
            foreach (var r in materialRenderers) r.Material = transparentMaterial;
            foreach (var r in bandRenderers) r.Material = transparentMaterial;
        }
        if (openArea != null)
        {
            TutorialManager.Instance.AddTarget(new FTUETarget(openArea.Transform, TutorialId, TutorialPriority));
            openArea.SetActive(true);
        }
    }

    public void OnOpen()
    {
        onOpenEvent?.Invoke();
        openArea?.SetActive(false);
        IsOpening = true;
        World.Tweens().Scale(Transform, 0f, PopTime).SetEase(Ease.InBack).SetOwner(SceneObject).OnComplete(_popUp ??= PopUp);
        if (openArea != null) TutorialManager.Instance.EndFtue(TutorialId);
    }

    private Action? _popUp;
    private Action? _popped;

    private void PopUp()
    {
        ShowRealLook();
        // Through the parent: the object itself is shrunk to nothing right now.
        var at = Transform.Parent is { } parent ? parent.TransformPoint(Transform.LocalPosition + burstOffset) : Transform.Position + burstOffset;
        openBurst?.EmitAt(at);
        World.Tweens().Scale(Transform, 1f, growTime).SetEase(PopEase(World), growOvershoot).SetOwner(SceneObject).OnKill(_popped ??= Popped);
    }

    private void Popped()
    {
        Transform.LocalScale = Vector3.One;
        IsOpening = false;
    }

    private void ShowRealLook()
    {
        if (baseMaterial != null) foreach (var r in materialRenderers) r.Material = baseMaterial;
        if (bandMaterial != null) foreach (var r in bandRenderers) r.Material = bandMaterial;
        foreach (var item in items) item.SetActive(true);
        // Not needed again once the object is open.
        items.Clear();
        materialRenderers.Clear();
        bandRenderers.Clear();
    }

    public void OnAlreadyOpen() => onAlreadyOpenEvent?.Invoke();

    public void CloseEverything() => SceneObject.SetActive(false);

    public void OnTargetDeviceOpen() { }
}
