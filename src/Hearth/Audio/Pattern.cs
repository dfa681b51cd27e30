namespace Hearth.Audio;

/// <summary>Tracks played together at a tempo: a jingle, or one turn of a music loop.</summary>
public sealed class Pattern
{
    public Pattern(float tempo, params Track[] tracks)
    {
        ArgumentNullException.ThrowIfNull(tracks);
        if (!(tempo > 0)) throw new ArgumentOutOfRangeException(nameof(tempo), tempo, "Tempo is in beats per minute and must be positive.");
        Tempo = tempo;
        Tracks = tracks;
    }

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; }

    public IReadOnlyList<Track> Tracks { get; }

    /// <summary>Length of the pattern in beats; by default the longest track's.</summary>
    public float? LengthInBeats { get; init; }

    public float Beats
    {
        get
        {
            if (LengthInBeats is float b) return b;
            var longest = 0f;
            foreach (var t in Tracks) longest = Math.Max(longest, t.Beats);
            return longest;
        }
    }

    public double SecondsPerBeat => 60.0 / Tempo;
}
