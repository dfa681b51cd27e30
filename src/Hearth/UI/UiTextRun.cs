using Hearth.Mathematics;

namespace Hearth.UI;

/// <summary>
/// A stretch of label text in one colour; a null colour means the label's own colour. The letters
/// may be a slice of a string or of a label's own buffer (a number shown without a string).
/// </summary>
public readonly record struct UiTextRun(ReadOnlyMemory<char> Chars, Color? Color)
{
    public UiTextRun(string text, Color? color) : this(text.AsMemory(), color) { }

    /// <summary>The letters as a string (the same string when the run is a whole one).</summary>
    public string Text => Chars.ToString();
}
