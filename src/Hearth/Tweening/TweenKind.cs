namespace Hearth.Tweening;

/// <summary>What a pooled tween drives; one pooled class covers every kind so the pool stays single-typed.</summary>
internal enum TweenKind
{
    Move,
    LocalMove,
    Jump,
    LocalJump,
    Scale,
    Rotate,
    LocalRotate,
    ShakeScale,
    Squash,
    ShakePosition,
    Color,
    ColorAlpha,
    Alpha,
    FloatValue,
    Vector3Value,
    ColorValue,
    IntValue,
    Sequence,
    Callback,
}
