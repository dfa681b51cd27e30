/*
 * Turns coloured text runs into placed pieces, line widths, a font size and an overall size.
 * Ensure compares its arguments with the last build's and, on a difference, calls Build, then
 * repeats it at smaller sizes when shrinking is asked for. Build splits the runs into words,
 * places them left to right by the painter's measurements, then merges neighbours and re-measures
 * the lines. Its lists and letter buffer are reused, so pieces read earlier don't outlive the next
 * rebuild.
 */
using System.Numerics;
using Hearth.Mathematics;

namespace Hearth.UI;

/// <summary>A label's text broken into lines and placed pieces; rebuilt only when its inputs change.</summary>
internal sealed class UiTextLayout
{
    // Room for a short label (a number, a caption) from the start; longer text grows these once.
    private readonly List<Word> _words = new(4);
    // Joined pieces' letters: rebuilt with the layout, so joining makes no strings.
    private char[] _joined = new char[32];
    /// <summary>
    /// Inputs of the last build. The null painter makes the first call with a real one build,
    /// whatever version it brings.
    /// </summary>
    private int _version = -1;
    private float _requested;
    private Vector2 _box;
    private bool _wrap;
    private bool _shrink;
    private IUiPainter? _painter;

    public List<UiTextPiece> Pieces { get; } = new(4);
    public List<float> LineWidths { get; } = new(2);
    public float PixelSize { get; private set; }
    public Vector2 Size { get; private set; }

    public void Ensure(IUiPainter painter, List<UiTextRun> runs, int version, float size, float minSize, float lineSpacing, Vector2 box, bool wrap, bool shrink)
    {
        // The box matters only when it can change the result.
        var boxKey = wrap || shrink ? box : Vector2.Zero;
        // The runs, minSize and lineSpacing are not compared, so the caller has to pass a new
        // version when text or colours change, or the old pieces stay.
        if (version == _version && size == _requested && boxKey == _box && wrap == _wrap && shrink == _shrink && ReferenceEquals(painter, _painter)) return;
        _version = version;
        _requested = size;
        _box = boxKey;
        _wrap = wrap;
        _shrink = shrink;
        _painter = painter;

        Build(painter, runs, size, lineSpacing, box.X, wrap);
        if (shrink)
        {
            minSize = MathF.Min(minSize, size);
            // Each pass cuts the size by 8% and lays everything out again, since smaller text may
            // wrap differently. From 20 with a minimum of 10 it tries 18.4, 16.9 and so on; the
            // ninth pass is clamped to 10, which ends the loop even if the text still overflows.
            for (var guard = 0; guard < 40 && (Size.X > box.X + 0.5f || Size.Y > box.Y + 0.5f) && PixelSize > minSize; guard++)
                Build(painter, runs, MathF.Max(minSize, PixelSize * 0.92f), lineSpacing, box.X, wrap);
        }
    }

    private void Build(IUiPainter painter, List<UiTextRun> runs, float size, float lineSpacing, float maxWidth, bool wrap)
    {
        PixelSize = size;
        SplitWords(runs);
        Pieces.Clear();
        LineWidths.Clear();
        var lineHeight = size * lineSpacing;
        var line = 0;
        var x = 0f;
        var widest = 0f;
        var space = painter.MeasureText(" ", size).X;

        for (var i = 0; i < _words.Count; i++)
        {
            var w = _words[i];
            if (w.NewLine)
            {
                FinishLine(ref x, ref line, ref widest);
                continue;
            }
            var width = painter.MeasureText(w.Text.Span, size).X;
            var lead = w.SpaceBefore && x > 0f ? space : 0f;
            // Words 60 and 40 wide with a space of 5 need 105, so a width of 100 moves the second
            // down. Testing x > 0 leaves a word wider than the box overflowing its own line
            // instead of putting an empty line before it.
            if (wrap && x > 0f && x + lead + width > maxWidth)
            {
                FinishLine(ref x, ref line, ref widest);
                lead = 0f;
            }
            x += lead;
            Append(w, x, line * lineHeight, width, lead > 0f);
            x += width;
        }
        // Closes the last line, which no newline ended; empty text thus still has one line, of
        // width 0.
        FinishLine(ref x, ref line, ref widest);
        MergePieces(painter, size);
        widest = 0f;
        foreach (var w in LineWidths) widest = MathF.Max(widest, w);
        // Extra spacing counts only between lines: two lines at size 20 and spacing 1.5 give 60 -
        // 10 = 50.
        Size = new Vector2(widest, line * lineHeight - (lineHeight - size));
    }

