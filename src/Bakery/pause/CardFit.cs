using System.Numerics;
using Hearth.UI;

namespace Bakery.Pause;

/// <summary>Shrinks a menu card that would not fit its canvas (a large UI scale on a small window), so nothing is clipped.</summary>
internal static class CardFit
{
    private const float Margin = 24f;

    public static void Fit(UiRect card, Canvas canvas, float width, float height)
    {
        var size = canvas.Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        var k = MathF.Min(1f, MathF.Min((size.X - 2f * Margin) / width, (size.Y - 2f * Margin) / height));
        if (k <= 0f) return;
        card.Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
