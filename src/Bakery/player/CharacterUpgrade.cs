using Core;
using DataModels;
using Hearth.Particles;
using Hearth.Scenes;

/// <summary>
/// A character's current speed and carry capacity, read from its saved record. The levels live only in
/// the record, so a restart restores them; the events tell the movement and stack components to pick
/// up a new value at once.
/// </summary>
public sealed class CharacterUpgrade : Behaviour, IUpgradeable
{
    /// <summary>Set in the scene: index into the saved characters (0 = player, 1 to 5 = workers).</summary>
    public int _id;

    /// <summary>Set in the scene: played after a purchase.</summary>
    public ParticleBurst? levelUpParticle;

    public CharacterData characterData = null!;

    public event Action? OnUpgradeSpeed;
    public event Action? OnUpgradeStack;

    public int Id => _id;
    public float Speed { get; set; }
    public int StackCount { get; set; }

    protected override void Awake() => GetData();

    public void GetData()
    {
        var data = SaveManager.Instance.gameData
            ?? throw new InvalidOperationException($"CharacterUpgrade on '{Name}': the save is not loaded.");
        if (_id < 0 || _id >= data.charactersDatas.Count)
            throw new InvalidOperationException($"CharacterUpgrade on '{Name}': no saved character {_id}.");
        characterData = data.charactersDatas[_id];
        Speed = characterData.SpeedAmounts[characterData.SpeedLevel];
        StackCount = characterData.StackAmounts[characterData.StackLevel];
    }

    /// <summary>Re-reads the record after its speed level was raised and tells the listeners.</summary>
    public void NotifySpeedUpgraded()
    {
        GetData();
        OnUpgradeSpeed?.Invoke();
    }

    /// <summary>Re-reads the record after its capacity level was raised and tells the listeners.</summary>
    public void NotifyStackUpgraded()
    {
        GetData();
        OnUpgradeStack?.Invoke();
    }
}
