using Hearth.Scenes;

namespace Hearth.UI;

/// <summary>Which way a fitted element steps to clear the elements it must keep clear of.</summary>
public enum UiFitSide
{
    /// <summary>Past the obstacle's right edge (a bar beside a corner badge).</summary>
    Right,

    /// <summary>Below the obstacle's bottom edge (lines stacked under a row).</summary>
    Below,
}

/// <summary>
/// Keeps a UI element on screen and clear of others whatever the screen size and UI scale: each
/// layout, an element that overlaps one of <see cref="KeepClearOf"/> steps past it towards
/// <see cref="Side"/>, and one that would not fit inside its parent (less <see cref="Margin"/>) is
/// shrunk about its pivot and moved back in. Its children move and shrink with it, so a card keeps
/// its buttons. Elements to keep clear of count once laid out in the same layout: they belong to a
/// canvas drawn earlier, or come earlier on this one.
/// </summary>
public sealed class UiFit : Behaviour
{
    /// <summary>Room kept free along the parent's edges, in canvas units.</summary>
    public float Margin { get; set; } = 16f;

    /// <summary>Room kept between the element and what it keeps clear of, in canvas units.</summary>
    public float Gap { get; set; } = 16f;

    public UiFitSide Side { get; set; } = UiFitSide.Right;

    /// <summary>Elements this one must never overlap (set once by its builder).</summary>
    public List<UiRect> KeepClearOf { get; } = new();

    /// <summary>The factor the last layout shrank the element by (1 when it fitted as designed).</summary>
    public float Scale { get; internal set; } = 1f;
}
