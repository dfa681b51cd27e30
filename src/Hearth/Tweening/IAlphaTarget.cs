namespace Hearth.Tweening;

/// <summary>Anything with an opacity in 0..1 (canvas groups, images, labels), so fade tweens can drive it.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
