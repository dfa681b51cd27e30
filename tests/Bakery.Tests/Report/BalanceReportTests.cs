/*
 * Runs the game as a separate process with report options and judges it by its exit code, its
 * output and the files it leaves. One test plays two days, checks the tables and charts, then
 * reports again into the same folder to see that nothing carries over. The other gives only one of
 * the two required switches and expects a refusal.
 */
using Bakery.Tests.Child;

namespace Bakery.Tests.Report;

/// <summary>The balance report as the README runs it: one command, a new game, tables and charts in a folder.</summary>
public class BalanceReportTests
{
    [Fact]
    public void The_report_plays_a_new_game_for_the_days_asked_and_writes_its_tables_and_charts()
    {
        using var dir = new TempDir();
        var report = Path.Combine(dir.Path, "balance");
        var (exit, output) = GameProcess.Run(["--autoplay", "--headless", "--report", report, "--days", "2"], timeoutSeconds: 120);
        // The process output is the failure message, since it is the only clue to what went wrong
        // in there.
        Assert.True(exit == 0, output);

        var days = File.ReadAllLines(Path.Combine(report, "days.csv"));
        Assert.Equal("day,game_seconds,wallet,happy_customers,sad_customers,cash", days[0]);
        // A header plus one row per day: two days make three lines.
        Assert.Equal(3, days.Length);
        Assert.StartsWith("1,", days[1]);
        Assert.StartsWith("2,", days[2]);
        var openings = File.ReadAllLines(Path.Combine(report, "openings.csv"));
        Assert.Equal("id,name,game_seconds,day", openings[0]);
        Assert.StartsWith("0,Desk,", openings[1]); // the desk is the first thing a new game opens
        var markdown = File.ReadAllText(Path.Combine(report, "report.md"));
        Assert.Contains("| day | ends at (game s) | wallet | happy | sad | cash |", markdown);
        foreach (var chart in new[] { "days-money.png", "days-customers.png", "openings.png" })
        {
            var bytes = File.ReadAllBytes(Path.Combine(report, chart));
            // The size floor catches a chart that is nearly empty, and the four bytes below are
            // the start of the PNG signature.
            Assert.True(bytes.Length > 10_000, $"{chart} is only {bytes.Length} bytes");
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        }

        // A second report starts a new game again rather than carrying on the first one's.
        (exit, output) = GameProcess.Run(["--autoplay", "--headless", "--report", report, "--days", "1"], timeoutSeconds: 120);
        Assert.True(exit == 0, output);
        Assert.StartsWith("0,Desk,", File.ReadAllLines(Path.Combine(report, "openings.csv"))[1]);
        // One day leaves the header and one row; rows kept from the two-day run would make the
        // file longer.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(report, "days.csv")).Length);
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--headless")]
    public void The_report_needs_the_autoplay_and_the_headless_host(string only)
    {
        using var dir = new TempDir();
        // Each row leaves out one switch, and the message must name the pair in this order.
        var (exit, output) = GameProcess.Run([only, "--report", Path.Combine(dir.Path, "r"), "--data-dir", dir.Path], timeoutSeconds: 60);
        Assert.Equal(2, exit);
        Assert.Contains("--autoplay --headless", output);
    }
}
