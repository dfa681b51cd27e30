using Hearth.Scenes;
using Hearth.Tweening;

namespace Hearth.UI;

/// <summary>
/// Controls a whole subtree: its alpha multiplies down through nested groups, <see cref="Interactable"/>
/// false switches off every button and slider below, and <see cref="BlocksRaycasts"/> false lets the
/// pointer pass through the subtree to whatever is underneath.
/// </summary>
public sealed class UiCanvasGroup : Behaviour, IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
