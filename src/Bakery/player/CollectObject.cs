using System.Numerics;
using DataModels;
using Hearth.Scenes;
using Hearth.Tweening;
using StackSystem;

/// <summary>Every item carries one: its kind, how tall it stands in a stack, and its running animations.</summary>
public sealed class CollectObject : Behaviour, ICollectable
{
    public ItemType type;

    /// <summary>The item's height in a stack.</summary>
    public float distanceValue = 0.3f;

    /// <summary>The item's current height inside the stack that holds it (0 at the bottom or unstacked).</summary>
    public float targetY;

    /// <summary>Local rotation (degrees) the item takes when stacked.</summary>
    public Vector3 rotation;

    /// <summary>How far the item flattens (a share of its height) when it lands on a stack, stand or tray; 0 for none.</summary>
    public float landSquash = 0.3f;

    /// <summary>Seconds the landing's squash and stretch lasts.</summary>
    public float landSquashTime = 0.3f;

    // Room for the few tweens an item runs at once, made with the (pooled) item rather than in play.
    public List<Tween> animationsOnObject = new(4);

    public void Collect() => KillAllTweens();

    public void Release()
    {
        targetY = 0;
        KillAllTweens();
    }

    public void AddElementToTweens(Tween animation) => animationsOnObject.Add(animation);

    /// <summary>Stops every running animation where it is and puts the scale back to one.</summary>
    public void KillAllTweens()
    {
        foreach (var t in animationsOnObject)
        {
            if (!t.IsActive) continue;
            t.Kill();
            Transform.LocalScale = Vector3.One;
        }
        animationsOnObject.Clear();
    }

    public int GetTweenCoount() => animationsOnObject.Count;

    private Transform? _landParent;
    // The item's completions, made with the (pooled) item rather than at its first drop or throw in play.
    private readonly Action _land;
    private readonly Action _thenAction;
    private readonly Action _squash;

    public CollectObject()
    {
        _land = Land;
        _thenAction = RunThen;
        _squash = Squash;
    }

    /// <summary>A completion for a jump onto a stack or tray: the item squashes as it lands. Made once per item.</summary>
    public Action SquashOnLanding => _squash;

    /// <summary>Squashes and stretches the item where it stands; picking it up stops that and puts its scale back.</summary>
    public void Squash()
    {
        if (landSquash <= 0f || landSquashTime <= 0f || !SceneObject.ActiveInHierarchy || Bakery.Pause.SettingsApplier.ReducesMotion(World)) return;
        AddElementToTweens(World.Tweens().Squash(Transform, landSquash, landSquashTime).SetOwner(SceneObject));
    }

    /// <summary>
    /// A completion for the item's drop jump: it becomes a child of <paramref name="parent"/> where it
    /// lands, and squashes. Made once per item, so a drop allocates nothing; the latest drop's parent wins.
    /// </summary>
    public Action ParentOnLanding(Transform? parent)
    {
        _landParent = parent;
        return _land;
    }

    private void Land()
    {
        Transform.SetParent(_landParent, keepWorld: true);
        Squash();
    }

    private Action<CollectObject>? _then;

    /// <summary>
    /// A completion that hands the item to <paramref name="then"/>. Made once per item, so a throw
    /// allocates nothing when <paramref name="then"/> is cached too; the latest call's action wins.
    /// </summary>
    public Action Then(Action<CollectObject> then)
    {
        _then = then;
        return _thenAction;
    }

    private void RunThen() => _then?.Invoke(this);
}
