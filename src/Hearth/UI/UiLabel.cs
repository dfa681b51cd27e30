using System.Numerics;
using Hearth.Mathematics;

namespace Hearth.UI;

public enum UiHorizontalAlign
{
    Left,
    Center,
    Right,
}

public enum UiVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Text inside the element's rectangle. With <see cref="RichText"/> the text may carry colour spans
/// (see <see cref="UiRichText"/>). <see cref="Wrap"/> breaks lines at spaces to fit the width;
/// <see cref="ShrinkToFit"/> lowers the size (down to <see cref="MinFontSize"/>) until it fits.
/// Laid-out lines are cached until the text, the size or the rectangle changes.
/// </summary>
public sealed class UiLabel : UiGraphic
{
    // The text as a string, or null while it lives only in _chars (set by SetNumber or SetText(span)):
    // painted from there, so a counter that keeps changing makes no string per change.
    private string? _text = "";
    private char[] _chars = new char[20];
    private int _charCount;
    private bool _plain;
    private float _fontSize = 36f;
    private bool _richText = true;
    private bool _wrap;
    private bool _shrink;
    private float _minFontSize = 12f;
    private float _lineSpacing = 1.1f;
    private int _version;

    // Room for a short label's runs from the start: a label shown for the first time in play lays out without growing lists.
    private readonly List<UiTextRun> _runs = new(4);
    private bool _runsDirty = true;
    private readonly UiTextLayout _layout = new();

    public string Text
    {
        // Text set from characters becomes a string only when it is read.
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            // The same letters change nothing, unless markup that was shown plain is now to be read as markup.
            if (Shows(value) && (!_plain || !value.Contains('<'))) return;
            _text = value;
            _plain = false;
            Changed();
        }
    }

    /// <summary>
    /// Shows a whole number. A counter or wallet that changes many times between paints (or in a
    /// game nothing paints) makes no string per change: the label paints its own digits.
    /// </summary>
    public void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(digits[..n]);
    }

    /// <summary>
    /// Shows a copy of <paramref name="text"/>, as plain text (no markup), without making a string:
    /// for text put together each time it changes ("DAY 12"), formatted into a stack buffer.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (Shows(text) && (_plain || !text.Contains('<'))) return;
        if (text.Length > _chars.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _text = null;
        _plain = true;
        Changed();
    }

    private bool Shows(ReadOnlySpan<char> text) =>
        _text != null ? text.SequenceEqual(_text) : text.SequenceEqual(_chars.AsSpan(0, _charCount));

    private void Changed()
    {
        _runsDirty = true;
        _version++;
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }

    public float MinFontSize { get => _minFontSize; set => Set(ref _minFontSize, value); }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    public bool RichText
    {
        get => _richText;
        set { if (_richText != value) { _richText = value; _runsDirty = true; _version++; } }
    }

    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; _version++; } } }

    public bool ShrinkToFit { get => _shrink; set { if (_shrink != value) { _shrink = value; _version++; } } }

    public UiHorizontalAlign HorizontalAlign { get; set; } = UiHorizontalAlign.Center;
    public UiVerticalAlign VerticalAlign { get; set; } = UiVerticalAlign.Middle;

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Thickens the strokes by drawing the text twice, slightly apart.</summary>
    public bool Bold { get; set; }

    /// <summary>The text split into coloured runs.</summary>
    public IReadOnlyList<UiTextRun> Runs
    {
        get
        {
            RefreshRuns();
            return _runs;
        }
    }

    /// <summary>The font size in pixels used by the last paint (after shrinking).</summary>
    public float LastPixelSize => _layout.PixelSize;

    /// <summary>The laid-out size in pixels from the last paint.</summary>
    public Vector2 LastTextSize => _layout.Size;

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        _version++;
    }

    private void RefreshRuns()
    {
        if (!_runsDirty) return;
        _runsDirty = false;
        _runs.Clear();
        if (_text == null)
        {
            if (_charCount > 0) _runs.Add(new UiTextRun(_chars.AsMemory(0, _charCount), null));
            return;
        }
        var text = _text;
        if (_richText && !_plain) UiRichText.Parse(text, _runs);
        else if (text.Length > 0) _runs.Add(new UiTextRun(text, null));
    }

    internal override void Paint(IUiPainter painter, in UiPaintArgs args)
    {
        RefreshRuns();
        if (_runs.Count == 0) return;
        var rect = args.Rect;
        _layout.Ensure(painter, _runs, _version, _fontSize * args.PixelScale, _minFontSize * args.PixelScale, _lineSpacing, rect.Size, _wrap, _shrink);

        var baseColor = EffectiveColor(Color, args.Alpha);
        if (baseColor.A <= 0f) return;

        var block = _layout.Size;
        var y0 = VerticalAlign switch
        {
            UiVerticalAlign.Top => rect.Y,
            UiVerticalAlign.Bottom => rect.Bottom - block.Y,
            _ => rect.Y + (rect.Height - block.Y) * 0.5f,
        };
        var size = _layout.PixelSize;
        var outline = OutlineWidth * args.PixelScale;
        var outlineColor = UiColors.Fade(OutlineColor, baseColor.A);
        var bold = Bold ? MathF.Max(1f, size * 0.035f) : 0f;

        var pieces = _layout.Pieces;
        // Outlines first so no line's outline covers the letters of the line above.
        for (var pass = outline > 0f ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                var lineWidth = _layout.LineWidths[p.Line];
                var x0 = HorizontalAlign switch
                {
                    UiHorizontalAlign.Left => rect.X,
                    UiHorizontalAlign.Right => rect.Right - lineWidth,
                    _ => rect.X + (rect.Width - lineWidth) * 0.5f,
                };
                var pos = new Vector2(x0 + p.Offset.X, y0 + p.Offset.Y);
                if (pass == 0)
                {
                    DrawOutline(painter, p.Text.Span, pos, size, outline, outlineColor, bold);
                    continue;
                }
                var color = p.Color is { } own ? UiColors.Fade(UiColors.Multiply(own, Tint), Color.A * args.Alpha) : baseColor;
                painter.DrawText(p.Text.Span, pos, size, color);
                if (bold > 0f) painter.DrawText(p.Text.Span, pos + new Vector2(bold, 0f), size, color);
            }
        }
    }

    private static void DrawOutline(IUiPainter painter, ReadOnlySpan<char> text, Vector2 pos, float size, float w, Color color, float bold)
    {
        // Eight offset copies read as an outline at UI sizes.
        for (var k = 0; k < 8; k++)
        {
            var angle = k * MathF.PI / 4f;
            var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * w;
            painter.DrawText(text, pos + offset, size, color);
            if (bold > 0f) painter.DrawText(text, pos + offset + new Vector2(bold, 0f), size, color);
        }
    }
}
