namespace Hearth.Tweening;

/// <summary>Where a pooled tween object is in its life; only <see cref="Active"/> ones answer to handles.</summary>
internal enum TweenState
{
    Pooled,
    Active,
    Dead,
}
