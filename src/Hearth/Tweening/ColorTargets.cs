using Hearth.Mathematics;

namespace Hearth.Tweening;

/// <summary>Something whose colour a tween can drive (materials, labels, images).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Something whose opacity a tween can drive (materials, canvas groups).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
