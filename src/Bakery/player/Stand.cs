using Core;
using DataModels;
using Hearth.Scenes;
using TransformationSystem;

namespace StackSystem;

/// <summary>A display stand of one item kind: its items, the spots where customers wait, and its saved count.</summary>
public sealed class Stand : Behaviour, IProducedSaver, IItemService
{
    public IObjectRepository Repo { get; private set; } = null!;
    public ItemType type;

    /// <summary>Set in the scene: its direct children, in order, are the item slots.</summary>
    public Transform? parentForPos;

    /// <summary>Set in the scene: where customers wait at this stand.</summary>
    public List<Transform> queuePosition = new();

    public readonly Dictionary<Transform, bool> _npcDictionary = new();

    public OpenMachine? openMachine;

    public int Id => openMachine?.Id ?? throw new InvalidOperationException($"Stand '{Name}' has no unlock.");

    protected override void Awake()
    {
        Repo = new ObjectRepository(parentForPos?.Children ?? []);
        foreach (var spot in queuePosition) _npcDictionary.Add(spot, false);
        Repo.OnAddItem += IncreaseSaveData;
        Repo.OnRemoveItem += DecreaseSaveData;
    }

    protected override void Start() => CreateLastProducedObjects();

    private static GameData Data => SaveManager.Instance.gameData!;

    public void IncreaseSaveData() => Data.ObjectDatas[Id].ProducedItemCount++;

    public void DecreaseSaveData() => Data.ObjectDatas[Id].ProducedItemCount--;

    public void CreateLastProducedObjects()
    {
        var record = Data.ObjectDatas[Id];
        var n = record.ProducedItemCount;
        var max = Repo.GetMax();
        if (n > max)
        {
            World.Log.Warning($"Stand '{Name}' had {n} saved items but only {max} slots; keeping {max}.");
            n = max;
        }
        if (n < 0) n = 0;
        var pool = PoolManager.Instance.AccessPoolWithType(type);
        for (var i = 0; i < n; i++)
        {
            var item = pool.Pool.Get();
            Repo.AddObject(item);
            var slot = Repo.GetFirstAvailableTransform();
            item.Transform.SetPositionAndRotation(slot.Position, slot.Rotation);
        }
        record.ProducedItemCount = n;
    }

    /// <summary>Claims the first free waiting spot; with none free, the first spot, unclaimed.</summary>
    public Transform GetTransform()
    {
        foreach (var spot in queuePosition)
        {
            if (_npcDictionary[spot]) continue;
            _npcDictionary[spot] = true;
            return spot;
        }
        return queuePosition[0];
    }

    public void ResetElement(Transform tra) => _npcDictionary[tra] = false;

    public void ClearAllElements()
    {
        foreach (var spot in queuePosition) _npcDictionary[spot] = false;
    }

    public bool HasElement() => Repo.HasItem();

    public SceneObject GiveElementToCustomer() => Repo.RemoveAndGetObject();
}
