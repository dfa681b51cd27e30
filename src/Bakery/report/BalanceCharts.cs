/*
 * Turns a BalanceLog into PNG charts: Draw makes the three for one game, DrawSeeds lays the
 * openings of several games over each other. Each chart is filled with its data first, then passed
 * to Finish for titles, ticks and axis limits, and last to Save. Steps supplies the staircase of
 * open objects to both the single and the many-seed chart, so the two count alike. No state is
 * kept between calls.
 */
using ScottPlot;

namespace Bakery.Report;

/// <summary>The balance report's charts, drawn off screen to PNG with ScottPlot.</summary>
public static class BalanceCharts
{
    public const int Width = 1200;
    public const int Height = 650;

    /// <summary>
    /// An iterator: each chart is drawn and saved only as the caller asks for its path, so the
    /// result must be enumerated to the end for all the files to exist.
    /// </summary>
    public static IEnumerable<string> Draw(BalanceLog log, string folder)
    {
        yield return Save(Openings(log), folder, "openings.png", Width, 900);
        yield return Save(Customers(log), folder, "days-customers.png", Width, Height);
        yield return Save(Earnings(log), folder, "earnings.png", Width, Height);
    }

    /// <summary>How many objects are open against game minutes, each step named with its object and price.</summary>
    private static Plot Openings(BalanceLog log)
    {
        var plot = new Plot();
        var (times, counts) = Steps(log);
        var steps = plot.Add.Scatter(times, counts, Colors.DarkOrange);
        steps.ConnectStyle = ConnectStyle.StepHorizontal;
        steps.LegendText = "world objects open";
        steps.LineWidth = 2;
        steps.MarkerSize = 6;
        // Puts each label at the height its object brings the count to; this matches the line
        // because Steps sorts the openings in the same way.
        var n = 0;
        foreach (var o in log.Openings.OrderBy(o => o.Time))
        {
            n++;
            var label = plot.Add.Text($"{o.Name} ({o.Price})", o.Time / 60.0, n);
            label.LabelFontSize = 11;
            label.LabelFontColor = Colors.Black;
            label.LabelAlignment = Alignment.MiddleLeft;
            label.OffsetX = 6;
        }
        Finish(plot, "World objects opened, with their prices", "game time (minutes)", "objects open");
        // The openings fill the chart, with room on the right for the last names.
        var last = log.Openings.Count > 0 ? log.Openings.Max(o => o.Time) / 60.0 : 1;
        // Must follow Finish, whose autoscaling would undo these limits. A last opening at 50
        // minutes gives an axis to 65; the floor of 1 keeps some width when everything opened at
        // time 0.
        plot.Axes.SetLimitsX(0, Math.Max(1, last * 1.3));
        plot.Axes.SetLimitsY(0, counts.Length > 0 ? counts.Max() + 2 : 1);
        return plot;
    }

    /// <summary>
    /// Gives the running count of open objects against minutes, starting from a point at zero.
    /// Openings at 0 s and 120 s with the last day ending at 300 s give times 0, 0, 2, 5 and counts
    /// 0, 1, 2, 2.
    /// </summary>
    private static (double[] Times, double[] Counts) Steps(BalanceLog log)
    {
        var times = new List<double> { 0 };
        var counts = new List<double> { 0 };
        var open = 0;
        foreach (var o in log.Openings.OrderBy(o => o.Time))
        {
            open++;
            times.Add(o.Time / 60.0);
            counts.Add(open);
        }
        // Repeats the final count at the last day's end, so the line runs flat to there instead of
        // stopping at the last opening.
        if (log.Days.Count > 0)
        {
            times.Add(log.Days[^1].Time / 60.0);
            counts.Add(open);
        }
        return (times.ToArray(), counts.ToArray());
    }

