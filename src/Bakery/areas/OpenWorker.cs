using System.Numerics;
using DataModels;
using Hearth.Particles;
using Hearth.Scenes;
using Hearth.Tweening;

/// <summary>A helper's hiring point in the unlock chain: it offers the hiring area, then shows the helper.</summary>
public sealed class OpenWorker : Behaviour, ISaveable
{
    public const string TutorialId = "WorkerArea";
    public const int TutorialPriority = 2;
    public const float GrowSeconds = 0.3f;

    /// <summary>Set in the scene: the hiring point's world object.</summary>
    public int id;

    /// <summary>Set in the scene: the helper; hidden until hired.</summary>
    public SceneObject? worker;

    /// <summary>Set in the scene: the hiring area; starts inactive.</summary>
    public WorkerArea? workerArea;

    /// <summary>Set in the scene: the confetti thrown as the helper appears (one burst serves every unlock).</summary>
    public ParticleBurst? openBurst;

    public event Action? OnOpenEvent;

    public int Id => id;

    /// <summary>Whether the helper has been hired (this run or an earlier one).</summary>
    public bool IsHired { get; private set; }

    protected override void Awake()
    {
        if (workerArea != null) workerArea.OpenWorker = this;
    }

    public void OnReadyToOpen()
    {
        if (workerArea == null) return;
        workerArea.OpenWorker = this;
        workerArea.SceneObject.SetActive(true);
        TutorialManager.Instance.AddTarget(new FTUETarget(workerArea.Transform, TutorialId, TutorialPriority));
    }

    public void OnOpen()
    {
        IsHired = true;
        if (worker != null)
        {
            worker.Transform.LocalScale = new Vector3(0.25f);
            worker.SetActive(true);
            worker.World.Tweens().Scale(worker.Transform, 1f, GrowSeconds).SetEase(OpenMachine.PopEase(worker.World)).SetOwner(worker);
            openBurst?.EmitAt(worker.Transform.Position);
        }
        if (TutorialManager.HasInstance) TutorialManager.Instance.EndFtue(TutorialId);
        if (worker != null && CamManager.HasInstance) CamManager.Instance.AddTarget(worker, 0.25f, 2.5f, 10f);
        OnOpenEvent?.Invoke();
    }

    public void OnAlreadyOpen()
    {
        IsHired = true;
        worker?.SetActive(true);
        OnOpenEvent?.Invoke();
    }

    public void CloseEverything() => worker?.SetActive(false);

    public void OnTargetDeviceOpen() { }
}
