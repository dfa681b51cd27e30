using Hearth.Mathematics;

namespace Hearth.UI;

/// <summary>Which edge a partly filled image grows from.</summary>
public enum UiFillDirection
{
    LeftToRight,
    RightToLeft,
    TopToBottom,
    BottomToTop,
}

/// <summary>
/// A coloured (optionally textured, optionally rounded) rectangle. <see cref="FillAmount"/> below 1
/// draws only that fraction of it, which is how progress bars are made.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public UiImage() => RaycastTarget = true;

    public UiTexture? Texture { get; set; }

    /// <summary>Region of <see cref="Texture"/> to show, in texture pixels; null for the whole texture.</summary>
    public UiRectangle? Source { get; set; }

    /// <summary>Fit the texture inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline width in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public UiFillDirection FillDirection { get; set; }

    internal override void Paint(IUiPainter painter, in UiPaintArgs args)
    {
        var color = EffectiveColor(Color, args.Alpha);
        var rect = args.Rect;
        var radius = CornerRadius * args.PixelScale;

        if (_fillAmount > 0f && color.A > 0f)
        {
            if (Texture is { } tex)
            {
                var src = Source ?? tex.Bounds;
                var dst = PreserveAspect ? FitAspect(rect, src) : rect;
                (src, dst) = (Cut(src, _fillAmount, FillDirection), Cut(dst, _fillAmount, FillDirection));
                painter.DrawTexture(tex, src, dst, color);
            }
            else
            {
                var dst = Cut(rect, _fillAmount, FillDirection);
                if (radius > 0f) painter.FillRoundedRect(dst, radius, color);
                else painter.FillRect(dst, color);
            }
        }

        if (OutlineWidth > 0f)
        {
            var outline = EffectiveColor(OutlineColor, args.Alpha * Color.A);
            if (outline.A > 0f) painter.StrokeRoundedRect(rect, radius, OutlineWidth * args.PixelScale, outline);
        }
    }

    /// <summary>The part of <paramref name="r"/> a fill of <paramref name="amount"/> covers.</summary>
    internal static UiRectangle Cut(UiRectangle r, float amount, UiFillDirection dir)
    {
        if (amount >= 1f) return r;
        return dir switch
        {
            UiFillDirection.LeftToRight => r with { Width = r.Width * amount },
            UiFillDirection.RightToLeft => new UiRectangle(r.Right - r.Width * amount, r.Y, r.Width * amount, r.Height),
            UiFillDirection.TopToBottom => r with { Height = r.Height * amount },
            _ => new UiRectangle(r.X, r.Bottom - r.Height * amount, r.Width, r.Height * amount),
        };
    }

    private static UiRectangle FitAspect(UiRectangle rect, UiRectangle src)
    {
        if (src.Width <= 0f || src.Height <= 0f || rect.Width <= 0f || rect.Height <= 0f) return rect;
        var scale = MathF.Min(rect.Width / src.Width, rect.Height / src.Height);
        var w = src.Width * scale;
        var h = src.Height * scale;
        return new UiRectangle(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }
}
