using System.Numerics;
using Hearth.Scenes;
using Hearth.Tweening;

/// <summary>A collect in which the item jumps onto the stack that takes it.</summary>
public sealed class AnimatedCollectable : CollectableDecorator
{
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
        base.Collect();
        var tf = _item.Transform;
        tf.SetParent(_parentObj, keepWorld: true);
        var tweens = _item.World.Tweens();
        _item.AddElementToTweens(tweens.LocalRotate(tf, _rotation, _duration).SetOwner(_item.SceneObject));
        _item.AddElementToTweens(tweens.LocalJump(tf, new Vector3(0, _distanceBetweenObjects, 0), _jumpPower, _numJumps, _duration).SetOwner(_item.SceneObject));
    }
}
