/*
 * Plays one game per seed without a screen and turns what was noted into tables, charts and a
 * Markdown page. Run drives it all: for each seed it makes a game, lets Play feed a BalanceLog
 * until enough days have ended, hands the log to Write and keeps a summary from Summarise. With
 * more than one seed WriteRange then sets the summaries side by side. The logs are only read once
 * play is over, and object names and the number of objects come from a default data table, not
 * from the played game.
 */
using System.Globalization;
using System.Text;
using Core;
using DataModels;
using Hearth.Hosting;

namespace Bakery.Report;

/// <summary>
/// Plays a game headless (the autoplay at the controls) for a number of game days and writes the
/// balance report into a folder: <c>openings.csv</c>, <c>days.csv</c>, <c>day-details.csv</c>,
/// <c>report.md</c> and the charts. Several seeds each get a folder of their own and a summary of
/// their range beside them.
/// </summary>
public static class BalanceReport
{
    /// <summary>A day is 90 s of day and a night that lasts until the pop-up is closed; far past that something is stuck.</summary>
    public const double MaxSecondsPerDay = 600;

    /// <summary>The seed a report plays without <c>--seed</c>: two reports of one build then show the same game.</summary>
    public const int DefaultSeed = 1;

    /// <summary>Sad customers are counted from this day on, once the start is behind.</summary>
    public const int SteadyFromDay = 10;

    /// <summary>
    /// The command line's <c>--report DIR</c>: plays one game per seed, writes, says where; 0 when every
    /// day of every seed was played. The games live in <paramref name="dataDir"/>, or in a
    /// <c>game-data</c> folder of the report made afresh.
    /// </summary>
    public static int Run(string folder, string? dataDir, IReadOnlyList<int> seeds, int days, Func<int, string, BakeryGame> makeGame, float timeScale, Func<bool> stop)
    {
        // A folder named by the caller is used as it stands; only the report's own game-data
        // folder is deleted before play.
        var data = dataDir ?? Path.Combine(folder, "game-data");
        // Kept beside the report (its log tells how the run went); a new report starts it afresh.
        if (dataDir == null && Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var summaries = new List<SeedSummary>();
        var logs = new List<(int Seed, BalanceLog Log)>();
        var all = true;
        foreach (var seed in seeds)
        {
            // With one seed the report goes straight into the folder; with more, each seed has a
            // seed-N subfolder for its report and another for its game data, so the games do not
            // share saves.
            var many = seeds.Count > 1;
            var seedFolder = many ? Path.Combine(folder, "seed-" + seed.ToString(C)) : folder;
            using var game = makeGame(seed, many ? Path.Combine(data, "seed-" + seed.ToString(C)) : data);
            // Both using declarations end with each pass of the loop, in reverse order: the game
            // thread is left first, then the game is disposed, before the next seed's game is
            // made.
            using var gameThread = game.World.EnterGameThread();
            game.Start();
            var host = HeadlessPace.Host(game.World, timeScale);
            var log = Play(game, host, days, stop);
            game.SaveBeforeQuit();
            var header = new ReportHeader(seed, game.App.Version, days, Autoplay.Policy);
            var files = Write(log, seedFolder, header);
            game.World.Log.Info(string.Format(C, "Balance report of {0} game days ({1:0} s of game time, seed {2}) written to {3}: {4}.",
                log.Days.Count, game.World.Time.TimeAsDouble, seed, Path.GetFullPath(seedFolder), string.Join(", ", files.Select(Path.GetFileName))));
            // A seed cut short by the stop signal or the time limit has fewer days than asked for,
            // which turns the exit code to 1.
            all &= log.Days.Count == days;
            summaries.Add(Summarise(seed, log));
            logs.Add((seed, log));
            // Asked only after the files are written and the summary is added, so an interrupted
            // seed still leaves a report of the days it reached.
            if (stop()) break;
        }
        if (seeds.Count > 1) WriteRange(folder, summaries, logs, days);
        return all ? 0 : 1;
    }

    /// <summary>
    /// Plays until the wanted number of days has ended, the caller says stop, or the time limit is
    /// reached. The log may therefore hold fewer days than asked for, and callers compare the
    /// counts to tell.
    /// </summary>
    public static BalanceLog Play(BakeryGame game, HeadlessHost host, int days, Func<bool> stop)
    {
        var log = new BalanceLog();
        // Counted from the clock at the start and shared by the whole run, not set per day: 20
        // days allow 12000 game seconds in total, so one slow night can use time that other days
        // left over.
        var limit = game.World.Time.TimeAsDouble + days * MaxSecondsPerDay;
        // One call for the whole run, so each save is written beside the next second of play.
        host.RunUntil(() =>
        {
            // Sampled before the test, so a day that ends in this step is already counted when the
            // number of days is compared.
            log.Sample(game.World);
            return log.Days.Count >= days || stop() || game.World.Time.TimeAsDouble >= limit;
        }, double.PositiveInfinity);
        return log;
    }

    /// <summary>Writes the tables and charts; returns the files written.</summary>
    public static IReadOnlyList<string> Write(BalanceLog log, string folder, ReportHeader header)
    {
        // Comes first because the tables and the charts are written straight into this folder.
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        void Put(string name, string text)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllText(path, text);
            files.Add(path);
        }
        Put("openings.csv", OpeningsCsv(log));
        Put("days.csv", DaysCsv(log));
        Put("day-details.csv", DetailsCsv(log));
        // AddRange walks the iterator that Draw returns, and that is what makes the charts get
        // drawn and saved.
        files.AddRange(BalanceCharts.Draw(log, folder));
        Put("report.md", Markdown(log, header));
        return files;
    }

