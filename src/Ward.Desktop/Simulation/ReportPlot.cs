/*
 * Turns a finished run's timeline into one chart with two vertical scales, money on the left and
 * patient counts on the right, over one shared time axis.
 */
namespace Ward.Desktop.Simulation;

/// <summary>Draws money and patient counts over a run's timeline to a PNG.</summary>
public static class ReportPlot
{
    /// <summary>
    /// The folder of the path must exist by now: SimulateCommand.SavePlot creates it before
    /// calling.
    /// </summary>
    public static void Save(SimulationReport report, string path, int width = 1200, int height = 700)
    {
        // Sample times are in seconds, so 90 becomes 1.5 on the minutes axis.
        var t = report.Timeline.Select(s => s.Time / 60.0).ToArray();
        var plot = new ScottPlot.Plot();
        plot.Title($"Ward simulation, seed {report.Seed}");
        plot.XLabel("minutes");

        var money = plot.Add.Scatter(t, report.Timeline.Select(s => s.Money).ToArray());
        money.LegendText = "money";
        money.MarkerSize = 0;
        plot.Axes.Left.Label.Text = "money";

        var right = plot.Axes.Right;
        right.Label.Text = "patients";
        foreach (var (name, values) in new[]
                 {
                     ("waiting", report.Timeline.Select(s => (double)s.PatientsWaiting).ToArray()),
                     ("carried", report.Timeline.Select(s => (double)s.Carried).ToArray()),
                     ("in treatment", report.Timeline.Select(s => (double)s.InTreatment).ToArray()),
                 })
        {
            var line = plot.Add.Scatter(t, values);
            line.LegendText = name;
            line.MarkerSize = 0;
            // Without this the counts would be drawn on the default left axis, against the money
            // scale.
            line.Axes.YAxis = right;
        }
        plot.ShowLegend();
        plot.SavePng(path, width, height);
    }
}
