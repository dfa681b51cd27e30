/*
 * Exercises the analytics outbox, a file holding one event per line that must survive kills,
 * restarts and its own size limit. Events enter through EventAnalyticsAdapter.LogEvent or the
 * GameplayAnalyticsExtension helpers and are read back through PeekAsync or by parsing the file's
 * lines with OutboxEntry. Writing is queued, so the tests flush, peek, or dispose the owner before
 * they rely on the file's contents. Each test works in its own temporary folder, and those that
 * expect warnings capture them through MemoryLogger.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Core;
using Extensions;
using Hearth.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Bakery.Tests.Backend;

public class AnalyticsOutboxTests
{
    /// <summary>
    /// Runs eight child processes in turn against one file and kills them while they write. What
    /// was complete after one round must still open the file after the next, so both the kill and
    /// the following child's opening of a possibly torn file are put to the test.
    /// </summary>
    [Fact]
    public void Killing_the_game_while_it_writes_events_keeps_every_earlier_line()
    {
        using var dir = new TempDir();
        var child = typeof(ChildProgram).Assembly.Location;
        var path = Path.Combine(dir.Path, AnalyticsOutbox.FileName);
        // The fixed seed repeats the same series of delays, though where a kill lands still
        // depends on the timing of the processes.
        var rng = new Random(99);
        var kept = "";
        var kills = 0;
        for (var round = 0; round < 8; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The child is this test assembly started through dotnet, told by its arguments to act
            // as the writer, where to write and which round it is.
            foreach (var a in new[] { child, "analytics-writer", dir.Path, round.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // The handlers discard the output but keep the redirected pipes drained. A child that
            // filled an unread pipe would block and stop writing.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Waits until the file is more than one byte longer than the text kept so far. The 30
            // second limit and the exit check keep a child that fails to write from hanging the
            // test.
            var wait = Stopwatch.StartNew();
            while (Length(path) <= Encoding.UTF8.GetByteCount(kept) + 1 && wait.Elapsed < TimeSpan.FromSeconds(30) && !p.HasExited) Thread.Sleep(2);
            // A further 0 to 299 milliseconds spreads the kills over different moments of the
            // writing.
            Thread.Sleep(rng.Next(0, 300));
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                kills++;
            }
            // The file is read after the process is gone, so it can no longer change under the
            // checks.
            p.WaitForExit();

            var text = File.ReadAllText(path);
            // Cuts off whatever follows the last newline, which may be half a line. "a\nb\nc" has
            // its last newline at index 3, so the first 4 characters remain. With no newline the
            // index is -1 and the result is empty.
            var complete = text[..(text.LastIndexOf('\n') + 1)];
            Assert.StartsWith(kept, complete, StringComparison.Ordinal);
            var fresh = complete[kept.Length..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.NotEmpty(fresh);
            for (var i = 0; i < fresh.Length; i++)
            {
                Assert.True(OutboxEntry.TryParse(Encoding.UTF8.GetBytes(fresh[i]), out var e), $"round {round}: line {i} is damaged: {fresh[i]}");
                Assert.Equal("transfer_money", e.Name);
                // The first parameter carries the round and the second a counter that starts at 0
                // in each round, so a lost, repeated or reordered line shows up as a wrong number.
                Assert.Equal(round.ToString(CultureInfo.InvariantCulture), e.Parameters[0].Value);
                Assert.Equal(i.ToString(CultureInfo.InvariantCulture), e.Parameters[1].Value);
            }
            kept = complete;
        }
        // A child that ended by itself was not interrupted and proves little, so at most one such
        // round is accepted.
        Assert.True(kills >= 7, $"only {kills} of 8 runs were killed");
    }

    /// <summary>
    /// Opens the same file twice with half a line added in between. Both whole events must be
    /// readable, and the repair has to be reported as a warning.
    /// </summary>
    [Fact]
    public async Task A_torn_last_line_is_cut_so_the_next_event_starts_a_clean_line()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, AnalyticsOutbox.FileName);
        var (log, factory) = MemoryLogger();
        using (var adapter = new EventAnalyticsAdapter(new AnalyticsOutbox(path, new EngineLog(factory))))
        {
            adapter.LogEvent("first", [new("a", "1")]);
            await adapter.Outbox.FlushAsync();
        }
        // Ends inside a property name with no newline, as a write cut short would. If it stayed,
        // the next event would be appended to it and that line would not parse.
        File.AppendAllText(path, "{\"id\":\"torn\",\"ti");
        using (var adapter = new EventAnalyticsAdapter(new AnalyticsOutbox(path, new EngineLog(factory))))
        {
            adapter.LogEvent("second", [new("b", "2")]);
            // Peeking straight after LogEvent, with no flush between, must already show the new
            // event.
            var entries = await adapter.Outbox.PeekAsync(10);
            Assert.Equal(["first", "second"], entries.Select(e => e.Name));
        }
        // Runs after the adapter is disposed, so it examines the file as finally left, where every
        // line has to parse.
        Assert.All(File.ReadAllLines(path), l => Assert.True(OutboxEntry.TryParse(Encoding.UTF8.GetBytes(l), out _), l));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("torn last line"));
    }

    /// <summary>
    /// Sends 500 events into 8 KiB, far more than fit. The numbers in the events reveal which were
    /// dropped, so the survivors and the reported count can be checked against each other.
    /// </summary>
    [Fact]
    public async Task A_full_outbox_drops_the_oldest_events_counts_them_and_stays_within_its_bound()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, AnalyticsOutbox.FileName);
        var (log, factory) = MemoryLogger();
        const long max = 8 * 1024;
        using var adapter = new EventAnalyticsAdapter(new AnalyticsOutbox(path, new EngineLog(factory), max));
        for (var i = 0; i < 500; i++)
        {
            adapter.LogEvent("e", [new("n", i.ToString(CultureInfo.InvariantCulture))]);
            // Samples the size during the run, because a file that outgrew the limit and shrank
            // later would pass the final check. Length gives 0 while the file does not exist yet.
            if (i % 50 == 0) Assert.True(Length(path) <= max);
        }
        var entries = await adapter.Outbox.PeekAsync(1000);
        Assert.True(new FileInfo(path).Length <= max);
        // The newest survive, in order, with no gap.
        var numbers = entries.Select(e => int.Parse(e.Parameters[0].Value, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(499, numbers[^1]);
        // The survivors must be an unbroken run up to 499. If the first is 430, the list has to
        // equal 430 to 499, which is 70 numbers.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        var warnings = log.Messages(LogLevel.Warning).Where(m => m.Contains("outbox is full")).ToArray();
        Assert.NotEmpty(warnings);
        // Numbering starts at 0, so the first surviving number equals the count of dropped events.
        // With 430 as the first survivor, the last warning must contain "(430 this run)".
        Assert.Contains($"({numbers[0]} this run)", warnings[^1]);
    }

    /// <summary>
    /// Fills the file under a 64 KiB limit and reopens it under 8 KiB, so the trimming has to deal
    /// with a line that takes up most of the smaller limit.
    /// </summary>
    [Fact]
    public async Task A_line_too_large_for_the_bound_is_dropped_alone_and_the_older_events_are_trimmed_oldest_first()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, AnalyticsOutbox.FileName);
        var (log, factory) = MemoryLogger();
        // Written when the outbox was allowed more: a large event after twenty small ones.
        using (var roomy = new EventAnalyticsAdapter(new AnalyticsOutbox(path, new EngineLog(factory), 64 * 1024)))
        {
            for (var i = 0; i < 20; i++) roomy.LogEvent("old" + i.ToString(CultureInfo.InvariantCulture), []);
            // Over 6,000 of the later 8,192 bytes go to this one line, which would leave less than
            // 2,192 for the fifty small events around it.
            roomy.LogEvent("large", [new("text", new string('x', 6000))]);
            await roomy.Outbox.FlushAsync();
        }

        const long max = 8 * 1024;
        using var adapter = new EventAnalyticsAdapter(new AnalyticsOutbox(path, new EngineLog(factory), max));
        for (var i = 0; i < 30; i++) adapter.LogEvent("new" + i.ToString(CultureInfo.InvariantCulture), []);
        var names = (await adapter.Outbox.PeekAsync(1000)).Select(e => e.Name).ToList();

        Assert.True(new FileInfo(path).Length <= max);
        // The large event is newer than the twenty old ones, so dropping strictly by age would
        // remove them all before reaching it. That old19 survives shows that the large line was
        // taken out by itself.
        Assert.DoesNotContain("large", names);
        Assert.Equal("new29", names[^1]);
        // The newer of the old events are still there, and nothing is out of order.
        Assert.Contains("old19", names);
        var expected = Enumerable.Range(0, 20).Select(i => "old" + i).Concat(Enumerable.Range(0, 30).Select(i => "new" + i)).ToList();
        // The names left must be the tail of the full sequence without the large event. If 40
        // remain, the first 10 are skipped and the list has to start at old10.
        Assert.Equal(expected.Skip(expected.Count - names.Count), names);
    }

    /// <summary>
    /// Separates leftovers by name: a dot, the outbox's file name, 32 hex digits and .tmp mark a
    /// rewrite's temporary file. Anything else in the folder has to stay.
    /// </summary>
    [Fact]
    public async Task Temp_files_a_killed_rewrite_left_are_removed_when_the_outbox_opens()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, AnalyticsOutbox.FileName);
        var stale = new[] { $".{AnalyticsOutbox.FileName}.{Guid.NewGuid():N}.tmp", $".{AnalyticsOutbox.FileName}.{Guid.NewGuid():N}.tmp" };
        // Near misses: one has the right prefix but no GUID, the other an unrelated name. Both
        // must still exist after the outbox opens.
        var others = new[] { $".{AnalyticsOutbox.FileName}.mine.tmp", "other.tmp" };
        foreach (var name in stale.Concat(others)) File.WriteAllText(Path.Combine(dir.Path, name), "x");
        var (log, factory) = MemoryLogger();

        using (var outbox = new AnalyticsOutbox(path, new EngineLog(factory)))
            await outbox.FlushAsync();
        foreach (var name in stale) Assert.False(File.Exists(Path.Combine(dir.Path, name)), name);
        foreach (var name in others) Assert.True(File.Exists(Path.Combine(dir.Path, name)), name);
        Assert.Contains(log.Messages(), m => m.Contains("2 temporary files", StringComparison.Ordinal));

        // A copy that does not own the folder leaves them: they may be the owner's rewrite in progress.
        var late = Path.Combine(dir.Path, $".{AnalyticsOutbox.FileName}.{Guid.NewGuid():N}.tmp");
        // Created after the first outbox was closed and named exactly like a stale file, so
        // removeStaleTemps being false is what has to keep it.
        File.WriteAllText(late, "x");
        using (var second = new AnalyticsOutbox(path, new EngineLog(factory), removeStaleTemps: false))
            await second.FlushAsync();
        Assert.True(File.Exists(late));
    }

    /// <summary>
    /// Removal goes by id and not by position, so a gap in the middle must be possible. The result
    /// is read through a second outbox on the same file, which shows that it was written and not
    /// merely held in memory.
    /// </summary>
    [Fact]
    public async Task Removing_acknowledged_events_keeps_the_others_in_order_across_a_restart()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, AnalyticsOutbox.FileName);
        var log = new EngineLog(null);
        using (var adapter = new EventAnalyticsAdapter(new AnalyticsOutbox(path, log)))
        {
            for (var i = 0; i < 6; i++) adapter.LogEvent("e" + i, []);
            var all = await adapter.Outbox.PeekAsync(4);
            Assert.Equal(["e0", "e1", "e2", "e3"], all.Select(e => e.Name));
            // Takes out e0 and e2, leaving e1 and e3 although they were peeked too: reading an
            // event does not remove it. The e6 logged afterwards has to end up last.
            await adapter.Outbox.RemoveAsync([all[0].Id, all[2].Id]);
            adapter.LogEvent("e6", []);
        }
        using var again = new AnalyticsOutbox(path, log);
        Assert.Equal(["e1", "e3", "e4", "e5", "e6"], (await again.PeekAsync(100)).Select(e => e.Name));
    }

    /// <summary>
    /// Goes through a whole game run instead of a bare outbox, to show that the service lookup
    /// yields the game's own adapter and that events reach the file. Names, parameter order and
    /// number text are fixed word for word, so renaming or reordering a parameter fails here.
    /// </summary>
    [Fact]
    public void The_game_finds_the_outbox_adapter_and_every_event_keeps_its_name_order_and_text()
    {
        using var dir = new TempDir();
        using (var run = new GameRun(dir.Path))
        {
            var a = run.Game.World.Services.Get<IEventAnalyticsAdapter>();
            Assert.Same(run.Game.Analytics, a);
            GameplayAnalyticsExtension.ZoneUnlock(a, "Zone 2", 3);
            GameplayAnalyticsExtension.StandUnlockProgress(a, "Cake Stand", 12, -1234567);
            // Truncate cuts the fraction without rounding, so 12.9 must be logged as 12.
            GameplayAnalyticsExtension.EndOfDay(a, GameplayAnalyticsExtension.Truncate(12.9f), 4, true, 5, 0);
            GameplayAnalyticsExtension.TransferMoney(a, 3, -2, 5);
        } // closing the game writes out what is queued
        var lines = File.ReadAllLines(Path.Combine(dir.Path, AnalyticsOutbox.FileName));
        var got = lines.Select(l =>
        {
            Assert.True(OutboxEntry.TryParse(Encoding.UTF8.GetBytes(l), out var e));
            // The stored time must be in UTC, with an offset of zero.
            Assert.Equal(TimeSpan.Zero, e.Time.Offset);
            return e.Name + ":" + string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value));
        });
        Assert.Equal(
        [
            "zone_unlock:zone_id=Zone 2,zone_unlock_progress_count=3",
            "stand_unlock_progress:stand_id=Cake Stand,remaining_unlock_money=12,money_in_wallet=-1234567",
            "end_of_day:money_in_wallet=12,money_in_stack=4,internet_connection=True,happy_customer=5,sad_customer=0",
            "transfer_money:total_money_in_stack=3,transfer_money=-2,remaining_money_in_stack=5",
        ], got);
    }

    /// <summary>
    /// Measures allocation on the sending thread alone, so work done on other threads does not
    /// count. The lines are then read back to make sure that reused buffers mixed up neither ids
    /// nor values.
    /// </summary>
    [Fact]
    public void A_steady_stream_of_events_allocates_nothing_on_the_game_thread_and_every_line_keeps_its_own_id()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, AnalyticsOutbox.FileName);
        var fewest = long.MaxValue;
        using (var adapter = new EventAnalyticsAdapter(new AnalyticsOutbox(path, new EngineLog(null))))
        {
            for (var round = 0; round < 4; round++)
            {
                long bytes = 0;
                for (var i = 0; i < 10; i++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    GameplayAnalyticsExtension.TransferMoney(adapter, round * 10 + i, 2, 3);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    // The line's buffer is back once written; the wait is outside the measure and blocks
                    // so that every event is sent from this one thread, as the game sends them.
#pragma warning disable xUnit1031
                    adapter.Outbox.FlushAsync().Wait();
#pragma warning restore xUnit1031
                }
                // Round 0 is the warm-up and is left out. Of the later rounds the lowest total
                // counts, so a stray allocation in one of them does not fail the test, while a
                // cost paid on each event would show in all of them.
                if (round > 0) fewest = Math.Min(fewest, bytes);
            }
        }
        Assert.Equal(0, fewest);
        var entries = File.ReadAllLines(path).Select(l =>
        {
            Assert.True(OutboxEntry.TryParse(Encoding.UTF8.GetBytes(l), out var e), l);
            return e;
        }).ToList();
        // Four rounds of ten events make 40 lines, the warm-up included. The first value is round
        // * 10 + i, so round 2 with i = 3 gives "transfer_money:23,2,3".
        Assert.Equal(40, entries.Count);
        Assert.Equal(40, entries.Select(e => e.Id).Distinct().Count());
        Assert.All(entries, e => Assert.Matches("^[0-9a-f]{32}$", e.Id));
        Assert.Equal(Enumerable.Range(0, 40).Select(i => $"transfer_money:{i},2,3"),
            entries.Select(e => e.Name + ":" + string.Join(",", e.Parameters.Select(p => p.Value))));
    }

    /// <summary>
    /// Uses values that change with each event, so caching the text of repeated numbers could not
    /// reach zero allocations. The lines must also match, character for character, what the
    /// string-based OutboxEntry.Write produces.
    /// </summary>
    [Fact]
    public void Events_whose_numbers_are_new_each_time_allocate_nothing_once_warm_and_write_the_lines_strings_would()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, AnalyticsOutbox.FileName);
        // Adds 4,567 ticks of 100 nanoseconds to 123 milliseconds, giving .1234567 seconds, so the
        // digits below a millisecond are compared too. The clock is fixed, which lets one time
        // serve as the expected value for all lines.
        var time = new DateTimeOffset(2026, 12, 24, 7, 30, 5, 123, TimeSpan.Zero).AddTicks(4567);
        var fewest = long.MaxValue;
        using (var adapter = new EventAnalyticsAdapter(new AnalyticsOutbox(path, new EngineLog(null)), new ManualClock(time)))
        {
            for (var round = 0; round < 10; round++)
            {
                long bytes = 0;
                // The index runs on across rounds, from 0 to 199, and doubles as the line number
                // below. For i = 25 the event holds 1000025, -2147483623, False, 100025 and -25; i
                // = 0 covers int.MinValue itself and a plain 0.
                for (var i = round * 20; i < round * 20 + 20; i++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    // A rising wallet: no number here is one any cache has seen.
                    GameplayAnalyticsExtension.EndOfDay(adapter, 1_000_000 + i, int.MinValue + i, i % 2 == 0, 100_000 + i, -i);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
#pragma warning disable xUnit1031
                    adapter.Outbox.FlushAsync().Wait();
#pragma warning restore xUnit1031
                }
                if (round > 0) fewest = Math.Min(fewest, bytes);
            }
        }
        Assert.Equal(0, fewest);
        var lines = File.ReadAllLines(path);
        Assert.Equal(200, lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            Assert.True(OutboxEntry.TryParse(Encoding.UTF8.GetBytes(lines[i]), out var e), lines[i]);
            var expected = new ArrayBufferWriter<byte>();
            // The id differs from line to line and cannot be predicted, so it is taken from the
            // parsed line, while the rest is built afresh from i.
            OutboxEntry.Write(expected, e.Id, time, "end_of_day",
            [
                new("money_in_wallet", (1_000_000 + i).ToString(CultureInfo.InvariantCulture)),
                new("money_in_stack", (int.MinValue + i).ToString(CultureInfo.InvariantCulture)),
                new("internet_connection", i % 2 == 0 ? "True" : "False"),
                new("happy_customer", (100_000 + i).ToString(CultureInfo.InvariantCulture)),
                new("sad_customer", (-i).ToString(CultureInfo.InvariantCulture)),
            ]);
            Assert.Equal(Encoding.UTF8.GetString(expected.WrittenSpan), lines[i]);
        }
    }

    /// <summary>
    /// Treats a file that does not exist yet as empty, because callers ask for the size while the
    /// first write may still be pending.
    /// </summary>
    private static long Length(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    /// <summary>
    /// The log is returned beside the factory so that a test can pass the factory to an EngineLog
    /// and later read the messages. The Trace minimum keeps the factory from filtering out lower
    /// levels.
    /// </summary>
    internal static (MemoryLog Log, ILoggerFactory Factory) MemoryLogger()
    {
        var log = new MemoryLog();
        return (log, LoggerFactory.Create(b => b.AddProvider(log).SetMinimumLevel(LogLevel.Trace)));
    }
}
