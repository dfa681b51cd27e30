using Hearth.Particles;
using Hearth.Scenes;
using Hearth.Tweening;
using TransformationSystem;

/// <summary>
/// A station's wear: each damage step takes 15 to 21 points; at zero the station breaks, stops
/// producing and shows its repair area until <see cref="Repair"/> is paid for.
/// </summary>
public sealed class RepairAreaController : Behaviour
{
    public const int MinDamage = 15;
    public const int MaxDamage = 21;

    public TransformationService? _transformationService;

    /// <summary>The repair area, hidden while the station is whole.</summary>
    public SceneObject? _repairArea;

    /// <summary>Puffs while the station is broken.</summary>
    public ParticleBurst? _borkenParticle;

    public readonly int _maxHp = 150;

    public int _hp = 150;

    public bool IsBroke { get; private set; }

    protected override void Start() => _hp = _maxHp;

    public void TakeDamage()
    {
        _hp -= World.Random.Next(MinDamage, MaxDamage + 1);
        if (_hp > 0) return;
        IsBroke = true;
        if (_borkenParticle != null)
        {
            _borkenParticle.SceneObject.SetActive(true);
            _borkenParticle.Emit();
        }
        _repairArea?.SetActive(true);
    }

    public void Repair()
    {
        _hp = _maxHp;
        var machine = Transform.Parent ?? Transform;
        World.Tweens().ShakeScale(machine, 0.2f, 1f, 10f, 90f, fadeOut: true).SetEase(Ease.OutElastic).SetOwner(machine.SceneObject);
        IsBroke = false;
        if (_borkenParticle != null)
        {
            _borkenParticle.Clear();
            _borkenParticle.SceneObject.SetActive(false);
        }
        _transformationService?.StartExecutions();
    }
}
