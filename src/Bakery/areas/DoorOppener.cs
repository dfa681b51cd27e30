using System.Numerics;
using Hearth.Physics;
using Hearth.Scenes;
using Hearth.Tweening;

/// <summary>
/// Doors that swing open while anybody (player, customer, helper) is in their trigger. Who is inside
/// is a set of colliders: one switched off, destroyed or sent back to its pool while inside counts
/// as gone, so the doors never stay open for nobody.
/// </summary>
public sealed class DoorOppener : Behaviour
{
    public const float OpenSeconds = 0.5f;
    public const float CloseSeconds = 0.35f;

    /// <summary>Set in the scene: the door leaves.</summary>
    public List<DoorPieces> doors = new();

    private bool _isOpen;
    private readonly HashSet<Collider> _inside = new();
    private readonly List<Collider> _gone = new();

    public bool IsOpen => _isOpen;

    /// <summary>Colliders inside now.</summary>
    public int _interactCount => _inside.Count;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger) return;
        _inside.Add(other);
        _isOpen = true;
        foreach (var d in doors) d.Turn(d.OpenedRotation, OpenSeconds);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_inside.Remove(other)) CloseIfEmpty();
    }

    protected override void Update()
    {
        if (_inside.Count == 0) return;
        foreach (var c in _inside)
            if (c.IsDestroyed || !c.IsActiveAndEnabled) _gone.Add(c);
        if (_gone.Count == 0) return;
        foreach (var c in _gone) _inside.Remove(c);
        _gone.Clear();
        CloseIfEmpty();
    }

    /// <summary>Our own trigger off: everybody counts as gone.</summary>
    protected override void OnDisable()
    {
        _inside.Clear();
        CloseIfEmpty();
    }

    private void CloseIfEmpty()
    {
        if (_inside.Count > 0 || !_isOpen) return;
        _isOpen = false;
        foreach (var d in doors) d.Turn(d.ClosedRotation, CloseSeconds);
    }

    /// <summary>One door leaf and its two resting angles.</summary>
    public sealed class DoorPieces
    {
        public Transform? Door;
        public Vector3 OpenedRotation;
        public Vector3 ClosedRotation;
        public Tween ActiveTween;

        internal void Turn(Vector3 to, float seconds)
        {
            if (Door == null) return;
            ActiveTween.Kill();
            ActiveTween = Door.SceneObject.World.Tweens().LocalRotate(Door, to, seconds).SetEase(Ease.OutBack).SetOwner(Door.SceneObject);
        }
    }
}
