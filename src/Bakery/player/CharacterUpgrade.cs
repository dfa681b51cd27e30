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

    /// <summary>Set in the scene: this character's panel and the celebration after a purchase.</summary>
    public UpgradesUI? upgradesUI;
    public UpgradeAnimation? upgradeAnimation;

    public CharacterData characterData = null!;

    public event Action? OnUpgradeSpeed;
    public event Action? OnUpgradeStack;

    public int Id => _id;
    public float Speed { get; set; }
    public int StackCount { get; set; }

    protected override void Awake()
    {
        GetData();
        if (upgradesUI == null) return;
        upgradesUI.characterData = characterData;
        upgradesUI.SceneObject.SetActive(true);
    }

    /// <summary>Listeners of the capacity event; a steady number shows nothing leaks a handler.</summary>
    public int StackListenerCount => OnUpgradeStack?.GetInvocationList().Length ?? 0;

    /// <summary>Buys the next speed level with wallet money; a short wallet only flashes the speed row.</summary>
    public void IncreaseSpeed()
    {
        var d = characterData;
        // The button of a maxed row is off; a call that comes anyway must not read past the tables.
        if (UpgradesUI.IsMaxed(d.SpeedLevel, d.SpeedCosts.Length, d.SpeedAmounts.Length)) return;
        if (!Pay(d.SpeedCosts[d.SpeedLevel + 1], UpgradesUI.SpeedName)) return;
        d.SpeedLevel++;
        Speed = d.SpeedAmounts[d.SpeedLevel];
        upgradesUI?.SetDatas();
        OnUpgradeSpeed?.Invoke();
        Celebrate();
    }

    /// <summary>Buys the next capacity level with wallet money; a short wallet only flashes the capacity row.</summary>
    public void IncreaseStack()
    {
        var d = characterData;
        if (UpgradesUI.IsMaxed(d.StackLevel, d.StackCosts.Length, d.StackAmounts.Length)) return;
        if (!Pay(d.StackCosts[d.StackLevel + 1], UpgradesUI.StackName)) return;
        d.StackLevel++;
        StackCount = d.StackAmounts[d.StackLevel];
        upgradesUI?.SetDatas();
        OnUpgradeStack?.Invoke();
        Celebrate();
    }

    private bool Pay(int cost, string row)
    {
        if (MoneySystem.MoneyManager.coin < cost)
        {
            upgradesUI?.RedAnimation(row);
            return false;
        }
        MoneySystem.MoneyManager.Instance.ChangeMoney(-cost);
        return true;
    }

    private void Celebrate() => upgradeAnimation?.StartAnimation(Transform, () => levelUpParticle?.Emit());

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
