using Hearth.Mathematics;
using Hearth.Scenes;
using Hearth.Tweening;

namespace Hearth.UI;

/// <summary>Base of everything the UI paints. Colour and alpha are tweenable.</summary>
public abstract class UiGraphic : Behaviour, IColorTarget, IAlphaTarget
{
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether the pointer hits this graphic (and so stops at it instead of reaching what lies below).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The tint a button or slider applies for its hover, pressed or disabled look.</summary>
    internal Color Tint { get; set; } = Color.White;

    internal Color EffectiveColor(Color baseColor, float groupAlpha) => UiColors.Fade(UiColors.Multiply(baseColor, Tint), groupAlpha);

    internal abstract void Paint(IUiPainter painter, in UiPaintArgs args);
}

/// <summary>Where and how strongly an element is painted this frame.</summary>
internal readonly record struct UiPaintArgs(UiRectangle Rect, float Alpha, float PixelScale);
