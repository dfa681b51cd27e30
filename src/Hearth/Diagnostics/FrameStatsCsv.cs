/*
 * Writes frame samples to a CSV file, which is created or overwritten with its header on
 * construction. Each row passes field by field through one shared character buffer into the
 * stream, so calls must not overlap. Rows may stay in the stream's memory until Dispose flushes
 * them.
 */
using System.Globalization;

namespace Hearth.Diagnostics;

/// <summary>Writes one CSV row per frame; numbers are formatted into a reused buffer, so a row allocates nothing.</summary>
public sealed class FrameStatsCsv : IDisposable
{
    public const string Header = "frame,measured,step_ms,submit_ms,present_ms,total_ms,draw_calls,drawn_items,triangles,bytes_allocated";

    private readonly StreamWriter _writer;
    private readonly char[] _buffer = new char[32];
    private long _frame;

    public FrameStatsCsv(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(full, append: false) { AutoFlush = false, NewLine = "\n" };
        _writer.WriteLine(Header);
    }

    /// <summary>
    /// The order of the fields must match the names in Header. Unmeasured frames are written too
    /// and advance the frame number, which starts at 0.
    /// </summary>
    public void Write(in FrameSample s, bool measured)
    {
        Number(_frame++); Comma();
        _writer.Write(measured ? '1' : '0'); Comma();
        Number(s.StepMs); Comma();
        Number(s.SubmitMs); Comma();
        Number(s.PresentMs); Comma();
        Number(s.TotalMs); Comma();
        Number(s.DrawCalls); Comma();
        Number(s.DrawnItems); Comma();
        Number(s.Triangles); Comma();
        Number(s.BytesAllocated);
        _writer.WriteLine();
    }

    private void Comma() => _writer.Write(',');

    private void Number(long value)
    {
        value.TryFormat(_buffer, out var n, default, CultureInfo.InvariantCulture);
        _writer.Write(_buffer, 0, n);
    }

    private void Number(double value)
    {
        // Keeps up to three decimals: 16.6667 becomes 16.667 and 2.0 becomes 2. The invariant
        // culture rules out a decimal comma, which would split the column.
        value.TryFormat(_buffer, out var n, "0.###", CultureInfo.InvariantCulture);
        _writer.Write(_buffer, 0, n);
    }

    public void Dispose() => _writer.Dispose();
}
