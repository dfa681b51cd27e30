using Hearth.Mathematics;

namespace Hearth.Tweening;

/// <summary>Anything with a tintable colour (materials, labels, images), so colour tweens can drive it.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
