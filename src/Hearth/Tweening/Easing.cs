namespace Hearth.Tweening;

/// <summary>
/// The easing formulas: the usual sine, quad, cubic, back, elastic and bounce curves, plus the flash
/// family. Inputs outside 0..1 are clamped, so every curve is exactly 0 at the start and 1 at the end.
/// </summary>
public static class Easing
{
    /// <summary>Overshoot of the back curves when none is given.</summary>
    public const float DefaultBackOvershoot = 1.70158f;

    /// <summary>How many times a flash curve reaches the end value when no count is given.</summary>
    public const float DefaultFlashCount = 3f;

    /// <summary>
    /// Evaluates <paramref name="ease"/> at <paramref name="t"/>. <paramref name="parameter"/> is the
    /// overshoot of the back curves and the flash count of the flash curves (NaN for the default).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float parameter = float.NaN)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InBack:
            {
                var s = float.IsNaN(parameter) ? DefaultBackOvershoot : parameter;
                return (s + 1f) * t * t * t - s * t * t;
            }
            case Ease.OutBack:
            {
                var s = float.IsNaN(parameter) ? DefaultBackOvershoot : parameter;
                var u = t - 1f;
                return 1f + (s + 1f) * u * u * u + s * u * u;
            }
            case Ease.InOutBack:
            {
                var s = (float.IsNaN(parameter) ? DefaultBackOvershoot : parameter) * 1.525f;
                return t < 0.5f
                    ? Sq(2f * t) * ((s + 1f) * 2f * t - s) / 2f
                    : (Sq(2f * t - 2f) * ((s + 1f) * (t * 2f - 2f) + s) + 2f) / 2f;
            }
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InOutElastic:
            {
                const float c = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // Flash curves blink between start and end 'count' times and settle on the end; the In/Out
            // variants fade the blinking in or out over a straight line from start to end.
            case Ease.Flash: return FlashCurve(t, parameter, 1f);
            case Ease.InFlash: return FlashCurve(t, parameter, t);
            case Ease.OutFlash: return FlashCurve(t, parameter, 1f - t);
            case Ease.InOutFlash: return FlashCurve(t, parameter, 1f - MathF.Abs(2f * t - 1f));
            default: return t;
        }
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float FlashCurve(float t, float count, float weight)
    {
        var flashes = float.IsNaN(count) ? DefaultFlashCount : MathF.Max(1f, MathF.Round(count));
        // An odd number of half-waves starts at 0 and ends at 1.
        var x = t * (2f * flashes - 1f);
        var k = MathF.Floor(x);
        var frac = x - k;
        var wave = ((int)k & 1) == 0 ? frac : 1f - frac;
        return t + (wave - t) * weight;
    }
}
