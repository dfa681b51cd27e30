using System.Numerics;
using Hearth.Scenes;

namespace Hearth.UI;

/// <summary>
/// The rectangle of a UI element relative to its parent's rectangle, in canvas units.
/// Coordinates run like the screen: (0, 0) is the parent's top-left corner, X grows right and
/// Y grows down, so <c>AnchorMin = (0, 0)</c> is top-left and <c>(1, 1)</c> is bottom-right.
/// The anchors mark a region of the parent; <see cref="SizeDelta"/> is added to that region's
/// size, and the element's <see cref="Pivot"/> sits at the region's pivot point moved by
/// <see cref="AnchoredPosition"/>. The object's <see cref="Transform.LocalScale"/> (X, Y) scales
/// the element and its children about the pivot, so scale tweens work on UI too.
/// An object under a canvas without a UiRect simply fills its parent.
/// </summary>
public sealed class UiRect : Behaviour
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;
    public Vector2 AnchorMax { get; set; } = Half;
    public Vector2 Pivot { get; set; } = Half;
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle on screen, in pixels, from the last layout.</summary>
    public UiRectangle ScreenRect { get; internal set; }

    /// <summary>The canvas that laid this element out last; null until it has been laid out.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Whether the latest layout placed this element on screen (false when inactive or hidden by a world anchor).</summary>
    public bool IsLaidOut => System != null && LayoutStamp == System.LayoutStamp;

    internal UiSystem? System { get; set; }
    internal int LayoutStamp { get; set; }

    /// <summary>Extra scale a button applies while pressed; multiplies the transform's scale.</summary>
    internal float FeedbackScale { get; set; } = 1f;

    /// <summary>Puts the element at a fixed spot of its parent: both anchors and the pivot at <paramref name="anchor"/>.</summary>
    public UiRect Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Lays this element out inside a parent rectangle given in the same (unscaled) units.</summary>
    internal static UiRectangle Resolve(UiRectangle parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var min = parent.Position + anchorMin * parent.Size;
        var max = parent.Position + anchorMax * parent.Size;
        var size = max - min + sizeDelta;
        var pivotPoint = min + (max - min) * pivot + anchoredPosition;
        var topLeft = pivotPoint - pivot * size;
        return new UiRectangle(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>Anchors a standard corner or centre by name, e.g. <c>UiRect.Anchors.TopLeft</c>.</summary>
    public static class Anchors
    {
        public static Vector2 TopLeft => new(0f, 0f);
        public static Vector2 Top => new(0.5f, 0f);
        public static Vector2 TopRight => new(1f, 0f);
        public static Vector2 Left => new(0f, 0.5f);
        public static Vector2 Center => new(0.5f, 0.5f);
        public static Vector2 Right => new(1f, 0.5f);
        public static Vector2 BottomLeft => new(0f, 1f);
        public static Vector2 Bottom => new(0.5f, 1f);
        public static Vector2 BottomRight => new(1f, 1f);
    }
}
