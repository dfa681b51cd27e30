using System.Text.Json;
using Bakery.Crash;
using Core;
using Hearth.UI;

namespace Bakery.Tests.Crash;

/// <summary>
/// A fault nobody handles, on the game thread or on a background task, in the real bakery: the save is
/// written, a report lands in the data folder without a key or token in it, the player is told where,
/// and the next start says so.
/// </summary>
public class CrashReportTests
{
    // Set as the settings in force; none may reach the report, even where the fault's own text quotes one.
    private const string ServerKey = "srv-key-7f3a9c0e1d";
    private const string RecordingKey = "rec-key-55b1e2aa90";

    private static KeyValuePair<string, string?>[] SecretSettings =>
    [
        new("Backend:ServerKey", ServerKey),
        new("Backend:SessionRecordingApiKey", RecordingKey),
    ];

    /// <summary>The keys appsettings.json ships with: the report is checked against them too.</summary>
    private static IEnumerable<string> ShippedBackendKeys()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "appsettings.json")));
        foreach (var p in doc.RootElement.GetProperty("Backend").EnumerateObject())
            if ((p.Name.EndsWith("Key", StringComparison.Ordinal) || p.Name.Contains("Token", StringComparison.Ordinal)) && p.Value.GetString() is { Length: > 0 } v)
                yield return v;
    }

    [Theory]
    [InlineData(DebugCrash.GameThread, "the game thread", "(game thread)")]
    [InlineData(DebugCrash.Background, "a background task", "(background task)")]
    public void A_crash_leaves_a_report_a_message_and_a_notice_at_the_next_start(string where, string said, string thrown)
    {
        using var dir = new TempDir();
        string report;
        using (var run = new GameRun(dir.Path, settings: SecretSettings, debugCrash: where))
        {
            run.WaitForLoad();
            SaveManager.Instance.gameData!.money = 4321;
            Assert.True(run.Host.RunUntil(() => run.Game.World.Crashes.HasCrashed, 30), "no crash: " + string.Join("\n", run.Log.Messages()));
            // What the host does once it stops stepping.
            var message = run.Game.World.Crashes.Finish();

            var reports = Directory.GetFiles(dir.Path, CrashReport.FilePrefix + "*.txt");
            report = Assert.Single(reports);
            Assert.NotNull(message);
            Assert.Contains(report, message);
            Assert.Contains("Your game was saved", message);
            Assert.Contains(message, run.Log.Messages());

            var text = File.ReadAllText(report);
            Assert.Contains("Version: " + run.Game.App.Version, text);
            Assert.Contains("OS: ", text);
            Assert.Contains("GL renderer: ", text);
            Assert.Contains("Where: " + said, text);
            Assert.Contains("Save: written", text);
            Assert.Contains(nameof(DebugCrashException), text);
            Assert.Contains(DebugCrash.Message + " " + thrown, text);
            Assert.Contains("   at ", text); // the stack
            Assert.Contains("  Window:Width = 1280", text);
            Assert.Contains("  Backend:ServerKey = " + CrashReport.Hidden, text);
            Assert.Contains("Hollowbrook Bakery " + run.Game.App.Version + "; data folder", text); // the log's first line
            foreach (var secret in ShippedBackendKeys().Append(ServerKey).Append(RecordingKey))
                Assert.DoesNotContain(secret, text);
        }
        // The save before the report kept the last moments of play.
        Assert.Contains("\"money\":4321", File.ReadAllText(Path.Combine(dir.Path, SaveManager.SaveFileName)).Replace(" ", "", StringComparison.Ordinal));

        using (var next = new GameRun(dir.Path))
        {
            Assert.Equal(BakeryGame.LastCrashNoticeText + report, next.Game.LastCrashNotice);
            Assert.Contains(BakeryGame.LastCrashNoticeText + report, next.Log.Messages());
            var load = next.Game.World.FindObjectOfType<LoadScene>()!;
            Assert.True(next.Host.RunUntil(() => load.Stage == LoadingStage.Notice, 10), "the loading screen did not tell: " + load.Stage);
            Assert.StartsWith(BakeryGame.LastCrashNoticeText + report, load.noticeLabel!.Text, StringComparison.Ordinal);
            Assert.True(load.noticeButton!.Click());
            next.WaitForGameScene();
        }
        // Told once: the start after that is a quiet one.
        using (var third = new GameRun(dir.Path))
            Assert.Null(third.Game.LastCrashNotice);
    }

    [Fact]
    public void A_key_quoted_by_the_fault_or_the_log_is_struck_from_the_report()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path, settings: SecretSettings);
        run.WaitForLoad();
        run.Game.World.Log.Warning("a careless line that names " + RecordingKey);
        run.Game.World.Crashes.Report(new InvalidOperationException("refused key " + ServerKey), "a test");
        run.Game.World.Crashes.Finish();

        var text = File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, CrashReport.FilePrefix + "*.txt")));
        Assert.DoesNotContain(ServerKey, text);
        Assert.DoesNotContain(RecordingKey, text);
        Assert.Contains("refused key " + CrashReport.Hidden, text);
        Assert.Contains("a careless line that names " + CrashReport.Hidden, text);
    }
}
