using Hearth.UI;

namespace Bakery.Pause;

/// <summary>Menu cards shrink to a canvas they would not fit (a large UI scale on a small window), so nothing is clipped.</summary>
internal static class CardFit
{
    /// <summary>Room kept between a card and the screen's edges, in canvas units.</summary>
    public const float Margin = 24f;

    public static void Attach(UiRect card) => card.SceneObject.AddComponent(new UiFit { Margin = Margin });
}
