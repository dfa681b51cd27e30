using System.Globalization;
using System.Text;
using Hearth.Hosting;

namespace Bakery.Report;

/// <summary>
/// Plays a game headless (the autoplay at the controls) for a number of game days and writes the
/// balance report into a folder: <c>openings.csv</c>, <c>days.csv</c>, <c>report.md</c> and the charts.
/// </summary>
public static class BalanceReport
{
    /// <summary>A day is 90 s of day and a night that lasts until the pop-up is closed; far past that something is stuck.</summary>
    public const double MaxSecondsPerDay = 600;

    /// <summary>The command line's <c>--report DIR</c>: plays, writes, says where; 0 when every day was played.</summary>
    public static int Run(BakeryGame game, HeadlessHost host, string folder, int days, Func<bool> stop)
    {
        var log = Play(game, host, days, stop);
        game.SaveBeforeQuit();
        var files = Write(log, folder, days);
        game.World.Log.Info(string.Format(CultureInfo.InvariantCulture, "Balance report of {0} game days ({1:0} s of game time) written to {2}: {3}.",
            log.Days.Count, game.World.Time.TimeAsDouble, Path.GetFullPath(folder), string.Join(", ", files.Select(Path.GetFileName))));
        return log.Days.Count == days ? 0 : 1;
    }

    public static BalanceLog Play(BakeryGame game, HeadlessHost host, int days, Func<bool> stop)
    {
        var log = new BalanceLog();
        var limit = game.World.Time.TimeAsDouble + days * MaxSecondsPerDay;
        // One call for the whole run, so each save is written beside the next second of play.
        host.RunUntil(() =>
        {
            log.Sample(game.World);
            return log.Days.Count >= days || stop() || game.World.Time.TimeAsDouble >= limit;
        }, double.PositiveInfinity);
        return log;
    }

    /// <summary>Writes the tables and charts; returns the files written.</summary>
    public static IReadOnlyList<string> Write(BalanceLog log, string folder, int daysAsked)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        string Put(string name, string text)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllText(path, text);
            files.Add(path);
            return path;
        }
        Put("openings.csv", OpeningsCsv(log));
        Put("days.csv", DaysCsv(log));
        files.AddRange(BalanceCharts.Draw(log, folder));
        Put("report.md", Markdown(log, daysAsked));
        return files;
    }

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    private static string OpeningsCsv(BalanceLog log)
    {
        var sb = new StringBuilder("id,name,game_seconds,day\n");
        foreach (var o in log.Openings) sb.Append(C, $"{o.Id},{Csv(o.Name)},{o.Time:0.0},{o.Day}\n");
        return sb.ToString();
    }

    private static string DaysCsv(BalanceLog log)
    {
        var sb = new StringBuilder("day,game_seconds,wallet,happy_customers,sad_customers,cash\n");
        foreach (var d in log.Days) sb.Append(C, $"{d.Day},{d.Time:0.0},{d.Wallet:0},{d.Happy},{d.Sad},{d.Cash:0}\n");
        return sb.ToString();
    }

    private static string Csv(string s) => s.Contains(',') || s.Contains('"') ? "\"" + s.Replace("\"", "\"\"") + "\"" : s;

    private static string Markdown(BalanceLog log, int daysAsked)
    {
        var sb = new StringBuilder();
        sb.Append(C, $"# Balance report: a new game over {log.Days.Count} game days\n\n");
        if (log.Days.Count < daysAsked) sb.Append(C, $"The run stopped after {log.Days.Count} of the {daysAsked} days asked for.\n\n");
        sb.Append("## Per day\n\n| day | ends at (game s) | wallet | happy | sad | cash |\n|---:|---:|---:|---:|---:|---:|\n");
        foreach (var d in log.Days) sb.Append(C, $"| {d.Day} | {d.Time:0} | {d.Wallet:0} | {d.Happy} | {d.Sad} | {d.Cash:0} |\n");
        sb.Append("\n![Wallet and cash per day](days-money.png)\n\n![Customers per day](days-customers.png)\n\n");
        sb.Append("## World objects opened\n\n| id | object | opened at (game s) | day |\n|---:|---|---:|---:|\n");
        foreach (var o in log.Openings) sb.Append(C, $"| {o.Id} | {o.Name} | {o.Time:0} | {o.Day} |\n");
        sb.Append("\n![World objects opened over time](openings.png)\n");
        return sb.ToString();
    }
}
