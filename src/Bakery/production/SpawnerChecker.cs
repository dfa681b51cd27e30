using System.Numerics;
using Core;
using DataModels;
using Hearth.Scenes;
using Hearth.Tweening;
using Tinlark.Scripts.EventSystem;

/// <summary>
/// A raw-material field: its plots, bought one at a time, and the one buy area that moves from plot
/// to plot. The field is opened by buying its first plot; each later plot waits until the world
/// object named for it in the field's TargetIDs is open.
/// </summary>
public abstract class SpawnerChecker : Behaviour, ISaveable
{
    public const string TutorialId = "SpawnArea";
    public const int TutorialPriority = 2;

    /// <summary>The field's plots in buying order; each carries a spawner. They start inactive.</summary>
    public List<SceneObject> spawners = new();

    /// <summary>Stands where the field's buy area will stand; moved to the next plot on offer. Starts inactive.</summary>
    public SceneObject? buyAreaMarker;

    public int id;

    /// <summary>Set in the scene: the confetti thrown over a plot as it is bought (one burst serves every unlock).</summary>
    public Hearth.Particles.ParticleBurst? openBurst;

    /// <summary>Seconds a bought plot takes to spring up from nothing, past its size and back.</summary>
    public float plotPopTime = 0.4f;

    /// <summary>How far past its size a bought plot springs (the back ease's overshoot).</summary>
    public float plotPopOvershoot = 2.5f;

    public event Action? onOpenEvent;
    public event Action? onAlreadyOpenEvent;

    public int Id => id;

    /// <summary>
    /// How many plots a field's data can sell: the first plot, plus one per TargetIDs entry, and never
    /// more than it has prices for. The game scene builds this many plots.
    /// </summary>
    public static int PlotsOffered(ObjectData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var plots = record.TargetIDs.Count + 1;
        return record.openAmounts == null ? plots : Math.Min(plots, record.openAmounts.Length);
    }

    protected static GameData Data => SaveManager.Instance.gameData ?? throw new InvalidOperationException("The save has not loaded.");

    private ObjectData Record => Data.ObjectDatas[id];

    /// <summary>Plots bought so far.</summary>
    public abstract int GetCount();

    /// <summary>One more plot bought.</summary>
    public abstract void IncreaseCounter();

    /// <summary>Puts the saved plot count right when it does not fit the field.</summary>
    protected abstract void SetCount(int count);

    /// <summary>Where the buy area stands relative to a plot.</summary>
    public virtual Vector3 GetOffset() => Vector3.Zero;

    public bool IsBuyAreaShown => buyAreaMarker is { ActiveSelf: true };

    public void OnReadyToOpen()
    {
        if (buyAreaMarker == null || spawners.Count == 0) return;
        PlaceBuyArea(0);
        TutorialManager.Instance.AddTarget(new FTUETarget(buyAreaMarker.Transform, TutorialId, TutorialPriority));
    }

    public void OnOpen()
    {
        World.Log.Debug("Invoking");
        World.Log.Debug((onOpenEvent?.GetInvocationList().Length ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        onOpenEvent?.Invoke();
    }

    public void CloseEverything()
    {
        foreach (var s in spawners) s.SetActive(false);
        buyAreaMarker?.SetActive(false);
    }

    public void OnAlreadyOpen()
    {
        OpenSpawners();
        onAlreadyOpenEvent?.Invoke();
    }

    public void OnTargetDeviceOpen()
    {
        // Only an open field sells further plots, and only the plot whose target is open.
        if (!IsBuyAreaShown && Record.isOpened && CheckTargetIDs()) ShowNextSpawner();
    }

    /// <summary>The price of the next plot; 0 once the field has no further price.</summary>
    public int GetCostAmount()
    {
        var prices = Record.openAmounts;
        var n = GetCount();
        return prices != null && n >= 0 && n < prices.Length ? prices[n] : 0;
    }

    /// <summary>
    /// What the buy area does when its price is paid: it hides itself and the next plot opens. It
    /// shows again through <see cref="ShowNextSpawner"/> when the following plot is on offer.
    /// Returns the price of the following plot, the buy area's new cost.
    /// </summary>
    public int BuyPlot()
    {
        buyAreaMarker?.SetActive(false);
        OpenSpawner();
        return GetCostAmount();
    }

    /// <summary>Restores the bought plots and, when the next one is on offer, its buy area.</summary>
    public void OpenSpawners()
    {
        var n = GetCount();
        if (n > spawners.Count || n < 0)
        {
            var kept = Math.Clamp(n, 0, spawners.Count);
            World.Log.Warning($"Field '{Name}' had {n} saved plots but only {spawners.Count} plots; keeping {kept}.");
            SetCount(kept);
            n = kept;
        }
        for (var i = 0; i < n; i++) spawners[i].SetActive(true);
        if (n < spawners.Count && CheckTargetIDs()) ShowNextSpawner();
    }

    /// <summary>
    /// Whether the next plot's target is open. The first plot has none; a count past the field's
    /// TargetIDs offers nothing more.
    /// </summary>
    public bool CheckTargetIDs()
    {
        var n = GetCount();
        if (n <= 0) return true;
        var targets = Record.TargetIDs;
        if (n - 1 >= targets.Count) return false;
        var k = targets[n - 1];
        var records = Data.ObjectDatas;
        return k >= 0 && k < records.Count && records[k].isOpened;
    }

    /// <summary>Shows the buy area at the next plot, if the field has one left.</summary>
    public void ShowNextSpawner()
    {
        var n = GetCount();
        if (n < spawners.Count) PlaceBuyArea(n);
    }

    /// <summary>The buy area's completion: opens the next plot and offers the one after when its target is open.</summary>
    public void OpenSpawner()
    {
        var n = GetCount();
        if (n >= spawners.Count)
        {
            World.Log.Warning($"Field '{Name}' has no plot left to open.");
            return;
        }
        spawners[n].SetActive(true);
        PopUp(spawners[n]);
        IncreaseCounter();
        CheckId();
        if (CheckTargetIDs()) ShowNextSpawner();
    }

    /// <summary>A plot just bought springs up out of the ground in a burst of confetti; restored plots just stand there.</summary>
    private void PopUp(SceneObject plot)
    {
        var t = plot.Transform;
        t.LocalScale = new Vector3(0.05f);
        World.Tweens().Scale(t, 1f, plotPopTime).SetEase(OpenMachine.PopEase(World), plotPopOvershoot).SetOwner(plot);
        openBurst?.EmitAt(t.Position);
    }

    /// <summary>On the field's first plot: the field itself opens in the unlock chain.</summary>
    public void CheckId()
    {
        if (Record.isOpened) return;
        var tutorial = TutorialManager.Instance;
        if (tutorial.targets.Exists(t => t._id == TutorialId)) tutorial.EndFtue(TutorialId);
        EventManager.Instance.TriggerEvent(GameEvents.OnMachineOpen, id);
    }

    /// <summary>A completion for scene bindings that goes by the plot count alone, not the target ids.</summary>
    public void OpenNextSpawner()
    {
        CheckId();
        var n = GetCount();
        if (n >= spawners.Count) return;
        spawners[n].SetActive(true);
        IncreaseCounter();
        if (n + 1 >= spawners.Count) return;
        PlaceBuyArea(n + 1);
    }

    private void PlaceBuyArea(int plot)
    {
        if (buyAreaMarker == null) return;
        buyAreaMarker.SetActive(true);
        buyAreaMarker.Transform.Position = spawners[plot].Transform.Position + GetOffset();
    }
}
