/*
 * Runs the file logger and the factory around it against real log files, and compares the text
 * that ends up on disk. Most tests open a FileLoggerProvider on a temp path, log through the
 * loggers it creates, dispose it and then read the file. A stopped clock makes the stamps
 * constant, so whole lines can be compared and their lengths in bytes are known, which the
 * roll-over tests rely on. Small fakes stand in for a disk that fills up and for a console, to
 * show that a log file in trouble never throws at the code that logs.
 */
using Hearth.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Hearth.Tests.Platform;

public sealed class EngineLoggingTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// The zone below is UTC as well, so local and UTC readings of this clock agree and the
        /// expected stamps hold on a machine in any time zone.
        /// </summary>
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
            // The exception does not share the message's line: its text starts on the next one,
            // which is why it is looked for in lines[3].
            logger.LogError(new InvalidOperationException("boom"), "Burnt");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal("2030-06-07T08:09:10.123 INFO [Bakery.Oven] Oven 3 lit", lines[0]);
        Assert.Equal("2030-06-07T08:09:10.123 WARN [Bakery.Oven] Dough low", lines[1]);
        Assert.Equal("2030-06-07T08:09:10.123 ERROR [Bakery.Oven] Burnt", lines[2]);
        Assert.Contains("System.InvalidOperationException: boom", lines[3], StringComparison.Ordinal);
    }

    [Fact]
    public void Each_line_is_on_disk_before_the_provider_closes()
    {
        var path = _tmp.File("hearth.log");
        using var provider = new FileLoggerProvider(path, clock: Clock);

        provider.CreateLogger("c").LogInformation("first");

        // The provider still has the file open for writing, so the reader must share write access
        // or the open can fail. Finding the line now shows that it does not wait in a buffer until
        // Dispose.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.EndsWith("INFO [c] first\n", reader.ReadToEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void Appends_and_rolls_a_file_over_the_limit_at_start()
    {
        var path = _tmp.File("hearth.log");
        File.WriteAllText(path, "old run\n");
        // The old 8 bytes and the new line of 42 come to 50, under the limit of 100, so the file
        // is appended to and no ".1" appears.
        using (var p = new FileLoggerProvider(path, rollOverBytes: 100, clock: Clock))
            p.CreateLogger("c").LogInformation("appended");
        Assert.StartsWith("old run\n", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.False(File.Exists(path + ".1"));

        // Another 201 bytes bring the file to 251, over the limit, so the next provider rolls it
        // before writing its first line. The existing ".1" is there to show that a roll replaces
        // it: only one older file is kept.
        File.AppendAllText(path, new string('x', 200) + "\n");
        File.WriteAllText(path + ".1", "older roll");
        using (var p = new FileLoggerProvider(path, rollOverBytes: 100, clock: Clock))
            p.CreateLogger("c").LogInformation("fresh");

        Assert.Equal(["2030-06-07T08:09:10.123 INFO [c] fresh"], File.ReadAllLines(path));
        Assert.StartsWith("old run\n", File.ReadAllText(path + ".1"), StringComparison.Ordinal);
    }

    /// <summary>A file whose writes fail while <see cref="Full"/> is set, as on a full disk: part of the bytes land, then the error.</summary>
    private sealed class FillingStream(string path) : FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite, 1)
    {
        /// <summary>
        /// Static because the provider opens the stream itself through its callback. It outlives a
        /// test, so the test that uses it sets it to false at the start and again at the end.
        /// </summary>
        public static bool Full;

        /// <summary>
        /// The base is opened with a buffer size of 1, which turns off FileStream's own buffering,
        /// so bytes passed on here reach the file at once and the failure comes at the write, not
        /// at a later flush.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (!Full) { base.Write(buffer, offset, count); return; }
            // Five bytes do land before the error, so a refused line leaves a fragment such as
            // "2030-". The provider has to remove it, or the exact comparison of lines at the end
            // of the test would fail.
            base.Write(buffer, offset, Math.Min(count, 5));
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_line_the_disk_refuses_is_dropped_counted_and_reported_once_writing_works_again()
    {
        var path = _tmp.File("hearth.log");
        FillingStream.Full = false;
        using (var provider = new FileLoggerProvider(path, clock: Clock, open: p => new FillingStream(p)))
        {
            var logger = provider.CreateLogger("c");
            logger.LogInformation("before");
            FillingStream.Full = true;
            // Counts as one dropped line although the exception would have added more text: the
            // count goes by log calls, two here.
            logger.LogError(new InvalidOperationException("boom"), "lost one");
            logger.LogWarning("lost two");
            Assert.Equal(2, provider.DroppedLines);
            FillingStream.Full = false;
            // The first write that works puts the notice ahead of this line, so the gap is marked
            // where it happened. The count then returns to 0, and "and on" brings no second
            // notice.
            logger.LogInformation("after");
            logger.LogInformation("and on");
            Assert.Equal(0, provider.DroppedLines);
            // The disk is full again while the provider is disposed: closing must neither throw
            // nor add anything to the file.
            FillingStream.Full = true;
        }
        FillingStream.Full = false;

        Assert.Equal(
        [
            "2030-06-07T08:09:10.123 INFO [c] before",
            "2030-06-07T08:09:10.123 WARN [FileLoggerProvider] 2 log lines could not be written to this file (No space left on device) and are missing here; the console had them.",
            "2030-06-07T08:09:10.123 INFO [c] after",
            "2030-06-07T08:09:10.123 INFO [c] and on",
        ], File.ReadAllLines(path));
    }

    [Fact]
    public void A_file_that_cannot_even_be_opened_drops_lines_and_the_console_still_gets_them()
    {
        // A folder where the file should be: no open, no write, and never an exception at the caller.
        var path = _tmp.File("hearth.log");
        // Opening a folder as a file raises UnauthorizedAccessException, which is not an
        // IOException, so handling IOException alone would let it reach the caller.
        Directory.CreateDirectory(path);
        var console = new StringWriter();
        using (var factory = LoggerFactory.Create(b =>
               {
                   b.AddProvider(new FileLoggerProvider(path, clock: Clock));
                   b.AddProvider(new ConsoleLines(console));
               }))
        {
            var log = new EngineLog(factory);
            log.Error("still told");
            log.Info("and this");
        }
        Assert.Contains("still told", console.ToString(), StringComparison.Ordinal);
        Assert.Contains("and this", console.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Provider and logger in one: CreateLogger hands back the same object whatever the category,
    /// and Dispose leaves the writer alone, so the test can read the text after the factory has
    /// closed.
    /// </summary>
    private sealed class ConsoleLines(TextWriter to) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public void Dispose() { }
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            to.WriteLine(formatter(state, exception));
    }

    [Fact]
    public void A_running_log_rolls_over_when_a_line_would_pass_the_limit()
    {
        var path = _tmp.File("hearth.log");
        using (var provider = new FileLoggerProvider(path, rollOverBytes: 200, clock: Clock))
        {
            var logger = provider.CreateLogger("c");
            // With its newline a line takes 40 bytes for one-digit numbers and 41 for two-digit
            // ones. Four of the longer lines make 164 bytes and a fifth would make 205, so twenty
            // lines roll the file several times.
            for (var i = 0; i < 20; i++) logger.LogInformation("line {I}", i);
        }

        Assert.True(new FileInfo(path).Length <= 200);
        Assert.True(new FileInfo(path + ".1").Length <= 200);
        Assert.EndsWith("INFO [c] line 19", File.ReadAllLines(path)[^1], StringComparison.Ordinal);
        // Whole lines on both sides of the cut, and the newest ones kept.
        var kept = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToArray();
        Assert.All(kept, l => Assert.Matches(@"^2030-06-07T08:09:10\.123 INFO \[c\] line \d+$", l));
        // Earlier rolls are gone, so the count of kept lines is not fixed here, but they must be
        // the last ones without a gap. If six were kept, the range would start at 20 - 6 = 14 and
        // run to 19.
        Assert.Equal(Enumerable.Range(20 - kept.Length, kept.Length).Select(i => $"2030-06-07T08:09:10.123 INFO [c] line {i}"), kept);
    }

    [Fact]
    public void Many_threads_never_interleave_within_a_line()
    {
        var path = _tmp.File("hearth.log");
        using (var provider = new FileLoggerProvider(path, clock: Clock))
        {
            // Eight loggers with different categories share one provider and one file, so whole
            // lines depend on locking across loggers and not within each one.
            Parallel.For(0, 8, t =>
            {
                var logger = provider.CreateLogger("t" + t);
                for (var i = 0; i < 200; i++) logger.LogInformation("line {I} of thread {T}", i, t);
            });
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(1600, lines.Length);
        // The \1 must repeat the digit captured from the category, so a line that mixes the text
        // of two threads fails. The 1600 lines are 8 threads times 200.
        Assert.All(lines, l => Assert.Matches(@"^2030-06-07T08:09:10\.123 INFO \[t(\d)\] line \d+ of thread \1$", l));
    }

    [Fact]
    public void Logging_after_dispose_is_dropped()
    {
        var path = _tmp.File("hearth.log");
        var provider = new FileLoggerProvider(path, clock: Clock);
        var logger = provider.CreateLogger("c");
        provider.Dispose();

        // A logger may outlive its provider. The late call must neither throw nor open the file
        // again, which stays empty.
        logger.LogInformation("late");

        Assert.Equal("", File.ReadAllText(path));
    }

    [Fact]
    public void The_factory_filters_by_level_and_closes_the_file_when_disposed()
    {
        // The "logs" folder does not exist yet, so the factory's file logging has to create it.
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
            // Disposed at the end of each pass of the loop, so both files are closed before they
            // are read below.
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
        // A null path means no log file at all, and the console is on unless it is switched off.
        using var factory = EngineLogging.CreateFactory(null, LogLevel.Information);
        new EngineLog(factory).Info("to the console");
        Assert.Empty(_tmp.FileNames());
    }
}
