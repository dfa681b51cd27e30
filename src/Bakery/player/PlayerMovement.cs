using Core;
using Hearth.Animation;
using Hearth.Input;
using Hearth.Physics;
using Hearth.Rendering;
using Hearth.Scenes;

namespace Movement;

/// <summary>Steers the player's body with the joystick, once per physics step, at the upgraded speed.</summary>
public sealed class PlayerMovement : Behaviour
{
    /// <summary>Set in the scene; the world's joystick when left empty.</summary>
    public Joystick? joystick;

    /// <summary>Current speed factor, copied from the upgrade component.</summary>
    public float speed;

    private IInputProvider _inputProvider = null!;
    private IMovementProvider _movementProvider = null!;
    private CharacterUpgrade _characterUpgrade = null!;

    public IInputProvider Inputs => _inputProvider;
    public IMovementProvider Mover => _movementProvider;

    protected override void Awake()
    {
        _characterUpgrade = GetComponent<CharacterUpgrade>() ?? throw Missing(nameof(CharacterUpgrade));
        var animator = GetComponentInChildren<Animator>(includeInactive: true) ?? throw Missing(nameof(Animator));
        var body = GetComponent<Rigidbody>() ?? throw Missing(nameof(Rigidbody));
        joystick ??= JoystickSystem.Of(World);
        _inputProvider = new InputProvider(joystick, animator, World.Time);
        // The scene poses the main camera before the player wakes; its view fixes the walking axes.
        _movementProvider = new MovementProvider(body, RenderScene.Of(World).MainCamera?.Transform);
        _characterUpgrade.OnUpgradeSpeed += SetSpeed;
    }

    protected override void Start() => SetSpeed();

    protected override void OnDestroy()
    {
        if (_characterUpgrade != null) _characterUpgrade.OnUpgradeSpeed -= SetSpeed;
    }

    public void SetSpeed() => speed = _characterUpgrade.Speed;

    protected override void FixedUpdate()
    {
        var direction = _inputProvider.GetInputDirection();
        _movementProvider.Move(direction, speed);
    }

    private InvalidOperationException Missing(string what) => new($"PlayerMovement on '{Name}' needs a {what} on the same object.");
}
