/*
 * Runs the game through GameProcess.Run and judges it by its exit code, its output and the files
 * left in the report folder. Each test works in a TempDir of its own, so two runs share state only
 * where the test hands them the same folder. Exit code 0 stands for a finished run, 2 for options
 * the game refused. The days header, the default seed and the policy text are read from the game's
 * own members and follow a change there, while the other headings, file names and size floors are
 * spelled out here and must be changed by hand.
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
        // Only the path is made here; the run has to create the folder itself.
        var report = Path.Combine(dir.Path, "balance");
        var (exit, output) = GameProcess.Run(["--autoplay", "--headless", "--report", report, "--days", "2"], timeoutSeconds: 120);
        // The output doubles as the failure message, so a run that ends badly shows what it
        // printed.
        Assert.True(exit == 0, output);

        var days = File.ReadAllLines(Path.Combine(report, "days.csv"));
        Assert.Equal(Bakery.Report.BalanceReport.DaysHeader, days[0]);
        // The header and one row for each of the two days, in day order.
        Assert.Equal(3, days.Length);
        Assert.StartsWith("1,", days[1]);
        Assert.StartsWith("2,", days[2]);
        var openings = File.ReadAllLines(Path.Combine(report, "openings.csv"));
        Assert.Equal("id,name,price,game_seconds,day", openings[0]);
        Assert.StartsWith("0,Desk,4,", openings[1]); // the desk is the first thing a new game opens
        // One value per row, keyed by day, measure and what it is of, so rows are looked up by
        // their prefix and not by their position.
        var details = File.ReadAllLines(Path.Combine(report, "day-details.csv"));
        Assert.Equal("day,measure,of,value", details[0]);
        Assert.Contains(details, l => l.StartsWith("1,sold,", StringComparison.Ordinal));
        Assert.Contains(details, l => l.StartsWith("1,field_fill,Wheat Station,", StringComparison.Ordinal));
        var markdown = File.ReadAllText(Path.Combine(report, "report.md"));
        // The header says what was played and by whom, the summary what a designer looks at first.
        Assert.Contains($"Seed {Bakery.Report.BalanceReport.DefaultSeed} · version ", markdown);
        Assert.Contains(Autoplay.Policy, markdown);
        Assert.Contains("- First sale: ", markdown);
        Assert.Contains("- Still shut at the end: ", markdown);
        Assert.Contains("| day | ends at (game min) | wallet | arrived | happy | sad | at an empty stand | in the queue | on the way | cash | on unlocks | on plots | on upgrades | binned |", markdown);
        foreach (var table in new[] { "## Sales per product", "## Stands: share of the day they stood empty", "## Stations: share of the day short of an input", "## Fields: how full the bought plots stayed", "## Helpers: items binned" })
            Assert.Contains(table, markdown);
        foreach (var chart in new[] { "openings.png", "days-customers.png", "earnings.png" })
        {
            // The link is the bare file name, which resolves because the chart lies beside
            // report.md.
            Assert.Contains($"]({chart})", markdown);
            var bytes = File.ReadAllBytes(Path.Combine(report, chart));
            Assert.True(bytes.Length > 10_000, $"{chart} is only {bytes.Length} bytes");
            // A PNG file begins with these four bytes; the size floor above also turns down a file
            // that has them but hardly any picture.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        }

        // A second report starts a new game again rather than carrying on the first one's.
        (exit, output) = GameProcess.Run(["--autoplay", "--headless", "--report", report, "--days", "1"], timeoutSeconds: 120);
        Assert.True(exit == 0, output);
        Assert.StartsWith("0,Desk,4,", File.ReadAllLines(Path.Combine(report, "openings.csv"))[1]);
        // The header and one day: rows added to the first run's two days would leave more than two
        // lines.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(report, "days.csv")).Length);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game_and_several_seeds_each_get_a_report_and_their_range()
    {
        using var dir = new TempDir();
        // The comparison covers these two tables as whole text, so one changed digit or a swapped
        // row fails it; report.md and day-details.csv are not compared.
        string[] Tables(string folder) => [File.ReadAllText(Path.Combine(folder, "openings.csv")), File.ReadAllText(Path.Combine(folder, "days.csv"))];
        var first = Path.Combine(dir.Path, "a");
        var second = Path.Combine(dir.Path, "b");
        foreach (var folder in new[] { first, second })
        {
            var (exit, output) = GameProcess.Run(["--autoplay", "--headless", "--report", folder, "--days", "2", "--seed", "7"], timeoutSeconds: 120);
            Assert.True(exit == 0, output);
        }
        Assert.Equal(Tables(first), Tables(second));
        Assert.Contains("Seed 7 · ", File.ReadAllText(Path.Combine(first, "report.md")));

        // The runs above lasted two days and this one lasts one, so the tables can only agree on
        // day 1. The filter below keeps the rows of the first table whose last column, the day, is
        // 1. That also drops its header, which ends in "day", and so the header of the other table
        // is skipped to match.
        var several = Path.Combine(dir.Path, "c");
        var (code, text) = GameProcess.Run(["--autoplay", "--headless", "--report", several, "--days", "1", "--seeds", "7,8"], timeoutSeconds: 180);
        Assert.True(code == 0, text);
        // Seed 7 in its own folder plays what the single report of seed 7 played.
        Assert.Equal(File.ReadAllLines(Path.Combine(first, "openings.csv")).Where(l => l.EndsWith(",1", StringComparison.Ordinal)),
            File.ReadAllLines(Path.Combine(several, "seed-7", "openings.csv")).Skip(1));
        Assert.True(File.Exists(Path.Combine(several, "seed-8", "report.md")));
        // With several seeds the top folder holds a report over all of them, linking to each
        // seed's own report in its seed-N folder.
        var range = File.ReadAllText(Path.Combine(several, "report.md"));
        Assert.Contains("[7](seed-7/report.md)", range);
        Assert.Contains("| range |", range);
        Assert.True(new FileInfo(Path.Combine(several, "openings-by-seed.png")).Length > 10_000);
    }

    [Fact]
    public void A_game_without_a_seed_draws_one_and_logs_it_and_a_given_seed_is_logged_as_given()
    {
        using var dir = new TempDir();
        // The two runs get different data folders, so the second cannot pick up anything the first
        // one saved.
        var (exit, output) = GameProcess.Run(["--headless", "--quit-after", "0.5", "--data-dir", Path.Combine(dir.Path, "a")], timeoutSeconds: 60);
        Assert.True(exit == 0, output);
        // The back-reference \1 demands that the seed offered for a replay is the very number that
        // was drawn; the optional minus lets a negative seed through.
        var drawn = System.Text.RegularExpressions.Regex.Match(output, @"Seed (-?\d+) \(drawn; --seed \1 plays this game again\)");
        Assert.True(drawn.Success, output);
        (exit, output) = GameProcess.Run(["--headless", "--quit-after", "0.5", "--seed", "42", "--data-dir", Path.Combine(dir.Path, "b")], timeoutSeconds: 60);
        Assert.True(exit == 0, output);
        Assert.Contains("Seed 42", output);
        Assert.DoesNotContain("drawn", output);
    }

    /// <summary>
    /// "1,,2" has an empty entry between its commas and "3,3" repeats a seed; either one refuses
    /// the whole list, and both get the same message.
    /// </summary>
    [Theory]
    [InlineData("--seed", "x", "--seed must be a whole number")]
    [InlineData("--seeds", "1,,2", "--seeds must be different whole numbers")]
    [InlineData("--seeds", "3,3", "--seeds must be different whole numbers")]
    public void A_seed_that_is_not_a_whole_number_is_refused(string option, string value, string message)
    {
        using var dir = new TempDir();
        var (exit, output) = GameProcess.Run(["--autoplay", "--headless", "--report", Path.Combine(dir.Path, "r"), option, value], timeoutSeconds: 60);
        Assert.Equal(2, exit);
        Assert.Contains(message, output);
    }

    /// <summary>
    /// Each case gives one of the two options and leaves out the other. The message has to name
    /// both together, whichever is missing.
    /// </summary>
    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--headless")]
    public void The_report_needs_the_autoplay_and_the_headless_host(string only)
    {
        using var dir = new TempDir();
        var (exit, output) = GameProcess.Run([only, "--report", Path.Combine(dir.Path, "r"), "--data-dir", dir.Path], timeoutSeconds: 60);
        Assert.Equal(2, exit);
        Assert.Contains("--autoplay --headless", output);
    }
}
