using System.Globalization;
using Hearth.Audio;

namespace Bakery;

/// <summary>
/// Writes a track's notes as text, so melodies read like a score: "E5/1 G5/.5 r/.5 C5/2/.7" is
/// note/beats[/velocity], with "r" for a rest.
/// </summary>
internal static class NoteLine
{
    public static Note[] Parse(string line)
    {
        var tokens = line.Split((char[])[' ', '\n', '\r', '\t', '|'], StringSplitOptions.RemoveEmptyEntries);
        var notes = new Note[tokens.Length];
        for (var i = 0; i < tokens.Length; i++)
        {
            var parts = tokens[i].Split('/');
            if (parts.Length is < 2 or > 3) throw new FormatException($"'{tokens[i]}' is not note/beats[/velocity].");
            var beats = float.Parse(parts[1], CultureInfo.InvariantCulture);
            var velocity = parts.Length == 3 ? float.Parse(parts[2], CultureInfo.InvariantCulture) : 1f;
            notes[i] = parts[0] == "r" ? Note.Rest(beats) : Note.Of(parts[0], beats, velocity);
        }
        return notes;
    }

    /// <summary>The same notes <paramref name="times"/> times over.</summary>
    public static Note[] Repeat(Note[] notes, int times)
    {
        var all = new Note[notes.Length * times];
        for (var i = 0; i < times; i++) notes.CopyTo(all, i * notes.Length);
        return all;
    }

    public static Note[] Concat(params Note[][] parts)
    {
        var all = new List<Note>();
        foreach (var p in parts) all.AddRange(p);
        return all.ToArray();
    }
}
