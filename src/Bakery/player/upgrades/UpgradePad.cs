using Core;
using Hearth.Scenes;

/// <summary>A small pad beside a character: the character's upgrade panel shows while the player stands on it.</summary>
public sealed class UpgradePad : Behaviour
{
    /// <summary>Set in the scene: the panel it opens.</summary>
    public UpgradesUI? upgradesUI;

    private TriggerHandler? _trigger;

    /// <summary>Whether the player stands on the pad.</summary>
    public bool IsOccupied { get; private set; }

    protected override void Awake() => _trigger = GetComponent<TriggerHandler>();

    protected override void OnEnable()
    {
        if (_trigger == null) return;
        _trigger.OnEnter += Enter;
        _trigger.OnExit += Exit;
    }

    protected override void OnDisable()
    {
        if (_trigger != null)
        {
            _trigger.OnEnter -= Enter;
            _trigger.OnExit -= Exit;
        }
        Exit();
    }

    private void Enter()
    {
        IsOccupied = true;
        upgradesUI?.Show(true);
    }

    private void Exit()
    {
        IsOccupied = false;
        upgradesUI?.Show(false);
    }
}
