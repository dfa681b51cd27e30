using System.Collections;
using Hearth.Mathematics;

public sealed partial class NightDayCycle
{
    private Hearth.Routines.WaitForSeconds? _skyWait;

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
        var elapsed = 0f;
        if (delay > 0) yield return Hearth.Routines.WaitForSeconds.Cached(ref _skyWait, delay);
        while (elapsed < duration)
        {
            settings.AmbientSkyColor = Color.Lerp(startColor, targetColor, elapsed / duration);
            elapsed += World.Time.DeltaTime;
            yield return null;
        }
        settings.AmbientSkyColor = targetColor;
    }
}
