using System.Numerics;
using Hearth.Scenes;

namespace Hearth.UI;

/// <summary>
/// Keeps a UI element over a point of the 3D world: each layout puts the element's pivot where
/// <see cref="UiSystem.Projection"/> maps <see cref="AnchorPoint"/>, moved by <see cref="ScreenOffset"/>
/// canvas units. The element and its children are hidden while the point is behind the camera, when
/// there is no projection, when the target is switched off or gone, (with <see cref="HideWhenOffScreen"/>) while
/// the element lies wholly off the screen, or (with <see cref="FullSizeViewSize"/>) once the view is pulled out so far
/// that it has shrunk away.
/// </summary>
public sealed class WorldAnchor : Behaviour
{
    /// <summary>Followed when set; otherwise <see cref="WorldPosition"/> is used.</summary>
    public Transform? Target { get; set; }

    public Vector3 WorldPosition { get; set; }

    /// <summary>Added to the followed point, in world units (e.g. up above a machine).</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>Added on screen, in canvas units (Y down).</summary>
    public Vector2 ScreenOffset { get; set; }

    public bool HideWhenOffScreen { get; set; } = true;

    /// <summary>
    /// Slides the element (with its children) back inside the screen, <see cref="ScreenMargin"/> canvas
    /// units from each edge, so a panel beside a point near the edge is never cut off. One larger than
    /// the screen keeps its top-left corner in.
    /// </summary>
    public bool KeepOnScreen { get; set; }

    public float ScreenMargin { get; set; } = 16f;

    /// <summary>
    /// Whether the element's images and labels stop the pointer. Off by default: a label over the
    /// world must never swallow the press that starts a drag. Buttons under it still take clicks.
    /// </summary>
    public bool BlocksPointer { get; set; }

    /// <summary>
    /// Fades while one of <see cref="UiSystem.FadeFocuses"/> stands under or behind the element, so it never hides the
    /// player, and fades out while it lies over one of <see cref="UiSystem.LabelFreeAreas"/> (the HUD).
    /// </summary>
    public bool FadeOverFocus { get; set; } = true;

    /// <summary>
    /// The view size (<see cref="UiSystem.ViewSize"/>) up to which the element shows at its full size; with the view
    /// pulled further out it shrinks in proportion, as the world does. 0 keeps its size at any zoom.
    /// </summary>
    public float FullSizeViewSize { get; set; }

    /// <summary>Shrunk below this factor the element fades out, gone at three quarters of it, so a far view is not buried in labels.</summary>
    public float MinViewScale { get; set; } = 0.5f;

    /// <summary>The factor the view's size gave the element in the last layout (1 at full size).</summary>
    public float ViewScale { get; internal set; } = 1f;

    /// <summary>The element's size factor and opacity for a view of <paramref name="viewSize"/>.</summary>
    internal (float Scale, float Alpha) ForView(float? viewSize)
    {
        if (FullSizeViewSize <= 0f || viewSize is not { } size || !(size > FullSizeViewSize)) return (1f, 1f);
        var scale = FullSizeViewSize / size;
        var min = Math.Clamp(MinViewScale, 0f, 1f);
        if (min <= 0f || scale >= min) return (scale, 1f);
        var gone = min * 0.75f;
        return (scale, Math.Clamp((scale - gone) / (min - gone), 0f, 1f));
    }

    /// <summary>Nudged apart from other separating elements it would overlap (thought bubbles over a crowd).</summary>
    public bool Separate { get; set; }

    /// <summary>The opacity the focus fade has reached, 0..1 (1 when clear of the focus).</summary>
    public float FocusFade { get; internal set; } = 1f;

    /// <summary>How far the last separation moved the element, in canvas units.</summary>
    public System.Numerics.Vector2 Nudge { get; internal set; }

    /// <summary>Where the element was laid out before any nudge, in screen pixels (for the separation).</summary>
    internal UiRectangle BaseRect { get; set; }

    internal float LayoutScale { get; set; } = 1f;

    /// <summary>Whether the last layout showed the element.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Where the point landed on screen in the last layout, in pixels.</summary>
    public Vector2 ScreenPoint { get; internal set; }

    public Vector3 AnchorPoint => (Target?.Position ?? WorldPosition) + WorldOffset;

    /// <summary>A target that is destroyed or switched off takes its UI with it (a bubble over a locked machine).</summary>
    internal bool TargetGone => Target != null && (Target.SceneObject.IsDestroyed || !Target.SceneObject.ActiveInHierarchy);
}
