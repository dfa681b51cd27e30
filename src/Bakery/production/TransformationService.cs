using System.Collections;
using System.Globalization;
using Core;
using DataModels;
using Hearth.Routines;
using Hearth.Scenes;
using TransformationSystem.Layers;

namespace TransformationSystem;

/// <summary>
/// A station: one input per required kind and one output. Whenever every input holds an item, the
/// output has room and the station is whole, it takes one item of each input and runs its layers,
/// which end with a fresh product in the output. Changes to the inputs or output restart it.
/// </summary>
public sealed class TransformationService : Behaviour, ITransformationService, IItemService, IProducedSaver, StackSystem.IItemInputs
{
    /// <summary>Seconds between deciding to run a cycle and taking the inputs.</summary>
    public const float CycleDelay = 0.5f;

    /// <summary>Objects carrying the layers, in execution order; those without one are skipped.</summary>
    public List<SceneObject> layerObjects = new();

    /// <summary>Label i shows the fill of input i.</summary>
    public List<InputLabel> text = new();

    public RepairAreaController? _repairAreaController;

    private readonly List<ITransformationLayer> _serviceLayerList = new();

    /// <summary>The kind input i takes.</summary>
    public List<ItemType> requiredItemType = new();

    /// <summary>The items of the cycle in progress.</summary>
    public List<Transform> activeItem = new();

    public List<IObjectRepository> ConsumedRepositories { get; } = new();

    public IObjectRepository ProducedRepository { get; private set; } = null!;

    /// <summary>Entry i's children are the slots of input i.</summary>
    public List<Transform> parentPosForConsumers = new();

    /// <summary>Its children are the output slots.</summary>
    public Transform? parentPosForProducer;

    private Routine _executeCoro = null!;
    private readonly WaitForPeriod _cycleWait = new(CycleDelay); // cycles keep their pace at any frame rate

    public OpenMachine? openMachine;

    /// <summary>Raised after every finished cycle.</summary>
    public event Action? OnTakeDamage;

    public int Id => openMachine?.Id ?? throw new InvalidOperationException($"Station '{Name}' has no unlock.");

    public IReadOnlyList<ITransformationLayer> Layers => _serviceLayerList;

    IReadOnlyList<ItemType> StackSystem.IItemInputs.InputTypes => requiredItemType;
    IReadOnlyList<IObjectRepository> StackSystem.IItemInputs.InputRepositories => ConsumedRepositories;

    /// <summary>True while the production loop runs (testing, waiting or in a cycle).</summary>
    public bool IsExecuting => _executeCoro.IsRunning;

    private static GameData Data => SaveManager.Instance.gameData ?? throw new InvalidOperationException("The save has not loaded.");

    protected override void Awake()
    {
        foreach (var o in layerObjects)
        {
            var layer = o.GetComponent<ITransformationLayer>();
            if (layer != null) AddLayer(layer);
        }
        ProducedRepository = new ObjectRepository(parentPosForProducer?.Children ?? []);
        foreach (var parent in parentPosForConsumers) ConsumedRepositories.Add(new ObjectRepository(parent.Children));

        foreach (var input in ConsumedRepositories)
        {
            input.OnRemoveItem += UpdateText;
            input.OnAddItem += OnInputAdded;
        }
        ProducedRepository.OnRemoveItem += OnOutputRemoved;
        ProducedRepository.OnAddItem += IncreaseSaveData;
        UpdateText();
        _executeCoro = NewRoutine(ExecuteLayers);
    }

    protected override void Start() => CreateLastProducedObjects();

    private void OnInputAdded()
    {
        UpdateText();
        StartExecutions();
    }

    private void OnOutputRemoved()
    {
        StartExecutions();
        DecreaseSaveData();
    }

    public void AddLayer(ITransformationLayer executionPart) => _serviceLayerList.Add(executionPart);

    /// <summary>The input that takes <paramref name="kind"/>, or null when the station does not use it.</summary>
    public IObjectRepository? InputFor(ItemType kind)
    {
        var i = requiredItemType.IndexOf(kind);
        return i >= 0 && i < ConsumedRepositories.Count ? ConsumedRepositories[i] : null;
    }

    public void StartExecutions()
    {
        // A loop stopped with its object (or by a failing layer) is not running any more.
        if (IsExecuting || !SceneObject.ActiveInHierarchy) return;
        _executeCoro.Restart();
    }

    /// <summary>
    /// The production loop, a run each time the station starts: while a cycle can run, wait, take one
    /// item of each input and run the layers in turn; stop when it cannot.
    /// </summary>
    public IEnumerator ExecuteLayers()
    {
        while (true)
        {
            while (CanRunCycle())
            {
                // Nothing else takes from the inputs, so the test still holds after the wait.
                yield return _cycleWait;
                activeItem.Clear();
                foreach (var input in ConsumedRepositories)
                {
                    var item = input.RemoveAndGetObject();
                    item.GetComponent<CollectObject>()?.KillAllTweens();
                    activeItem.Add(item.Transform);
                }
                for (var i = 0; i < _serviceLayerList.Count; i++) yield return _serviceLayerList[i].PerformOnLayer();
                OnTakeDamage?.Invoke();
            }
            yield return Routine.EndOfRun;
        }
    }

    private bool CanRunCycle()
    {
        if (!ProducedRepository.HasSpace()) return false;
        foreach (var input in ConsumedRepositories) if (!input.HasItem()) return false;
        return _repairAreaController is not { IsBroke: true };
    }

    public void UpdateText()
    {
        for (var i = 0; i < ConsumedRepositories.Count && i < text.Count; i++)
        {
            var input = ConsumedRepositories[i];
            text[i].SetText(CountLabel.Of(input.GetAll().Count(), input.GetMax()));
        }
    }

    public void IncreaseSaveData() => Data.ObjectDatas[Id].ProducedItemCount++;

    public void DecreaseSaveData() => Data.ObjectDatas[Id].ProducedItemCount--;

    /// <summary>The kind this station makes: that of its last transformation layer.</summary>
    public ItemType GetProductType()
    {
        for (var i = layerObjects.Count - 1; i >= 0; i--)
        {
            var layer = layerObjects[i].GetComponent<TransformationLayer>();
            if (layer != null) return layer.type;
        }
        throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Doesnt found any Tranformation Layer in {0} object ", Id));
    }

    /// <summary>Puts back the saved products, one per output slot from the first.</summary>
    public void CreateLastProducedObjects()
    {
        var record = Data.ObjectDatas[Id];
        var kind = GetProductType();
        var n = record.ProducedItemCount;
        var max = ProducedRepository.GetMax();
        if (n > max)
        {
            World.Log.Warning($"Station '{Name}' had {n} saved products but only {max} slots; keeping {max}.");
            n = max;
        }
        if (n < 0) n = 0;
        var pool = n > 0 ? PoolManager.Instance.AccessPoolWithType(kind) : null;
        for (var i = 0; i < n; i++)
        {
            var item = pool!.Pool.Get();
            ProducedRepository.AddObject(item);
            var slot = ProducedRepository.GetFirstAvailableTransform();
            item.Transform.SetPositionAndRotation(slot.Position, slot.Rotation);
        }
        // Every add above counted itself once more.
        record.ProducedItemCount = n;
    }
}
