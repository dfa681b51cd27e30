/*
 * Runs the game as a child process against a full or read-only disk, a folder already in use, bad
 * settings, a missing display, out-of-range options and stop signals. Tests seed a save where they
 * need one, start the game, then judge it by its console text, exit code and files. Long-running
 * games get a --quit-after of 100000 and are ended by a kill or a signal; the others end by
 * themselves through GameProcess.Run. Waiting is done in real time by polling the save's write
 * time or the console output, since the child cannot be stepped from here.
 */
using System.Globalization;
using Core;
using DataModels;
using Hearth.Raylib.Tests;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.Child;

/// <summary>Faults that need the game as a real process: a full disk, a second copy, signals, bad input at start.</summary>
public class GameProcessFaultTests
{
    private static string SaveOf(string dir) => Path.Combine(dir, SaveManager.SaveFileName);

    /// <summary>
    /// A missing file counts as written at DateTime.MinValue, so a baseline taken before the first
    /// save makes that first write count as newer.
    /// </summary>
    private static DateTime WrittenAt(string path) => File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;

    /// <summary>Waits (real time: a child process runs on its own clock) until the save is rewritten after <paramref name="since"/>.</summary>
    private static bool WaitForWrite(string path, DateTime since, GameProcess game, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        // A game that has exited ends the wait at once, so a crash is reported with its output
        // instead of after the whole timeout.
        while (DateTime.UtcNow < end && !game.HasExited)
        {
            // The comparison is strict: a save whose time equals the baseline is the old one and
            // does not count.
            if (WrittenAt(path) > since) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>
    /// Seeds the folder with a default game holding a chosen amount of money. The amount differs
    /// from test to test and is looked for at the end, which shows that the progress came through
    /// and was not replaced by a new game's.
    /// </summary>
    private static void WriteSave(string dir, int money)
    {
        var data = DefaultGameDataCreator.Create();
        data.money = money;
        GameRun.WriteSave(dir, data);
    }

    [MountFact]
    public void A_disk_that_is_full_for_a_few_seconds_only_pauses_saving()
    {
        // Disposal runs in reverse order: the game ends first, then the tmpfs is unmounted, then
        // the folder is disposed of. Declaring the disk after the game would unmount it under a
        // running process.
        using var dir = new TempDir();
        using var disk = SmallDisk.Mount(dir.Path, 1024 * 1024, readOnly: false);
        WriteSave(dir.Path, 31337);
        var save = SaveOf(dir.Path);
        using var game = GameProcess.Start(["--headless", "--quit-after", "100000", "--time-scale", "5", "--data-dir", dir.Path]);
        // WrittenAt(save) is evaluated before the wait begins, so the baseline is the seeded
        // file's time or that of an early save. One newer write proves that saving works before
        // the disk is filled.
        Assert.True(WaitForWrite(save, WrittenAt(save), game, 30), "the game never saved: " + game.Output);

        // Fill every last byte, hold it for 3 s, then free it.
        var filler = Path.Combine(dir.Path, "filler");
        using (var fill = new FileStream(filler, FileMode.Create))
        {
            var block = new byte[4096];
            // The flush hands each block to the disk, so running out of space surfaces as an
            // IOException, the loop's one way out.
            try { while (true) { fill.Write(block); fill.Flush(); } }
            catch (IOException) { }
        }
        var fullFrom = DateTime.UtcNow;
        Thread.Sleep(3000);
        Assert.Contains("Saving failed", game.Output);
        File.Delete(filler);
        // Taken after the delete, so a write that counts must have landed once there was room
        // again.
        var freed = DateTime.UtcNow;

        Assert.True(WaitForWrite(save, freed, game, 10), "saving did not resume: " + game.Output);
        // Console lines reach Output asynchronously and may trail the file write, so the message
        // is polled for rather than checked once.
        Assert.True(SpinUntil(() => game.Output.Contains("Saving works again", StringComparison.Ordinal), 5), game.Output);
        Assert.True(WrittenAt(save) > fullFrom);
        Assert.Equal(31337, SaveJson.Deserialize<GameData>(File.ReadAllText(save)).money);
        // The outage lasts three seconds and saving is retried during it; a message per failed try
        // would give a higher count. One line covers the whole outage.
        Assert.Equal(1, CountOf(game.Output, "Saving failed"));
        game.Kill();
    }

    /// <summary>
    /// The first copy is a child process and the second runs inside the test through GameRun, so
    /// its save manager, notice panels and write count can be inspected directly while another
    /// process holds the folder.
    /// </summary>
    [Fact]
    public void A_second_copy_on_the_same_data_folder_plays_without_saving_and_never_disturbs_the_first()
    {
        using var dir = new TempDir();
        WriteSave(dir.Path, 111);
        var save = SaveOf(dir.Path);
        using var first = GameProcess.Start(["--headless", "--quit-after", "100000", "--time-scale", "5", "--data-dir", dir.Path]);
        Assert.True(WaitForWrite(save, WrittenAt(save), first, 30), "the first copy never saved: " + first.Output);

        using (var second = new GameRun(dir.Path))
        {
            var manager = second.WaitForLoad();
            Assert.Equal(SaveLoadOutcome.Unsaved, manager.LoadResult!.Outcome);
            Assert.Equal(SaveManager.AnotherCopyReason, manager.UnsavedReason);
            Assert.Contains(SaveManager.AnotherCopyReason, manager.Notice);
            Assert.Equal(111, manager.gameData!.money); // plays from the first copy's progress
            // Makes the two copies differ: if the second one's progress reached the save, the file
            // would hold 999 instead of 111.
            manager.gameData.money = 999;

            var load = second.Game.World.FindObjectOfType<LoadScene>()!;
            Assert.True(second.Host.RunUntil(() => load.noticePanel!.ActiveSelf, 5), "no notice");
            load.noticeButton!.Click();
            second.WaitForGameScene();
            var notice = second.Game.World.FindObjectOfType<SaveProblemNotice>()!;
            Assert.True(notice.panel!.ActiveSelf);
            Assert.Equal(SaveProblemNotice.Prefix + SaveManager.AnotherCopyReason, notice.label!.Text);
            // Gives the periodic save five seconds of stepped game time in which to run; the write
            // count must still be zero.
            second.Host.StepSeconds(5);
            Assert.Equal(0, manager.WriteCount);
        }

        // The baseline is read after the second copy has been disposed of, so the next write shows
        // that the first one still saves once the other is gone.
        var before = WrittenAt(save);
        Assert.True(WaitForWrite(save, before, first, 10), "the first copy stopped saving: " + first.Output);
        Assert.Equal(111, SaveJson.Deserialize<GameData>(File.ReadAllText(save)).money);
        Assert.DoesNotContain("Saving failed", first.Output);
        first.Kill();
    }

    [Fact]
    public void A_headless_second_copy_logs_to_its_own_file_says_so_and_plays_unsaved_without_waiting()
    {
        using var dir = new TempDir();
        WriteSave(dir.Path, 222);
        var save = SaveOf(dir.Path);
        using var first = GameProcess.Start(["--headless", "--quit-after", "100000", "--time-scale", "5", "--data-dir", dir.Path]);
        Assert.True(WaitForWrite(save, WrittenAt(save), first, 30), "the first copy never saved: " + first.Output);

        // No one is there to click the notice away: it must carry on and end by itself.
        var (exit, output) = GameProcess.Run(["--headless", "--quit-after", "5", "--data-dir", dir.Path], timeoutSeconds: 60);

        Assert.True(exit == 0, $"exit {exit}: {output}");
        // The first copy is still running with its own log in this folder, so the second one
        // writes to a numbered file and prints that file's path to the console.
        var ownLog = Path.Combine(dir.Path, "bakery.2.log");
        Assert.Contains(ownLog, output);
        Assert.Contains("playing on", File.ReadAllText(ownLog));
        Assert.Contains(SaveManager.AnotherCopyReason, File.ReadAllText(ownLog));
        first.Kill();
        // Waiting after the kill makes sure the process is gone before its log and save are read.
        // A null would mean it was still running after 30 seconds.
        Assert.True(first.WaitForExit(30) != null, "the first copy did not end");
        // The first copy's log holds its own lines only.
        Assert.DoesNotContain(SaveManager.AnotherCopyReason, File.ReadAllText(Path.Combine(dir.Path, BakeryGame.LogFileName)));
        Assert.Equal(222, SaveJson.Deserialize<GameData>(File.ReadAllText(save)).money);
    }

    [Fact]
    public void Bad_settings_fall_back_to_their_defaults_with_a_line_each_and_the_game_starts()
    {
        using var dir = new TempDir();
        // A lone opening brace is unfinished JSON, so the settings file exists but cannot be
        // parsed.
        File.WriteAllText(Path.Combine(dir.Path, GameSettings.UserFileName), "{");
        // GameProcess.Start applies these variables after its own, so "yes" replaces the "false"
        // it sets for antialiasing and the bad value does reach the game.
        var (exit, output) = GameProcess.Run(["--headless", "--quit-after", "1", "--data-dir", dir.Path],
            new Dictionary<string, string?> { ["HOLLOWBROOK_Window__Width"] = "abc", ["HOLLOWBROOK_Window__Antialiasing"] = "yes" });

        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.Contains("Setting Window:Width = \"abc\" is not a whole number; using the default 1280.", output);
        Assert.Contains("Setting Window:Antialiasing = \"yes\" is not true or false; using the default (automatic).", output);
        Assert.Contains("settings.json could not be read", output);
        // The unreadable file must be gone from its usual name and kept as exactly one copy with a
        // .damaged- suffix, so the player's text is not lost.
        Assert.False(File.Exists(Path.Combine(dir.Path, GameSettings.UserFileName)));
        Assert.Single(Directory.GetFiles(dir.Path, GameSettings.UserFileName + ".damaged-*"));
        var log = File.ReadAllText(Path.Combine(dir.Path, BakeryGame.LogFileName));
        Assert.Contains("Window:Width", log);
        Assert.Contains("Window:Antialiasing", log);
        Assert.Contains("settings.json could not be read", log);
    }

    /// <summary>
    /// The first two kinds make the whole data folder unusable, as it is a file or would lie below
    /// one. In the third the folder itself is fine and a directory sits where prefs.json belongs,
    /// so writing preferences fails while the save must still succeed.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("below a file")]
    [InlineData("prefs.json is a folder")]
    public void A_data_folder_that_cannot_be_written_does_not_stop_the_game(string kind)
    {
        using var dir = new TempDir();
        var blocker = Path.Combine(dir.Path, "blocker");
        File.WriteAllText(blocker, "x");
        var dataDir = kind switch
        {
            "file" => blocker,
            "below a file" => Path.Combine(blocker, "inside"),
            _ => Path.Combine(dir.Path, "data"),
        };
        // CreateDirectory makes the missing parents too, so this also creates the data folder.
        if (kind.StartsWith("prefs", StringComparison.Ordinal)) Directory.CreateDirectory(Path.Combine(dataDir, "prefs.json"));

        var (exit, output) = GameProcess.Run(["--headless", "--quit-after", "3", "--data-dir", dataDir]);

        Assert.True(exit == 0, $"exit {exit}: {output}");
        if (kind.StartsWith("prefs", StringComparison.Ordinal))
        {
            Assert.Contains("Preferences could not be written", output);
            Assert.True(File.Exists(SaveOf(dataDir)), "the save should still be written: " + output);
        }
        else
        {
            Assert.Contains("cannot be written", output);
            Assert.Contains("Progress will not be saved this run", output);
        }
    }

    /// <summary>
    /// Here the folder exists and can be read, but nothing can be created in it. A read-only mount
    /// also stops root, which mere permission bits would not, and mounting usually requires root.
    /// </summary>
    [MountFact]
    public void A_read_only_data_folder_does_not_stop_the_game()
    {
        using var dir = new TempDir();
        using var disk = SmallDisk.Mount(dir.Path, 64 * 1024, readOnly: true);
        var (exit, output) = GameProcess.Run(["--headless", "--quit-after", "3", "--data-dir", dir.Path]);
        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.Contains("cannot be written", output);
    }

    [Fact]
    public void Without_a_display_the_game_says_to_use_headless_or_xvfb_run_instead_of_crashing()
    {
        using var dir = new TempDir();
        // Null values remove both variables from the child's environment, so the game finds
        // neither an X11 nor a Wayland display even when the tests run on a desktop. Exit 3 is
        // also the code for a display that is named but unreachable.
        var (exit, output) = GameProcess.Run(["--data-dir", dir.Path, "--quit-after", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 60);
        Assert.Equal(3, exit);
        Assert.Contains("--headless", output);
        Assert.Contains("xvfb-run", output);
    }

    [Theory]
    [InlineData("--time-scale", "1e-30")]
    [InlineData("--time-scale", "0")]
    [InlineData("--time-scale", "-2")]
    [InlineData("--time-scale", "1001")]
    [InlineData("--time-scale", "Infinity")]
    [InlineData("--time-scale", "NaN")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--quit-after", "Infinity")]
    [InlineData("--quit-after", "-1")]
    public void Command_line_values_out_of_range_are_refused_with_a_clear_message(string option, string value)
    {
        using var dir = new TempDir();
        // When --quit-after is under test it appears once, with the bad value. Otherwise a good
        // "--quit-after 1" goes along, so a wrongly accepted time scale would end soon instead of
        // running into the timeout.
        string[] args = option == "--quit-after"
            ? ["--headless", "--data-dir", dir.Path, option, value]
            : ["--headless", "--data-dir", dir.Path, "--quit-after", "1", option, value];
        var (exit, output) = GameProcess.Run(args, timeoutSeconds: 30);
        Assert.NotEqual(0, exit);
        // Run returns -1 when it has to kill the game at the timeout. Without this check a game
        // that hangs would pass as having refused the value.
        Assert.NotEqual(-1, exit);
        Assert.Contains(option + " must be a finite number", output);
        Assert.False(File.Exists(SaveOf(dir.Path)), "the game should not have started");
    }

    /// <summary>
    /// Counterpart of the refusals above: a time scale of 1000 passes where 1001 does not, 0.01
    /// passes where 0 and 1e-30 do not, and --quit-after takes 0 but not -1.
    /// </summary>
    [Fact]
    public void The_edges_of_the_command_line_ranges_are_accepted()
    {
        using var dir = new TempDir();
        var (exit, output) = GameProcess.Run(["--headless", "--data-dir", dir.Path, "--quit-after", "0", "--time-scale", "1000"], timeoutSeconds: 60);
        Assert.True(exit == 0, $"exit {exit}: {output}");
        (exit, output) = GameProcess.Run(["--headless", "--data-dir", dir.Path, "--quit-after", "0.5", "--time-scale", "0.01"], timeoutSeconds: 60);
        Assert.True(exit == 0, $"exit {exit}: {output}");
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT, as Ctrl+C sends
    public void A_headless_run_asked_to_stop_saves_once_more_and_exits_cleanly(int signal)
    {
        // A test run started in the background by a non-interactive shell ignores SIGINT, as POSIX
        // asks, and the game inherits that: there is no Ctrl+C to try then.
        if (IsIgnoredHere(signal)) return;
        using var dir = new TempDir();
        WriteSave(dir.Path, 2024);
        var save = SaveOf(dir.Path);
        // Slow enough that the periodic save comes seldom: the last one is the quit's.
        using var game = GameProcess.Start(["--headless", "--quit-after", "100000", "--time-scale", "0.05", "--data-dir", dir.Path]);
        // The signal must not arrive before saving has begun, so this waits for the line that
        // announces it.
        Assert.True(SpinUntil(() => game.Output.Contains("Saving every second", StringComparison.Ordinal), 30), game.Output);
        // Lets a write made at the start finish before the baseline is read. At a time scale of
        // 0.05 one game second lasts 20 real seconds, so a periodic save is unlikely to fall
        // between baseline and signal and pass for the one made at quit.
        Thread.Sleep(300);
        var before = WrittenAt(save);
        game.Signal(signal);
        var exit = game.WaitForExit(30);
        Assert.True(exit == 0, $"exit {exit}: {game.Output}");
        Assert.Contains("Saved before quitting.", game.Output);
        Assert.True(WrittenAt(save) > before, "the save was not written at quit");
        Assert.Equal(2024, SaveJson.Deserialize<GameData>(File.ReadAllText(save)).money);
    }

    /// <summary>
    /// Without --headless the game opens a real window. Reaching the --quit-after limit must bring
    /// the same final save and message as a signal does in a headless run.
    /// </summary>
    [WindowFact]
    public void A_window_run_saves_once_more_when_it_ends()
    {
        using var dir = new TempDir();
        WriteSave(dir.Path, 77);
        var (exit, output) = GameProcess.Run(["--data-dir", dir.Path, "--quit-after", "1"]);
        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.Contains("Saved before quitting.", output);
    }

    [WindowFact]
    public void Window_sizes_out_of_range_are_clamped_with_a_warning()
    {
        // Each entry holds a width, a height and the text expected in the warning. Both -5 and 0
        // are raised to the 320x200 minimum; for 2147483647x720 the width alone comes down and the
        // valid height stays.
        foreach (var (w, h, expected) in new[]
                 {
                     ("-5", "-5", "using 320x200"),
                     ("0", "0", "using 320x200"),
                     ("2147483647", "720", "using 1280x720"),
                     // Down to the monitor, whatever its height (xvfb-run's own screen is 1280 wide).
                     ("100000", "100000", "using 1280x"),
                 })
        {
            using var dir = new TempDir();
            var (exit, output) = GameProcess.Run(["--data-dir", dir.Path, "--quit-after", "0.5"],
                new Dictionary<string, string?> { ["HOLLOWBROOK_Window__Width"] = w, ["HOLLOWBROOK_Window__Height"] = h });
            Assert.True(exit == 0, $"{w}x{h}: exit {exit}: {output}");
            Assert.Contains($"The window size {w}x{h} is outside", output);
            Assert.Contains(expected, output);
        }
    }

    /// <summary>
    /// Tells whether this test process ignores the signal, which a child started from it would
    /// inherit. Without /proc the answer is false, so the test goes ahead.
    /// </summary>
    private static bool IsIgnoredHere(int signal)
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return false;
        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1: SIGINT (2) is 0x2 and
        // SIGTERM (15) is 0x4000. A mask of 0000000000001002 therefore means that SIGINT is
        // ignored and SIGTERM is not.
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    /// <summary>
    /// Polls every 20 ms and tests the condition before the deadline, so it is checked at least
    /// once even with zero seconds. Unlike WaitForWrite it does not watch the game, so after a
    /// crash it runs to its full time.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    private static int CountOf(string text, string part)
    {
        var n = 0;
        // Counts matches that do not overlap, as the search resumes behind each hit: "aa" in
        // "aaaa" is found at 0 and 2, giving 2. The part must not be empty, because the position
        // would then never advance and the loop would not end.
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
