/*
 * Checks the log file at two levels: FileLoggerProvider by itself for line format, flushing,
 * rolling and threads, and EngineLogging.CreateFactory with EngineLog for level filtering and
 * closing. Tests that build the provider directly give it a stopped clock, so whole lines can be
 * compared; those that go through the factory compare line endings only. The provider holds the
 * file open until it is disposed, so tests usually end its using block before they read the file
 * back.
 */
using Hearth.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Hearth.Tests.Platform;

public sealed class EngineLoggingTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    /// <summary>
    /// Gives the same instant on every call and fixes the local zone to UTC, so the stamps come out
    /// the same whether the provider asks for UTC or local time, and on a machine in any time zone.
    /// </summary>
    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private static readonly StoppedClock Clock = new(new DateTimeOffset(2030, 6, 7, 8, 9, 10, 123, TimeSpan.Zero));

    [Fact]
    public void Lines_have_the_stamp_level_category_and_message()
    {
        var path = _tmp.File("hearth.log");
        using (var provider = new FileLoggerProvider(path, clock: Clock))
        {
            var logger = provider.CreateLogger("Bakery.Oven");
            logger.LogInformation("Oven {Id} lit", 3);
            logger.LogWarning("Dough low");
            logger.LogError(new InvalidOperationException("boom"), "Burnt");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal("2030-06-07T08:09:10.123 INFO [Bakery.Oven] Oven 3 lit", lines[0]);
        Assert.Equal("2030-06-07T08:09:10.123 WARN [Bakery.Oven] Dough low", lines[1]);
        Assert.Equal("2030-06-07T08:09:10.123 ERROR [Bakery.Oven] Burnt", lines[2]);
        // The exception's text starts on a line of its own after the message, without a stamp or
        // level. Code that reads the log cannot assume that every line begins with a date.
        Assert.Contains("System.InvalidOperationException: boom", lines[3], StringComparison.Ordinal);
    }

    [Fact]
    public void Each_line_is_on_disk_before_the_provider_closes()
    {
        var path = _tmp.File("hearth.log");
        using var provider = new FileLoggerProvider(path, clock: Clock);

        provider.CreateLogger("c").LogInformation("first");

        // The provider still has the file open for writing, so the reader must share both reading
        // and writing. With a narrower share the open would fail on Windows.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // The expected text ends in a bare line feed, so the writer must not use the platform's
        // own line ending, which is two characters on Windows.
        Assert.EndsWith("INFO [c] first\n", reader.ReadToEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void Appends_and_rolls_a_file_over_the_limit_at_start()
    {
        var path = _tmp.File("hearth.log");
        File.WriteAllText(path, "old run\n");
        // The file holds 8 bytes, under the limit of 100, so this run appends to it and makes no
        // ".1" file.
        using (var p = new FileLoggerProvider(path, rollOverBytes: 100, clock: Clock))
            p.CreateLogger("c").LogInformation("appended");
        Assert.StartsWith("old run\n", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.False(File.Exists(path + ".1"));

        // The file now holds "old run", one log line and 201 more bytes, well over 100. The size
        // is checked when a provider starts, so the next one rolls the file.
        File.AppendAllText(path, new string('x', 200) + "\n");
        // An earlier roll is already in the way. Rolling has to replace it, so only one older file
        // is kept.
        File.WriteAllText(path + ".1", "older roll");
        using (var p = new FileLoggerProvider(path, rollOverBytes: 100, clock: Clock))
            p.CreateLogger("c").LogInformation("fresh");

        Assert.Equal(["2030-06-07T08:09:10.123 INFO [c] fresh"], File.ReadAllLines(path));
        Assert.StartsWith("old run\n", File.ReadAllText(path + ".1"), StringComparison.Ordinal);
    }

    [Fact]
    public void Many_threads_never_interleave_within_a_line()
    {
        var path = _tmp.File("hearth.log");
        using (var provider = new FileLoggerProvider(path, clock: Clock))
        {
            // Eight loops of 200 messages each give the 1600 lines expected below. Every loop has
            // its own logger and category, but they all write through one provider to one file.
            Parallel.For(0, 8, t =>
            {
                var logger = provider.CreateLogger("t" + t);
                for (var i = 0; i < 200; i++) logger.LogInformation("line {I} of thread {T}", i, t);
            });
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(1600, lines.Length);
        // The \1 in the pattern requires the thread number in the message to equal the one in the
        // category. A line pieced together from two writers would fail even if its shape were
        // right.
        Assert.All(lines, l => Assert.Matches(@"^2030-06-07T08:09:10\.123 INFO \[t(\d)\] line \d+ of thread \1$", l));
    }

    [Fact]
    public void Logging_after_dispose_is_dropped()
    {
        var path = _tmp.File("hearth.log");
        var provider = new FileLoggerProvider(path, clock: Clock);
        var logger = provider.CreateLogger("c");
        provider.Dispose();

        // The logger outlives its provider here. The call must neither throw nor write, and the
        // empty file shows that the provider creates the file when it is built, before any line is
        // logged.
        logger.LogInformation("late");

        Assert.Equal("", File.ReadAllText(path));
    }

    [Fact]
    public void The_factory_filters_by_level_and_closes_the_file_when_disposed()
    {
        // The "logs" folder does not exist yet, so the factory has to create it on the way to the
        // file.
        var path = System.IO.Path.Combine(_tmp.Path, "logs", "hearth.log");
        using (var factory = EngineLogging.CreateFactory(path, LogLevel.Warning, console: false))
        {
            var log = new EngineLog(factory);
            log.Info("hidden");
            log.Warning("shown");
            log.Error("also shown");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("WARN [Hearth] shown", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("ERROR [Hearth] also shown", lines[1], StringComparison.Ordinal);
        // Closed: opening it with no sharing succeeds.
        using var exclusive = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    [Fact]
    public void Debug_lines_show_only_when_the_level_asks_for_them()
    {
        var normal = System.IO.Path.Combine(_tmp.Path, "normal.log");
        var detailed = System.IO.Path.Combine(_tmp.Path, "detailed.log");
        foreach (var (path, level) in new[] { (normal, LogLevel.Information), (detailed, LogLevel.Debug) })
        {
            // The using declaration ends with each pass of the loop, so each file is closed before
            // the reads below.
            using var factory = EngineLogging.CreateFactory(path, level, console: false);
            var log = new EngineLog(factory);
            log.Debug("12.5, 40");
            log.Info("started");
        }

        var shown = File.ReadAllLines(normal);
        Assert.EndsWith("INFO [Hearth] started", Assert.Single(shown), StringComparison.Ordinal);
        var all = File.ReadAllLines(detailed);
        Assert.Equal(2, all.Length);
        Assert.EndsWith("DEBUG [Hearth] 12.5, 40", all[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_console_only_factory_needs_no_file()
    {
        // With a null path there is no file to open, and the factory must still hand out a logger
        // that works.
        using var factory = EngineLogging.CreateFactory(null, LogLevel.Information);
        new EngineLog(factory).Info("to the console");
        Assert.Empty(_tmp.FileNames());
    }
}
