using ScottPlot;

namespace Ward.Desktop.Simulation;

/// <summary>
/// Draws a sweep's distributions to a PNG: one box per measure (the box from the 10th to the 90th percentile,
/// the line at the median, the whiskers at the least and greatest seed), times in one panel in minutes, and
/// money idle, patients waiting and payments per minute in a panel each.
/// </summary>
public static class SweepPlot
{
    public static void Save(SweepReport report, string path, int width = 1400, int height = 900)
    {
        var multiplot = new ScottPlot.Multiplot();
        multiplot.AddPlots(4);
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Grid(2, 2);
        var times = report.Percentiles.Keys.Where(SweepReport.IsTime).ToList();
        Panel(multiplot.GetPlot(0), report, times, 1 / 60.0, $"When, in minutes ({report.Seeds.Count} seeds, {report.Minutes:0.#} min each)");
        Panel(multiplot.GetPlot(1), report, ["moneyIdle"], 1, "Money idle (mean over the run)");
        Panel(multiplot.GetPlot(2), report, ["patientsWaiting"], 1, "Patients waiting (mean over the run)");
        Panel(multiplot.GetPlot(3), report, ["paidPerMinute"], 1, "Patients paid per minute");
        multiplot.SavePng(path, width, height);
    }

    private static void Panel(ScottPlot.Plot plot, SweepReport report, List<string> measures, double scale, string title)
    {
        plot.Title(title);
        var ticks = new List<ScottPlot.Tick>();
        for (var i = 0; i < measures.Count; i++)
        {
            if (!report.Values.TryGetValue(measures[i], out var values) || values.Count == 0) continue;
            var sorted = values.Select(v => v * scale).OrderBy(v => v).ToList();
            plot.Add.Box(new ScottPlot.Box
            {
                Position = i,
                BoxMin = SweepReport.At(sorted, 0.1),
                BoxMax = SweepReport.At(sorted, 0.9),
                BoxMiddle = SweepReport.At(sorted, 0.5),
                WhiskerMin = sorted[0],
                WhiskerMax = sorted[^1],
            });
            ticks.Add(new ScottPlot.Tick(i, $"{Label(measures[i])}\n{values.Count} seeds"));
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual([.. ticks]);
        plot.Axes.Margins(0.1, 0.15);
    }

    // "MedicalExamination.3" as "Exam. 3": the boxes stand side by side.
    private static string RoomLabel(string room)
    {
        var dot = room.LastIndexOf('.');
        var type = dot < 0 ? room : room[..dot];
        var id = dot < 0 ? "" : " " + room[(dot + 1)..];
        return (type switch { "MedicalExamination" => "Exam.", "OperatingRoom" => "Operating", "CashDesk" => "Desk", _ => type }) + id;
    }

    private static string Label(string measure) => measure switch
    {
        "tutorialDone" => "tutorial",
        "firstUpgrade" => "1st upgrade",
        "levelCompleted" => "level done",
        "moneyIdle" or "patientsWaiting" or "paidPerMinute" => "",
        _ when measure.StartsWith("room.", StringComparison.Ordinal) => RoomLabel(measure["room.".Length..]),
        _ => measure,
    };
}
