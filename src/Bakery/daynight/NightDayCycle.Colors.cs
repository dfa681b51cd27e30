using System.Collections;
using Hearth.Mathematics;
using Hearth.Routines;

public sealed partial class NightDayCycle
{
    /// <summary>Colours this close count as the same (the sum of the squared differences of their four parts).</summary>
    public const float ColorEpsilon = 9.9999994e-11f;

    public static bool SameColor(Color a, Color b)
    {
        var d = (a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B) + (a.A - b.A) * (a.A - b.A);
        return d < ColorEpsilon;
    }

    /// <summary>
    /// Moves the ambient sky from <paramref name="startColor"/> to <paramref name="targetColor"/> over
    /// <paramref name="duration"/> seconds after <paramref name="delay"/>; a sky already at the target
    /// ends it at once, without the delay.
    /// </summary>
    private IEnumerator ChangeColorWithAnimation(Color startColor, Color targetColor, float duration, float delay)
    {
        var settings = renderSettings;
        if (settings == null || SameColor(settings.AmbientSkyColor, targetColor)) yield break;
        if (delay > 0) yield return new WaitForSeconds(delay);
        for (var elapsed = 0f; elapsed < duration; )
        {
            settings.AmbientSkyColor = Color.Lerp(startColor, targetColor, elapsed / duration);
            elapsed += World.Time.DeltaTime;
            yield return null;
        }
        settings.AmbientSkyColor = targetColor;
    }
}
