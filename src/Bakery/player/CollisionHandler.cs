using System.Numerics;
using Hearth.Physics;
using Hearth.Scenes;
using Hearth.Tweening;
using TransformationSystem;

namespace StackSystem;

/// <summary>
/// The player's trigger listener: tells the stack when the player walks into a collect area, a bin or a
/// drop target, and makes a touched drop target swell while the player stands in it.
/// </summary>
public sealed class CollisionHandler : Behaviour
{
    public const string BinTag = "Bin";
    public const float GrowFactor = 1.15f;
    public const float GrowTime = 0.1f;

    private readonly List<(Collider Area, ICollectSource? Source)> _areas = new();
    private readonly List<(Collider Collider, IItemService Target)> _targets = new();

    // Each target keeps its own size, so touching two at once never leaves one at the other's size.
    private readonly Dictionary<Transform, TargetSize> _sizes = new();
    private readonly Stack<TargetSize> _spareSizes = new();

    /// <summary>Raised on entering a collect area, with what it hands out (none for a bare area).</summary>
    public event Action<ICollectSource?>? OnCollect;

    /// <summary>Raised on entering a bin, with the bin's transform.</summary>
    public event Action<Transform>? OnBin;

    /// <summary>Raised on entering a drop target (a stand or a station).</summary>
    public event Action<IItemService>? _DropNew;

    /// <summary>The player is inside at least one collect area.</summary>
    public bool isPlayerInRange
    {
        get
        {
            Prune();
            return _areas.Count > 0;
        }
    }

    /// <summary>The player is inside a collect area of <paramref name="source"/>.</summary>
    public bool IsInRangeOf(ICollectSource source)
    {
        Prune();
        foreach (var a in _areas)
            if (ReferenceEquals(a.Source, source)) return true;
        return false;
    }

    /// <summary>The player is touching <paramref name="target"/>.</summary>
    public bool IsTouching(IItemService target)
    {
        Prune();
        foreach (var t in _targets)
            if (ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// <summary>The size a touched target had before it swelled.</summary>
    public bool TryGetRememberedSize(Transform target, out Vector3 size)
    {
        var found = _sizes.TryGetValue(target, out var s);
        size = found ? s!.Initial : default;
        return found;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<ICollectableArea>() != null)
        {
            var source = other.GetComponent<ICollectSource>();
            _areas.Add((other, source));
            OnCollect?.Invoke(source);
        }
        if (other.CompareTag(BinTag)) OnBin?.Invoke(other.Transform);
        var target = other.GetComponentInParent<IItemService>();
        if (target != null)
        {
            _targets.Add((other, target));
            Grow(TransformOf(target, other));
            _DropNew?.Invoke(target);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        for (var i = _areas.Count - 1; i >= 0; i--)
            if (_areas[i].Area == other) _areas.RemoveAt(i);
        var target = other.GetComponentInParent<IItemService>();
        if (target != null)
        {
            for (var i = _targets.Count - 1; i >= 0; i--)
                if (_targets[i].Collider == other) _targets.RemoveAt(i);
            Shrink(TransformOf(target, other));
        }
    }

    /// <summary>Pairs are dropped without an exit while we are off, so forget them and put every target back.</summary>
    protected override void OnDisable()
    {
        _areas.Clear();
        _targets.Clear();
        foreach (var (t, s) in _sizes)
        {
            s.Tween.Kill();
            t.LocalScale = s.Initial;
            _spareSizes.Push(s);
        }
        _sizes.Clear();
    }

    private static Transform TransformOf(IItemService target, Collider other) => (target as Behaviour)?.Transform ?? other.Transform;

    private void Grow(Transform t)
    {
        if (!_sizes.TryGetValue(t, out var s))
        {
            s = _spareSizes.Count > 0 ? _spareSizes.Pop() : new TargetSize(this);
            s.Target = t;
            s.Initial = t.LocalScale;
            s.Touches = 0;
            _sizes.Add(t, s);
        }
        s.Touches++;
        s.Tween.Kill();
        s.Tween = World.Tweens().Scale(t, s.Initial * GrowFactor, GrowTime).SetOwner(t.SceneObject);
    }

    private void Shrink(Transform t)
    {
        if (!_sizes.TryGetValue(t, out var s)) return;
        s.Touches = Math.Max(0, s.Touches - 1);
        if (s.Touches > 0) return;
        s.Tween.Kill();
        s.Tween = World.Tweens().Scale(t, s.Initial, GrowTime).SetOwner(t.SceneObject).OnComplete(s.OnShrunk);
    }

    /// <summary>Areas and targets switched off while touched never send an exit.</summary>
    private void Prune()
    {
        _areas.RemoveAll(static a => !a.Area.IsRegistered);
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var (collider, target) = _targets[i];
            if (collider.IsRegistered) continue;
            _targets.RemoveAt(i);
            var t = TransformOf(target, collider);
            if (!_sizes.TryGetValue(t, out var s)) continue;
            s.Touches = Math.Max(0, s.Touches - 1);
            if (s.Touches > 0) continue;
            s.Tween.Kill();
            t.LocalScale = s.Initial;
            _sizes.Remove(t);
            _spareSizes.Push(s);
        }
    }

    /// <summary>One touched target's size; reused from target to target, with its back-to-size action made once.</summary>
    private sealed class TargetSize
    {
        private readonly CollisionHandler _owner;
        public readonly Action OnShrunk;

        public TargetSize(CollisionHandler owner)
        {
            _owner = owner;
            OnShrunk = Shrunk;
        }

        public Transform Target { get; set; } = null!;
        public Vector3 Initial { get; set; }
        public int Touches { get; set; }
        public Tween Tween { get; set; }

        // Forgotten once back to size, so a target resized later by something else is read afresh.
        private void Shrunk()
        {
            if (Touches != 0 || !_owner._sizes.TryGetValue(Target, out var now) || now != this) return;
            _owner._sizes.Remove(Target);
            _owner._spareSizes.Push(this);
        }
    }
}
