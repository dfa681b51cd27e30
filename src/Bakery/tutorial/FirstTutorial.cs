using Core;
using Hearth.Async;
using Hearth.Scenes;
using NPCSystem;
using StackSystem;
using TransformationSystem;

/// <summary>
/// The first walk-through, run once per save: take wheat from the field, put it on the wheat stand,
/// make a sale at the desk. Each step points the guidance at the next place.
/// </summary>
public sealed class FirstTutorial : Behaviour
{
    public const string SpawnerId = "WhatSpawnerTask";
    public const string StandId = "WheatStandTask";
    public const string SellId = "sell";
    public const int Priority = 1;
    public const int StartDelayMilliseconds = 50;
    public const int ReadyPollMilliseconds = 500;

    public sealed class FirstTutorialData
    {
        public SceneObject RepositoryObject = null!;
        public Transform FtueArrowPos = null!;
        public ObjectRepository? Repository;
    }

    public FirstTutorialData spawnerTutorial = new();
    public FirstTutorialData standTutorial = new();
    public Desk? desk;

    /// <summary>Set in the scene: where the seller stands, inside the desk's sell area (not where customers queue).</summary>
    public Transform? sellArrowPos;

    /// <summary>Set in the scene: the walk-through begins once this holds (the field, the stand and the desk are open).</summary>
    public Func<bool>? isReady;

    /// <summary>Set in the scene: start on the first frame.</summary>
    public bool startOnStart = true;

    private readonly CancellationTokenSource _life = new();

    /// <summary>The step shown now (its guidance id), or null before the start and after the end.</summary>
    public string? CurrentStep { get; private set; }

    private double _startedAt;

    /// <summary>Game seconds from the bakery's opening to the first sale; null until then.</summary>
    public double? FirstSaleSeconds { get; private set; }

    protected override void Start()
    {
        _startedAt = World.Time.TimeAsDouble;
        if (startOnStart) StartTutorial();
    }

    protected override void OnDestroy()
    {
        _life.Cancel();
        Unhook();
    }

    public void StartTutorial() => Run().Forget(World.Log, "First walk-through");

    private async Task Run()
    {
        var data = SaveManager.Instance.gameData!;
        if (data.IsFirstTaskCompleted)
        {
            Finish();
            return;
        }
        await World.Async.Delay(StartDelayMilliseconds, _life.Token);
        while (isReady != null && !isReady()) await World.Async.Delay(ReadyPollMilliseconds, _life.Token);

        spawnerTutorial.Repository = spawnerTutorial.RepositoryObject.GetComponent<ObjectSpawningSystem.IObjectSpawner>()?.Repo as ObjectRepository;
        standTutorial.Repository = standTutorial.RepositoryObject.GetComponent<Stand>()?.Repo as ObjectRepository;
        Show(SpawnerId, spawnerTutorial.FtueArrowPos);
        if (spawnerTutorial.Repository != null) spawnerTutorial.Repository.OnRemoveItem += OnTakenFromField;
    }

    private void OnTakenFromField()
    {
        spawnerTutorial.Repository!.OnRemoveItem -= OnTakenFromField;
        Retire(SpawnerId);
        Show(StandId, standTutorial.FtueArrowPos);
        if (standTutorial.Repository != null) standTutorial.Repository.OnAddItem += OnStocked;
    }

    private void OnStocked()
    {
        Retire(StandId);
        standTutorial.Repository!.OnAddItem -= OnStocked;
        var at = sellArrowPos ?? desk?.Transform;
        if (desk == null || at == null)
        {
            Finish();
            return;
        }
        Show(SellId, at);
        desk.OnMakingSell += OnSale;
    }

    private void OnSale()
    {
        FirstSaleSeconds = World.Time.TimeAsDouble - _startedAt;
        // How long a newcomer takes to the first sale is the walk-through's yardstick.
        World.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First sale after {FirstSaleSeconds:0.0} s of game time in the bakery."));
        Retire(SellId);
        if (desk != null) desk.OnMakingSell -= OnSale;
        Finish();
    }

    private void Show(string id, Transform at)
    {
        CurrentStep = id;
        if (TutorialManager.HasInstance) TutorialManager.Instance.AddTarget(new FTUETarget(at, id, Priority));
    }

    private void Retire(string id)
    {
        CurrentStep = null;
        if (TutorialManager.HasInstance) TutorialManager.Instance.EndFtue(id);
    }

    private void Unhook()
    {
        if (spawnerTutorial.Repository != null) spawnerTutorial.Repository.OnRemoveItem -= OnTakenFromField;
        if (standTutorial.Repository != null) standTutorial.Repository.OnAddItem -= OnStocked;
        if (desk != null) desk.OnMakingSell -= OnSale;
    }

    private void Finish()
    {
        SaveManager.Instance.gameData!.IsFirstTaskCompleted = true;
        World.Destroy(SceneObject);
    }
}
