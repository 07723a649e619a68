/*
 * Draws finished economy runs as a PNG line chart, with game minutes across and millions of
 * dollars up. Save picks the content by the number of runs: a single run is broken down into its
 * holdings and income sources, while any other number gets one total per run for comparison. Line
 * turns a run's samples into a plotted series, and MaxWorth supplies the peak that sets the height
 * of the vertical axis.
 */
using ScottPlot;

namespace FortuneIsland.App.Economy;

/// <summary>The report's picture: money over game time, in millions of dollars, with the boat's fare marked.</summary>
internal static class EconomyChart
{
    public static void Save(string path, IReadOnlyList<EconomyRun> runs, int width = 1600, int height = 900)
    {
        var plot = new Plot();
        if (runs.Count == 1)
        {
            var run = runs[0];
            plot.Title($"Fortune Island economy: policy '{run.Policy.Name}' ({run.Policy.Summary})");
            Line(plot, run, "carried + bank", s => s.Worth).LineWidth = 4;
            Line(plot, run, "carried", s => s.Carried);
            Line(plot, run, "bank balance", s => s.Bank);
            for (var i = 0; i < IncomeSources.Names.Count; i++)
            {
                // The lambda captures this copy because i itself changes as the loop goes on.
                var source = i;
                Line(plot, run, "income so far: " + IncomeSources.Names[i], s => s.IncomeBySource[source]).LinePattern = LinePattern.Dashed;
            }
        }
        else
        {
            plot.Title("Fortune Island economy: carried + bank by policy");
            foreach (var run in runs)
            {
                Line(plot, run, $"{run.Policy.Name}: {run.Policy.Summary}", s => s.Worth);
            }
        }

        var fare = plot.Add.HorizontalLine(EconomyPolicy.BoatFare / 1e6);
        fare.LegendText = "the boat's fare ($10,000,000)";
        fare.LinePattern = LinePattern.Dotted;
        fare.Color = Colors.Black;
        plot.XLabel("game time (minutes)");
        plot.YLabel("million dollars");
        plot.ShowLegend(Alignment.UpperLeft);
        // The top is 8 % above the fare or the highest worth, whichever is greater, so the fare
        // line stays in view: a peak of 5,000,000 gives 10.8, one of 20,000,000 gives 21.6.
        plot.Axes.SetLimitsY(0, Math.Max(EconomyPolicy.BoatFare, MaxWorth(runs)) * 1.08 / 1e6);
        plot.SavePng(path, width, height);
    }

    /// <summary>
    /// Scales dollars to millions here, so selectors return plain dollars; the series is returned
    /// for callers to restyle over the default width of 2.
    /// </summary>
    private static ScottPlot.Plottables.Scatter Line(Plot plot, EconomyRun run, string label, Func<EconomySample, long> value)
    {
        var xs = new double[run.Samples.Count];
        var ys = new double[run.Samples.Count];
        for (var i = 0; i < xs.Length; i++)
        {
            xs[i] = run.Samples[i].Minutes;
            ys[i] = value(run.Samples[i]) / 1e6;
        }

        var line = plot.Add.ScatterLine(xs, ys);
        line.LegendText = label;
        line.LineWidth = 2;
        return line;
    }

    /// <summary>
    /// In dollars, not millions; 0 when there are no runs or samples, which leaves the fare to set
    /// the axis.
    /// </summary>
    private static long MaxWorth(IReadOnlyList<EconomyRun> runs)
    {
        long max = 0;
        foreach (var run in runs)
        {
            foreach (var s in run.Samples)
            {
                max = Math.Max(max, s.Worth);
            }
        }

        return max;
    }
}
