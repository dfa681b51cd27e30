namespace Hearth.Audio;

/// <summary>One line of a pattern: notes played one after another on one instrument.</summary>
public sealed class Track
{
    public Track(Instrument instrument, IReadOnlyList<Note> notes, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        ArgumentNullException.ThrowIfNull(notes);
        Instrument = instrument;
        Notes = notes;
        Gain = gain;
    }

    public Instrument Instrument { get; }
    public IReadOnlyList<Note> Notes { get; }
    public float Gain { get; }

    /// <summary>Beats taken by all the notes and rests.</summary>
    public float Beats
    {
        get
        {
            var sum = 0f;
            foreach (var n in Notes) sum += n.Beats;
            return sum;
        }
    }
}