    /// <summary>Per day: happy customers with the sad ones stacked on top, and how many came.</summary>
    private static Plot Customers(BalanceLog log)
    {
        var plot = new Plot();
        var happy = new List<Bar>();
        var sad = new List<Bar>();
        foreach (var d in log.Days)
        {
            happy.Add(new Bar { Position = d.Day, ValueBase = 0, Value = d.Happy, FillColor = Colors.SeaGreen, LineWidth = 0 });
            // Value is the bar's top, not its length: 30 happy and 5 sad draw a red bar from 30 to
            // 35.
            sad.Add(new Bar { Position = d.Day, ValueBase = d.Happy, Value = d.Happy + d.Sad, FillColor = Colors.IndianRed, LineWidth = 0 });
        }
        var hb = plot.Add.Bars(happy);
        hb.LegendText = "happy";
        var sb = plot.Add.Bars(sad);
        sb.LegendText = "sad";
        var arrived = plot.Add.Scatter(log.Days.Select(d => (double)d.Day).ToArray(), log.Days.Select(d => (double)d.Arrived).ToArray(), Colors.Black);
        arrived.LegendText = "arrived";
        arrived.LineWidth = 1;
        arrived.MarkerSize = log.Days.Count > 60 ? 2 : 5;
        Finish(plot, "Customers per day: happy, sad on top, and arrivals", "game day", "customers");
        return plot;
    }

    /// <summary>The coins the sales put on the pile in each game minute, with day ends marked.</summary>
    private static Plot Earnings(BalanceLog log)
    {
        var plot = new Plot();
        var minutes = log.EarnedPerMinute;
        // Each total sits at the middle of its minute: minute 0 is drawn at 0.5.
        var xs = Enumerable.Range(0, minutes.Count).Select(m => m + 0.5).ToArray();
        var line = plot.Add.Scatter(xs, minutes.ToArray(), Colors.SeaGreen);
        line.LegendText = "coins earned in the minute";
        line.LineWidth = 1.5f;
        line.MarkerSize = 0;
        // A ten-minute mean shows the trend through the nights.
        var mean = new double[minutes.Count];
        for (var i = 0; i < minutes.Count; i++)
        {
            // The window is minute i and up to nine before it, and the sum is divided by the
            // minutes really in it: i = 3 averages minutes 0 to 3 over 4, i = 12 averages 3 to 12
            // over 10.
            var from = Math.Max(0, i - 9);
            var sum = 0.0;
            for (var j = from; j <= i; j++) sum += minutes[j];
            mean[i] = sum / (i - from + 1);
        }
        var trend = plot.Add.Scatter(xs, mean, Colors.DarkOrange);
        trend.LegendText = "mean of the last ten minutes";
        trend.LineWidth = 2.5f;
        trend.MarkerSize = 0;
        Finish(plot, "Coins earned per game minute", "game time (minutes)", "coins");
        return plot;
    }

    /// <summary>The openings of several seeds on one chart, to see their range.</summary>
    public static string DrawSeeds(string folder, IReadOnlyList<(int Seed, BalanceLog Log)> logs)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        var i = 0;
        foreach (var (seed, log) in logs)
        {
            var (times, counts) = Steps(log);
            var s = plot.Add.Scatter(times, counts, palette.GetColor(i++));
            s.ConnectStyle = ConnectStyle.StepHorizontal;
            s.LegendText = $"seed {seed}";
            s.LineWidth = 2;
            s.MarkerSize = 4;
        }
        Finish(plot, "World objects opened, seed by seed", "game time (minutes)", "objects open");
        // The stand-by 1 keeps Max from throwing when no seed has an opening.
        var last = logs.SelectMany(l => l.Log.Openings).Select(o => o.Time / 60.0).DefaultIfEmpty(1).Max();
        plot.Axes.SetLimitsX(0, Math.Max(1, last * 1.2));
        return Save(plot, folder, "openings-by-seed.png", Width, Height);
    }

    /// <summary>
    /// Call it after the data is added, since it scales to what the plot holds, and before setting
    /// any limits of a chart's own. It leaves 15 % above the highest point, so a top of 100 becomes
    /// 115.
    /// </summary>
    private static void Finish(Plot plot, string title, string x, string y)
    {
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.ShowLegend(Alignment.UpperLeft);
        // Counts and coins start at zero, so a day's height reads true against the others.
        plot.Axes.AutoScale();
        var top = plot.Axes.GetLimits().Top;
        plot.Axes.SetLimitsY(0, Math.Max(1, top * 1.15));
    }

    private static string Save(Plot plot, string folder, string name, int width, int height)
    {
        var path = Path.Combine(folder, name);
        plot.SavePng(path, width, height);
        return path;
    }
}
