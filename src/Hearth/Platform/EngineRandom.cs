using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// The engine's and game's random source over <see cref="System.Random"/>. Built from a seed, the
/// same calls give the same numbers on every run, so seeded tests repeat exactly.
/// </summary>
public sealed class EngineRandom
{
    public EngineRandom(int seed)
    {
        Seed = seed;
        Source = new Random(seed);
    }

    /// <summary>Wraps an existing generator (for example the world's), sharing its sequence.</summary>
    public EngineRandom(Random source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Source = source;
    }

    /// <summary>The seed it was built from, or null when it wraps another generator.</summary>
    public int? Seed { get; }

    public Random Source { get; }

    /// <summary>A float in [0, 1).</summary>
    public float Value => Source.NextSingle();

    /// <summary>An int in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/> (either order).</summary>
    public float Range(float min, float max) => min + (max - min) * Source.NextSingle();

    /// <summary>A point spread evenly over the disc of radius 1.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            // Two draws every time (no rejection loop), so the sequence after it stays predictable.
            var angle = Source.NextSingle() * MathF.Tau;
            var radius = MathF.Sqrt(Source.NextSingle());
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }
}