    private void FinishLine(ref float x, ref int line, ref float widest)
    {
        LineWidths.Add(x);
        widest = MathF.Max(widest, x);
        x = 0f;
        line++;
    }

    private void Append(Word w, float x, float y, float width, bool spaced)
    {
        // LineWidths gains an entry only when a line is finished, so its count is the index of the
        // open line.
        Pieces.Add(new UiTextPiece(w.Text, w.Color, new Vector2(x, y), LineWidths.Count, width, spaced));
    }

    /// <summary>Joins neighbouring words of one colour on one line, so a line usually costs one draw call.</summary>
    private void MergePieces(IUiPainter painter, float size)
    {
        // Compacts in place: write never passes read, so no unread piece is overwritten.
        var write = 0;
        var used = 0;
        for (var read = 0; read < Pieces.Count;)
        {
            var first = Pieces[read];
            var end = read + 1;
            while (end < Pieces.Count && Pieces[end].Line == first.Line && SameColor(Pieces[end].Color, first.Color)) end++;
            if (end - read == 1)
            {
                Pieces[write++] = first;
            }
            else
            {
                var start = used;
                for (var k = read; k < end; k++)
                {
                    if (k > read && Pieces[k].Spaced) Append(ref used, " ");
                    Append(ref used, Pieces[k].Text.Span);
                }
                // A view into _joined, not a copy; the next build starts again at 0 and overwrites
                // these letters.
                var text = _joined.AsMemory(start, used - start);
                Pieces[write++] = first with { Text = text, Width = painter.MeasureText(text.Span, size).X };
            }
            read = end;
        }
        Pieces.RemoveRange(write, Pieces.Count - write);
        // A joined piece can measure a little differently from its words (kerning), so lines are re-measured.
        for (var i = 0; i < LineWidths.Count; i++) LineWidths[i] = 0f;
        foreach (var p in Pieces) LineWidths[p.Line] = MathF.Max(LineWidths[p.Line], p.Offset.X + p.Width);
    }

    private void Append(ref int used, ReadOnlySpan<char> text)
    {
        // Pieces joined before a growth stay on the old buffer, which they keep alive.
        if (used + text.Length > _joined.Length) Array.Resize(ref _joined, Math.Max(_joined.Length * 2, used + text.Length));
        text.CopyTo(_joined.AsSpan(used));
        used += text.Length;
    }

    private static bool SameColor(Color? a, Color? b)
    {
        // Null matches only null, so a piece in the label's own colour never joins one with an
        // explicit colour, even an equal one.
        if (a is null || b is null) return a is null && b is null;
        var x = a.Value;
        var y = b.Value;
        return x.R == y.R && x.G == y.G && x.B == y.B && x.A == y.A;
    }

    private void SplitWords(List<UiTextRun> runs)
    {
        _words.Clear();
        // Kept across runs, so "a " followed by a run "b" still gets its space. Several spaces
        // count as one, and a newline drops them.
        var pendingSpace = false;
        foreach (var run in runs)
        {
            var s = run.Chars.Span;
            var i = 0;
            while (i < s.Length)
            {
                var ch = s[i];
                if (ch == '\n')
                {
                    _words.Add(new Word(ReadOnlyMemory<char>.Empty, null, false, true));
                    pendingSpace = false;
                    i++;
                    continue;
                }
                if (ch == ' ')
                {
                    pendingSpace = true;
                    i++;
                    continue;
                }
                var start = i;
                while (i < s.Length && s[i] != ' ' && s[i] != '\n') i++;
                _words.Add(new Word(run.Chars.Slice(start, i - start), run.Color, pendingSpace, false));
                pendingSpace = false;
            }
        }
    }

    private readonly record struct Word(ReadOnlyMemory<char> Text, Color? Color, bool SpaceBefore, bool NewLine);
}

/// <summary>One drawn piece of a label: text, its colour (null for the label's) and its offset from the line start.</summary>
internal readonly record struct UiTextPiece(ReadOnlyMemory<char> Text, Color? Color, Vector2 Offset, int Line, float Width, bool Spaced);
