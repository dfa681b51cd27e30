using System.Globalization;

namespace TransformationSystem;

/// <summary>
/// The "held/room" texts of station inputs, each made once: an input changes with every item
/// dropped or taken, and its label should not cost a new string each time.
/// </summary>
public static class CountLabel
{
    [ThreadStatic] private static Dictionary<(int, int), string>? _made;

    public static string Of(int held, int room)
    {
        var made = _made ??= new Dictionary<(int, int), string>();
        if (!made.TryGetValue((held, room), out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", held, room);
            made.Add((held, room), text);
        }
        return text;
    }
}