    /// <summary>
    /// Used wherever figures are formatted, so that a machine set to decimal commas does not write
    /// 12,5 and split one CSV column into two.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    private static string OpeningsCsv(BalanceLog log)
    {
        var sb = new StringBuilder("id,name,price,game_seconds,day\n");
        foreach (var o in log.Openings) sb.Append(C, $"{o.Id},{Csv(o.Name)},{o.Price},{o.Time:0.0},{o.Day}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The names stand in the order in which DaysCsv writes its values; a column added, moved or
    /// removed here needs the same change in the row there.
    /// </summary>
    public const string DaysHeader = "day,game_seconds,wallet,arrived,happy_customers,sad_customers,sad_at_empty_stand,sad_in_queue,sad_on_the_way,cash,spent_unlocks,spent_plots,spent_upgrades,binned";

    private static string DaysCsv(BalanceLog log)
    {
        var sb = new StringBuilder(DaysHeader + "\n");
        foreach (var d in log.Days)
            sb.Append(C, $"{d.Day},{d.Time:0.0},{d.Wallet:0},{d.Arrived},{d.Happy},{d.Sad},{d.SadAtStand},{d.SadInQueue},{d.SadWalking},{d.Cash:0},{d.SpentUnlocks},{d.SpentPlots},{d.SpentUpgrades},{d.Binned.Values.Sum()}\n");
        return sb.ToString();
    }

    /// <summary>One row per day and thing: sales per product, shares of the day's open time, items binned per helper.</summary>
    private static string DetailsCsv(BalanceLog log)
    {
        var sb = new StringBuilder("day,measure,of,value\n");
        foreach (var d in log.Days)
        {
            // Sorted by product, so the rows do not depend on which product sold first that day.
            foreach (var (k, v) in d.Sales.OrderBy(p => p.Key)) sb.Append(C, $"{d.Day},sold,{k},{v}\n");
            foreach (var (k, v) in d.StandEmpty) sb.Append(C, $"{d.Day},stand_empty_share,{Csv(Name(k))},{v:0.000}\n");
            foreach (var (k, v) in d.StationShort) sb.Append(C, $"{d.Day},station_short_share,{Csv(Name(k))},{v:0.000}\n");
            foreach (var (k, v) in d.StationFull) sb.Append(C, $"{d.Day},station_full_share,{Csv(Name(k))},{v:0.000}\n");
            foreach (var (k, v) in d.FieldFull) sb.Append(C, $"{d.Day},field_fill,{Csv(Name(k))},{v:0.000}\n");
            foreach (var (k, v) in d.HelperBusy) sb.Append(C, $"{d.Day},helper_busy_share,{Csv(k)},{v:0.000}\n");
            foreach (var (k, v) in d.Binned.OrderBy(p => p.Key, StringComparer.Ordinal)) sb.Append(C, $"{d.Day},binned,{Csv(k)},{v}\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Serves as the list of all objects: its position is the id used for names, and its length is
    /// the number that must open before a game counts as fully open.
    /// </summary>
    private static readonly GameData Table = DefaultGameDataCreator.Create();

    /// <summary>
    /// An id outside the table, or an object without a name, shows as its number, such as #7.
    /// </summary>
    private static string Name(int id) => id >= 0 && id < Table.ObjectDatas.Count ? Table.ObjectDatas[id].name ?? "#" + id : "#" + id;

    /// <summary>
    /// Quotes a field only if it holds a comma or a quote, and doubles the quotes inside: Jam, red
    /// becomes "Jam, red". Other text passes unchanged.
    /// </summary>
    private static string Csv(string s) => s.Contains(',') || s.Contains('"') ? "\"" + s.Replace("\"", "\"\"") + "\"" : s;

    /// <summary>The figures a designer compares between runs.</summary>
    public sealed record SeedSummary(int Seed, double? FirstSale, double? AllOpen, double LongestGap, string LongestGapBefore, double SadShare, int StillShut, double Days);

    /// <summary>
    /// Reduces a log to the figures compared between seeds. Times and gaps stay in seconds,
    /// SadShare is a fraction from 0 to 1, and AllOpen is null while any object is still shut.
    /// </summary>
    public static SeedSummary Summarise(int seed, BalanceLog log)
    {
        var gaps = Gaps(log);
        // Without gaps the default is a null name and 0 seconds, which is why the name falls back
        // to an empty text below.
        var longest = gaps.Count > 0 ? gaps.MaxBy(g => g.Seconds) : default;
        var steady = log.Days.Where(d => d.Day >= SteadyFromDay).ToList();
        // Counts customers whose visit was decided, not arrivals. 180 happy and 20 sad from day 10
        // on give a share of 0.1; a run that ends before day 10 gives 0 rather than a division by
        // zero.
        var served = steady.Sum(d => d.Happy + d.Sad);
        // Comparing counts is enough because BalanceLog notes each object once; the time of the
        // latest opening is then the moment the last object opened.
        var allOpen = log.Openings.Count >= Table.ObjectDatas.Count ? log.Openings.Max(o => o.Time) : (double?)null;
        return new SeedSummary(seed, log.FirstSale, allOpen, longest.Seconds, longest.Name ?? "", served > 0 ? steady.Sum(d => d.Sad) / (double)served : 0,
            Table.ObjectDatas.Count - log.Openings.Count, log.Days.Count);
    }

    /// <summary>The wait before each opening after the first, in game seconds.</summary>
    public static List<(string Name, double Seconds)> Gaps(BalanceLog log)
    {
        // Sorted first, so no wait is negative. Openings at 0, 0 and 90 s give waits of 0 and 90:
        // objects open from the start add zeros that do not affect the longest wait.
        var sorted = log.Openings.OrderBy(o => o.Time).ToList();
        var gaps = new List<(string, double)>();
        for (var i = 1; i < sorted.Count; i++) gaps.Add((sorted[i].Name, sorted[i].Time - sorted[i - 1].Time));
        return gaps;
    }

    /// <summary>
    /// Takes seconds and shows minutes with one decimal: 90 becomes 1.5, and null becomes a dash.
    /// </summary>
    private static string Minutes(double? seconds) => seconds is double s ? (s / 60).ToString("0.0", C) : "-";

    /// <summary>
    /// Builds the page for one seed from the log alone: the summary first, then the charts by file
    /// name, the openings, the days and the matrices. The image names must match those
    /// BalanceCharts.Draw saves beside the page.
    /// </summary>
    private static string Markdown(BalanceLog log, ReportHeader header)
    {
        var sb = new StringBuilder();
        var s = Summarise(header.Seed, log);
        sb.Append(C, $"# Balance report: a new game over {log.Days.Count} game days\n\n");
        sb.Append(C, $"Seed {header.Seed} · version {header.Version} · {header.Days} days asked for · the player: {header.Policy}\n\n");
        if (log.Days.Count < header.Days) sb.Append(C, $"The run stopped after {log.Days.Count} of the {header.Days} days asked for.\n\n");

        sb.Append("## Summary\n\n");
        sb.Append(C, $"- First sale: {(log.FirstSale is double f ? f.ToString("0", C) + " game seconds" : "none")} into the game.\n");
        sb.Append(C, $"- Everything open: {(s.AllOpen is double a ? $"after {Minutes(a)} game minutes (day {log.Openings.Max(o => o.Day)})" : $"not yet: {s.StillShut} objects still shut")}.\n");
        var longest = Gaps(log).OrderByDescending(g => g.Seconds).Take(3).ToList();
        if (longest.Count > 0)
            sb.Append("- Longest waits between two openings: " + string.Join("; ", longest.Select(g => $"{Minutes(g.Seconds)} min before {g.Name}")) + ".\n");
        // Matches the table's own id against the list position that BalanceLog noted, so the two
        // must agree for each object.
        var shut = Table.ObjectDatas.Where(o => log.Openings.All(x => x.Id != o.id)).Select(o => o.name).ToList();
        if (shut.Count > 0) sb.Append("- Still shut at the end: " + string.Join(", ", shut) + ".\n");
        sb.Append(C, $"- Sad customers from day {SteadyFromDay} on: {s.SadShare:P1} of those served (happy + sad).\n");
        sb.Append(C, $"- Items binned by stand workers and the other helpers: {log.Days.Sum(d => d.Binned.Values.Sum())}.\n\n");

        sb.Append("![World objects opened, with their prices, over game minutes](openings.png)\n\n");
        sb.Append("![Customers per day: happy and sad, and arrivals](days-customers.png)\n\n");
        sb.Append("![Coins earned per game minute](earnings.png)\n\n");

        sb.Append("## World objects opened\n\n| id | object | price | opened at (game min) | day | wait (min) |\n|---:|---|---:|---:|---:|---:|\n");
        // Null until a row is written, which leaves the wait of the first opening blank instead of
        // showing 0.
        double? last = null;
        foreach (var o in log.Openings.OrderBy(o => o.Time))
        {
            sb.Append(C, $"| {o.Id} | {o.Name} | {o.Price} | {o.Time / 60:0.0} | {o.Day} | {(last is double l ? ((o.Time - l) / 60).ToString("0.0", C) : "")} |\n");
            last = o.Time;
        }

        sb.Append("\n## Per day\n\nSad customers by where they were at nightfall: waiting at an empty stand, in the desk's queue, or still on their way (walking, or taking from a stand that has stock).\n\n");
        sb.Append("| day | ends at (game min) | wallet | arrived | happy | sad | at an empty stand | in the queue | on the way | cash | on unlocks | on plots | on upgrades | binned |\n");
        sb.Append("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var d in log.Days)
            sb.Append(C, $"| {d.Day} | {d.Time / 60:0.0} | {d.Wallet:0} | {d.Arrived} | {d.Happy} | {d.Sad} | {d.SadAtStand} | {d.SadInQueue} | {d.SadWalking} | {d.Cash:0} | {d.SpentUnlocks} | {d.SpentPlots} | {d.SpentUpgrades} | {d.Binned.Values.Sum()} |\n");

        Matrix(sb, log, "Sales per product", "product", d => d.Sales.ToDictionary(p => p.Key.ToString(), p => (double)p.Value), "0");
        // Ids become names before the rows are built. ToDictionary throws on a repeated key, so
        // the stands within a day need distinct names; the same goes for stations and fields
        // below.
        Matrix(sb, log, "Stands: share of the day they stood empty", "stand", d => d.StandEmpty.ToDictionary(p => Name(p.Key), p => p.Value), "P0");
        Matrix(sb, log, "Stations: share of the day short of an input", "station", d => d.StationShort.ToDictionary(p => Name(p.Key), p => p.Value), "P0");
        Matrix(sb, log, "Stations: share of the day with a full output", "station", d => d.StationFull.ToDictionary(p => Name(p.Key), p => p.Value), "P0");
        Matrix(sb, log, "Fields: how full the bought plots stayed", "field", d => d.FieldFull.ToDictionary(p => Name(p.Key), p => p.Value), "P0");
        Matrix(sb, log, "Helpers: share of the day at work", "helper", d => d.HelperBusy.ToDictionary(p => p.Key, p => p.Value), "P0");
        Matrix(sb, log, "Helpers: items binned", "helper", d => d.Binned.ToDictionary(p => p.Key, p => (double)p.Value), "0");
        return sb.ToString();
    }

    /// <summary>
    /// A table with one row per thing and a column per stretch of days (each day over the first ten,
    /// then ten days to a column), so 200 days still fit on a page.
    /// </summary>
    private static void Matrix(StringBuilder sb, BalanceLog log, string title, string what, Func<DayEnd, Dictionary<string, double>> values, string format)
    {
        sb.Append(C, $"\n## {title}\n\n");
        var stretches = new List<(int From, int To)>();
        // Has no step of its own; the body moves d past the stretch just added. Days before
        // SteadyFromDay get a column each and later ones share ten to a column: 25 days give 1 to
        // 9 singly, then 10-19 and 20-25.
        for (var d = 1; d <= log.Days.Count;)
        {
            var to = d < SteadyFromDay ? d : Math.Min(d + 9, log.Days.Count);
            stretches.Add((d, to));
            d = to + 1;
        }
        var perDay = log.Days.Select(values).ToList();
        // Rows follow the order in which names first turn up over the days, so something that
        // opened later stands lower in the table.
        var names = perDay.SelectMany(v => v.Keys).Distinct().ToList();
        if (names.Count == 0)
        {
            sb.Append("(none yet)\n");
            return;
        }
        // The format also chooses the arithmetic: "0" marks counts, which are added up over a
        // stretch, while any other format marks shares, which are averaged.
        var sum = format == "0";
        sb.Append("| " + what + " | " + string.Join(" | ", stretches.Select(s => s.From == s.To ? $"day {s.From}" : $"days {s.From}-{s.To}")) + " |\n");
        sb.Append("|---|" + string.Concat(stretches.Select(_ => "---:|")) + "\n");
        foreach (var name in names)
        {
            sb.Append(C, $"| {name} |");
            foreach (var (from, to) in stretches)
            {
                // Day n is at index n - 1, hence the skip. Days without the name are left out, not
                // taken as zero: a stand opened on day 18 that stood empty 20 % and 40 % of days
                // 18 and 19 shows 30 % for days 10-19.
                var got = perDay.Skip(from - 1).Take(to - from + 1).Where(v => v.ContainsKey(name)).Select(v => v[name]).ToList();
                // Blank means no figure in that stretch, which keeps it apart from a real zero.
                var cell = got.Count == 0 ? "" : (sum ? got.Sum() : got.Average()).ToString(format, C);
                sb.Append(C, $" {cell} |");
            }
            sb.Append('\n');
        }
    }

    /// <summary>
    /// Writes the page that compares the seeds, one row each with a link to its own report, and a
    /// last row with the range. The links rely on the seed-N folder names that Run makes.
    /// </summary>
    private static void WriteRange(string folder, List<SeedSummary> all, List<(int Seed, BalanceLog Log)> logs, int days)
    {
        Directory.CreateDirectory(folder);
        string Range(Func<SeedSummary, double?> f, Func<double, string> show)
        {
            var v = all.Select(f).ToList();
            // One seed without a value is enough to give up the range, since a minimum and maximum
            // over the rest would hide it. With AllOpen null in one of three seeds the cell reads
            // "not reached in 1 of 3".
            if (v.Any(x => x == null)) return "not reached in " + v.Count(x => x == null) + " of " + v.Count;
            var min = v.Min()!.Value;
            var max = v.Max()!.Value;
            // Equal ends are shown once: 40 and 40 give "40", while 40 and 55 give "40 to 55".
            return min == max ? show(min) : show(min) + " to " + show(max);
        }
        var sb = new StringBuilder();
        sb.Append(C, $"# Balance report over {all.Count} seeds, {days} game days each\n\n");
        // The heading spells out day 10, so it has to change together with SteadyFromDay.
        sb.Append("| seed | first sale (game s) | everything open (game min) | longest wait (min) | before | sad from day 10 | still shut |\n|---:|---:|---:|---:|---|---:|---:|\n");
        foreach (var s in all)
            sb.Append(C, $"| [{s.Seed}](seed-{s.Seed}/report.md) | {(s.FirstSale is double f ? f.ToString("0", C) : "-")} | {Minutes(s.AllOpen)} | {Minutes(s.LongestGap)} | {s.LongestGapBefore} | {s.SadShare:P1} | {s.StillShut} |\n");
        sb.Append(C, $"| range | {Range(s => s.FirstSale, v => v.ToString("0", C))} | {Range(s => s.AllOpen, v => Minutes(v))} | {Range(s => s.LongestGap, v => Minutes(v))} | | {Range(s => s.SadShare, v => v.ToString("P1", C))} | {Range(s => s.StillShut, v => v.ToString("0", C))} |\n\n");
        sb.Append("![Openings of every seed](openings-by-seed.png)\n");
        File.WriteAllText(Path.Combine(folder, "report.md"), sb.ToString());
        // Draws the picture that the page refers to by name, using the full logs because the
        // summaries hold no single openings.
        BalanceCharts.DrawSeeds(folder, logs);
    }
}

/// <summary>What a report says about its own run.</summary>
public sealed record ReportHeader(int Seed, string Version, int Days, string Policy);
