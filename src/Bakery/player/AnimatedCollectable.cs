/*
 * Moves a collected item onto a stack: its running tweens stop, it becomes a child of the given
 * transform, then it turns and jumps into place. The instance keeps the arguments until Collect,
 * the static overload takes them directly, and both end in JumpOnto.
 */
using System.Numerics;
using Hearth.Scenes;
using Hearth.Tweening;

/// <summary>A collect in which the item jumps onto the stack that takes it.</summary>
public sealed class AnimatedCollectable : CollectableDecorator
{
    /// <summary>
    /// The object the base holds as ICollectable, kept by concrete type because JumpOnto needs its
    /// tween list.
    /// </summary>
    private readonly CollectObject _item;
    private readonly Transform _parentObj;
    private readonly float _distanceBetweenObjects;
    private readonly float _jumpPower;
    private readonly int _numJumps;
    private readonly float _duration;
    private readonly Vector3 _rotation;

    public AnimatedCollectable(CollectObject item, Transform parentObj, float distanceBetweenObjects, float jumpPower, int numJumps, float duration, Vector3 rotation)
        : base(item)
    {
        _item = item;
        _parentObj = parentObj;
        _distanceBetweenObjects = distanceBetweenObjects;
        _jumpPower = jumpPower;
        _numJumps = numJumps;
        _duration = duration;
        _rotation = rotation;
    }

    public override void Collect()
    {
        // Comes first because it kills and clears the item's tweens, which would include the new
        // jump.
        base.Collect();
        JumpOnto(_item, _parentObj, _distanceBetweenObjects, _jumpPower, _numJumps, _duration, _rotation);
    }

    /// <summary>
    /// The same collect without a decorator to allocate, for the stacks that take an item every
    /// few frames.
    /// </summary>
    public static void Collect(CollectObject item, Transform parentObj, float distanceBetweenObjects, float jumpPower, int numJumps, float duration, Vector3 rotation)
    {
        item.Collect();
        JumpOnto(item, parentObj, distanceBetweenObjects, jumpPower, numJumps, duration, rotation);
    }

    private static void JumpOnto(CollectObject item, Transform parentObj, float distanceBetweenObjects, float jumpPower, int numJumps, float duration, Vector3 rotation)
    {
        var tf = item.Transform;
        // Keeping the world pose lets the jump start where the item is now.
        tf.SetParent(parentObj, keepWorld: true);
        var tweens = item.World.Tweens();
        item.AddElementToTweens(tweens.LocalRotate(tf, rotation, duration).SetOwner(item.SceneObject));
        // The landing point is local to the parent, so 0.9 ends at (0, 0.9, 0).
        item.AddElementToTweens(tweens.LocalJump(tf, new Vector3(0, distanceBetweenObjects, 0), jumpPower, numJumps, duration).SetOwner(item.SceneObject)
            .OnComplete(item.SquashOnLanding));
    }
}
