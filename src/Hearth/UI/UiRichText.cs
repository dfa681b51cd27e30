using System.Text;
using Hearth.Mathematics;

namespace Hearth.UI;

/// <summary>
/// Splits label markup into coloured runs. Understands <c>&lt;color=#RRGGBB&gt;</c>,
/// <c>&lt;color=#RRGGBBAA&gt;</c>, <c>&lt;color=red&gt;</c> (optionally quoted) and <c>&lt;/color&gt;</c>; spans nest.
/// Anything else that starts with '&lt;' is ordinary text, including a colour tag with an unknown
/// colour, so a typo shows on screen instead of vanishing. An unclosed span runs to the end; a
/// stray closing tag is dropped.
/// </summary>
public static class UiRichText
{
    public static List<UiTextRun> Parse(string markup)
    {
        var runs = new List<UiTextRun>();
        Parse(markup, runs);
        return runs;
    }

    /// <summary>Appends the runs of <paramref name="markup"/> to <paramref name="runs"/>.</summary>
    public static void Parse(string markup, List<UiTextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(markup);
        if (markup.IndexOf('<') < 0)
        {
            if (markup.Length > 0) runs.Add(new UiTextRun(markup, null));
            return;
        }

        var stack = new List<Color>();
        var text = new StringBuilder(markup.Length);
        var i = 0;
        while (i < markup.Length)
        {
            var ch = markup[i];
            if (ch == '<' && TryReadTag(markup, i, out var end, out var closing, out var color))
            {
                Flush(text, stack, runs);
                if (closing)
                {
                    if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
                }
                else
                {
                    stack.Add(color);
                }
                i = end + 1;
                continue;
            }
            text.Append(ch);
            i++;
        }
        Flush(text, stack, runs);
    }

    private static void Flush(StringBuilder text, List<Color> stack, List<UiTextRun> runs)
    {
        if (text.Length == 0) return;
        runs.Add(new UiTextRun(text.ToString(), stack.Count > 0 ? stack[^1] : null));
        text.Clear();
    }

    private static bool TryReadTag(string s, int start, out int end, out bool closing, out Color color)
    {
        closing = false;
        color = Color.White;
        end = s.IndexOf('>', start + 1);
        if (end < 0) return false;
        var body = s.AsSpan(start + 1, end - start - 1).Trim();
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            closing = true;
            return true;
        }
        const string open = "color=";
        if (!body.StartsWith(open, StringComparison.OrdinalIgnoreCase)) return false;
        var value = body[open.Length..].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return UiColors.TryParse(value, out color);
    }
}
