using System.Numerics;
using DataModels;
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
        var tweens = World.Tweens();
        tweens.Scale(Transform, 0f, PopTime).SetEase(Ease.InBack).SetOwner(SceneObject).OnComplete(() =>
        {
            ShowRealLook();
            tweens.Scale(Transform, 1f, PopTime).SetEase(Ease.OutBack).SetOwner(SceneObject)
                .OnKill(() => { Transform.LocalScale = Vector3.One; IsOpening = false; });
        });
        if (openArea != null) TutorialManager.Instance.EndFtue(TutorialId);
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
