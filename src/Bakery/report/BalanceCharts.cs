/*
 * Draws three charts from a BalanceLog and saves each as a PNG: money per day, customers per day,
 * and world objects open over time. Draw is an iterator, so a chart is drawn and saved when the
 * caller asks for the next path, and a caller that does not enumerate gets no files.
 * BalanceReport.Write creates the folder first and enumerates to the end. Line adds a series,
 * Finish sets labels and axes once the data is in, and Save writes the file.
 */
using ScottPlot;

namespace Bakery.Report;

/// <summary>The balance report's charts, drawn off screen to PNG with ScottPlot.</summary>
public static class BalanceCharts
{
    public const int Width = 900;
    public const int Height = 500;

    public static IEnumerable<string> Draw(BalanceLog log, string folder)
    {
        var days = log.Days.Select(d => (double)d.Day).ToArray();

        var money = new Plot();
        Line(money, days, log.Days.Select(d => (double)d.Wallet).ToArray(), "wallet at day's end", Colors.DarkOrange);
        Line(money, days, log.Days.Select(d => (double)d.Cash).ToArray(), "the day's cash", Colors.SeaGreen);
        Finish(money, "Money per day", "game day", "coins");
        yield return Save(money, folder, "days-money.png");

        var customers = new Plot();
        Line(customers, days, log.Days.Select(d => (double)d.Happy).ToArray(), "happy customers", Colors.SeaGreen);
        Line(customers, days, log.Days.Select(d => (double)d.Sad).ToArray(), "sad customers", Colors.SlateBlue);
        Finish(customers, "Customers per day", "game day", "customers");
        yield return Save(customers, folder, "days-customers.png");

        // A step line: how many world objects are open against game time.
        var openings = new Plot();
        // The line starts at zero. Objects open from the start have time 0, so three of them give
        // (0,0), (0,1), (0,2), (0,3), a rise straight up the axis.
        var times = new List<double> { 0 };
        var counts = new List<double> { 0 };
        var open = 0;
        // Sorted by time, because the running count is right only when openings are taken in
        // order.
        foreach (var o in log.Openings.OrderBy(o => o.Time))
        {
            open++;
            // Log times are seconds and the axis is in minutes: 90 becomes 1.5.
            times.Add(o.Time / 60.0);
            counts.Add(open);
        }
        // Carries the final count on to the last day's end; otherwise the line would stop at the
        // last opening.
        if (log.Days.Count > 0)
        {
            times.Add(log.Days[^1].Time / 60.0);
            counts.Add(open);
        }
        var steps = openings.Add.Scatter(times.ToArray(), counts.ToArray(), Colors.DarkOrange);
        // Holds each count level until the next opening, as a slanted line would show counts that
        // did not occur.
        steps.ConnectStyle = ConnectStyle.StepHorizontal;
        steps.LegendText = "world objects open";
        steps.LineWidth = 2;
        steps.MarkerSize = 5;
        foreach (var d in log.Days)
        {
            var v = openings.Add.VerticalLine(d.Time / 60.0, 1, Colors.Gray.WithAlpha(0.5));
            v.LinePattern = LinePattern.Dashed;
        }
        Finish(openings, "World objects opened (dashed lines: day ends)", "game time (minutes)", "objects open");
        yield return Save(openings, folder, "openings.png");
    }

    private static void Line(Plot plot, double[] xs, double[] ys, string label, Color color)
    {
        var s = plot.Add.Scatter(xs, ys, color);
        s.LegendText = label;
        s.LineWidth = 2;
        s.MarkerSize = 7;
    }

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
        // Read after AutoScale, which fits the limits to the data.
        var top = plot.Axes.GetLimits().Top;
        // Leaves 15% of headroom, so a top of 20 becomes 23. The floor of 1 keeps the range from
        // being empty when the values are all zero.
        plot.Axes.SetLimitsY(0, Math.Max(1, top * 1.15));
    }

    private static string Save(Plot plot, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        plot.SavePng(path, Width, Height);
        return path;
    }
}
