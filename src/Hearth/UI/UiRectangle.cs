/*
 * Holds a position and size, in canvas units during layout and pixels after mapping, and derives
 * edges and centre on each read.
 */
using System.Globalization;
using System.Numerics;

namespace Hearth.UI;

/// <summary>An axis-aligned rectangle in screen pixels; X grows right, Y grows down.</summary>
public readonly record struct UiRectangle(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// Edges are inclusive, so a point on a shared border is inside both neighbours.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Strict comparisons mean touching is not overlap: X spans 0..10 and 10..20 give false.
    /// </summary>
    public bool Overlaps(UiRectangle o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"[{X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##}]");
}
