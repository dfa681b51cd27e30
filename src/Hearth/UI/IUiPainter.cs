using System.Numerics;
using Hearth.Mathematics;

namespace Hearth.UI;

/// <summary>
/// What the UI needs from a renderer. Everything is in screen pixels; colours arrive with the
/// element's effective alpha already applied.
/// </summary>
public interface IUiPainter
{
    void FillRect(UiRectangle rect, Color color);

    /// <summary>Fills a rectangle whose corners are rounded by <paramref name="radius"/> pixels (clamped to half the short side).</summary>
    void FillRoundedRect(UiRectangle rect, float radius, Color color);

    /// <summary>Draws the outline of a rounded rectangle, <paramref name="thickness"/> pixels wide, inside the rectangle.</summary>
    void StrokeRoundedRect(UiRectangle rect, float radius, float thickness, Color color);

    /// <summary>Draws the <paramref name="source"/> region (texture pixels) of a texture stretched over <paramref name="rect"/>, tinted.</summary>
    void DrawTexture(UiTexture texture, UiRectangle source, UiRectangle rect, Color color);

    /// <summary>Draws one run of text with its top-left corner at <paramref name="position"/>; <paramref name="size"/> is the font size in pixels.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color);

    /// <summary>Size in pixels of <paramref name="text"/> drawn at <paramref name="size"/>.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float size);
}
