namespace Bakery.Tests.Sound;

/// <summary>A test that plays the game into a recorded null sink: skipped, saying why, without a display or a PulseAudio server.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> WhyNot = new(NullSink.WhyNot);

    public SoundFactAttribute()
    {
        if (!Hearth.Raylib.Tests.WindowFactAttribute.HasDisplay) Skip = "No display; run under xvfb-run to include the sound tests.";
        else if (WhyNot.Value is { } why) Skip = why;
    }
}

/// <summary>
/// The recorded tours run on their own, once every other test is done: a machine busy with window
/// tests can starve the audio server, and a stream that falls behind shifts every later moment.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundCollection
{
    public const string Name = "Sound";
}
