using Core;
using Hearth.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Bakery.Tests.Child;

/// <summary>Files written line by line on a disk that is really full: the last page is used up, so the next line needs a page there is none of.</summary>
public class FullDiskTests
{
    [MountFact]
    public void A_full_disk_drops_log_lines_without_throwing_and_says_so_once_it_has_room()
    {
        using var dir = new TempDir();
        using var disk = SmallDisk.Mount(dir.Path, 64 * 1024, readOnly: false);
        var path = Path.Combine(dir.Path, "bakery.log");
        // Exactly one page of earlier lines: nothing more fits without a new page.
        File.WriteAllText(path, new string('x', 4095) + "\n");
        var filler = Path.Combine(dir.Path, "filler");
        Fill(filler);

        using (var factory = EngineLogging.CreateFactory(path, LogLevel.Information, console: false))
        {
            var log = new EngineLog(factory, "Bakery.Save");
            log.Info("first start line");
            log.Error("Saving failed (No space left on device); trying again every second.");
            log.Warning("third");

            File.Delete(filler);
            log.Info("Saving works again after 3 failed writes.");
        }

        var text = File.ReadAllText(path);
        Assert.StartsWith(new string('x', 4095) + "\n", text, StringComparison.Ordinal);
        Assert.DoesNotContain("first start line", text, StringComparison.Ordinal);
        Assert.Contains("3 log lines could not be written to this file", text, StringComparison.Ordinal);
        Assert.EndsWith("INFO [Bakery.Save] Saving works again after 3 failed writes.\n", text, StringComparison.Ordinal);
        // Nothing torn was left behind: every line after the old page is whole.
        Assert.All(text[4096..].TrimEnd('\n').Split('\n'), l => Assert.Matches(@"^\d{4}-\d\d-\d\dT[\d:.]+ (INFO|WARN|ERROR) \[", l));
    }

    [MountFact]
    public async Task An_analytics_event_the_full_disk_took_half_of_leaves_no_torn_line_behind()
    {
        using var dir = new TempDir();
        using var disk = SmallDisk.Mount(dir.Path, 64 * 1024, readOnly: false);
        var path = Path.Combine(dir.Path, AnalyticsOutbox.FileName);
        using var adapter = new EventAnalyticsAdapter(new AnalyticsOutbox(path, new EngineLog(null)));
        // Room for a part of the next event only.
        for (var i = 0; i < 40; i++) adapter.LogEvent("before" + i, []);
        await adapter.Outbox.FlushAsync();
        var filler = Path.Combine(dir.Path, "filler");
        Fill(filler);
        adapter.LogEvent("lost", [new("text", new string('x', 8000))]);
        await adapter.Outbox.FlushAsync();
        File.Delete(filler);
        adapter.LogEvent("after", []);

        var names = (await adapter.Outbox.PeekAsync(100)).Select(e => e.Name).ToList();
        Assert.Equal(Enumerable.Range(0, 40).Select(i => "before" + i).Append("after"), names);
        Assert.All(File.ReadAllLines(path), l => Assert.True(OutboxEntry.TryParse(System.Text.Encoding.UTF8.GetBytes(l), out _), l));
    }

    private static void Fill(string path)
    {
        using var fill = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[512];
        try { while (true) fill.Write(block); }
        catch (IOException) { }
        // Dispose flushes nothing more: the stream is unbuffered.
    }
}
