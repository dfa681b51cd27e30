/*
 * Turns colour text into Color values and combines colours for painting. TryParse reads text
 * starting with # as hex and looks up the rest by name, while graphics use Multiply for tints and
 * Fade for group alpha.
 */
using Hearth.Mathematics;

namespace Hearth.UI;

/// <summary>Colour helpers for the UI and the named colours that labels understand.</summary>
public static class UiColors
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromHex("#00FFFF"),
        ["black"] = Color.FromHex("#000000"),
        ["blue"] = Color.FromHex("#0000FF"),
        ["brown"] = Color.FromHex("#A52A2A"),
        ["cyan"] = Color.FromHex("#00FFFF"),
        ["darkblue"] = Color.FromHex("#0000A0"),
        ["fuchsia"] = Color.FromHex("#FF00FF"),
        ["gold"] = Color.FromHex("#FFD700"),
        ["green"] = Color.FromHex("#008000"),
        ["grey"] = Color.FromHex("#808080"),
        ["gray"] = Color.FromHex("#808080"),
        ["lightblue"] = Color.FromHex("#ADD8E6"),
        ["lime"] = Color.FromHex("#00FF00"),
        ["magenta"] = Color.FromHex("#FF00FF"),
        ["maroon"] = Color.FromHex("#800000"),
        ["navy"] = Color.FromHex("#000080"),
        ["olive"] = Color.FromHex("#808000"),
        ["orange"] = Color.FromHex("#FFA500"),
        ["pink"] = Color.FromHex("#FFC0CB"),
        ["purple"] = Color.FromHex("#800080"),
        ["red"] = Color.FromHex("#FF0000"),
        ["silver"] = Color.FromHex("#C0C0C0"),
        ["teal"] = Color.FromHex("#008080"),
        ["white"] = Color.FromHex("#FFFFFF"),
        ["yellow"] = Color.FromHex("#FFFF00"),
    };

    /// <summary>Reads a named colour ("red") or a hex colour ("#RRGGBB", "#RRGGBBAA"); false for anything else.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        color = Color.White;
        if (text.Length == 0) return false;
        if (text[0] == '#')
        {
            // Length and digits are checked first, so FromHex only gets six or eight hex digits
            // after the #; #FFF has three and is refused.
            var digits = text[1..];
            if (digits.Length != 6 && digits.Length != 8) return false;
            foreach (var ch in digits)
                if (!char.IsAsciiHexDigit(ch)) return false;
            color = Color.FromHex(text.ToString());
            return true;
        }
        // Finds the span without making a string; this needs a comparer that supports spans, as
        // OrdinalIgnoreCase does, or the call throws.
        var lookup = Named.GetAlternateLookup<ReadOnlySpan<char>>();
        // A miss replaces the white set above with the default Color, so go by the returned bool.
        return lookup.TryGetValue(text, out color);
    }

    /// <summary>Channel-wise product, as a tint darkens a graphic; exact when either side is white.</summary>
    public static Color Multiply(Color a, Color b)
    {
        // With white on one side the other's channels skip the byte rounding below.
        if (IsWhiteRgb(b)) return a.WithAlpha(a.A * b.A);
        if (IsWhiteRgb(a)) return b.WithAlpha(a.A * b.A);
        // Channels are rounded to bytes: 0.5 times 0.5 gives 63.75, stored as 64.
        return Color.FromBytes(ToByte(a.R * b.R), ToByte(a.G * b.G), ToByte(a.B * b.B)).WithAlpha(a.A * b.A);
    }

    /// <summary>The colour with its alpha scaled by <paramref name="alpha"/>.</summary>
    public static Color Fade(Color c, float alpha) => alpha >= 1f ? c : c.WithAlpha(c.A * alpha);

    private static bool IsWhiteRgb(Color c) => c.R >= 1f && c.G >= 1f && c.B >= 1f;

    /// <summary>
    /// Clamping before the cast turns 1.2, or 306, into 255 instead of overflowing.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
