/*
 * Turns the figures of a report run into PNG pictures with ScottPlot. Each public method takes a
 * path and one set of measurements, builds its own plot, fixes the axes so that the budget lines
 * stay in view, and saves at the one size they share. They keep no other state, so they can be
 * called in any order; Report.Run calls them after its last measurement. What the desktop part
 * measures is empty on a machine without a display, and the pictures that need it are then left
 * unwritten without an error.
 */
using ScottPlot;

namespace Offroad.Bench;

/// <summary>The report's pictures: frame times per scene, resident memory and headless speed over a 20-level session.</summary>
public static class Plots
{
    /// <summary>
    /// Pixels of every saved picture, the only thing the methods share.
    /// </summary>
    private const int Width = 1100, Height = 560;

    /// <summary>
    /// Writes up to two pictures: the headless one under a name derived from the path
    /// (frame-times.png gives frame-times-headless.png) and the desktop one under the path itself.
    /// The path has to contain ".png", or the replacement changes nothing and both go to the same
    /// file.
    /// </summary>
    public static void FrameTimes(string path, LevelRun[] runs, double[] menu, Dictionary<string, double[]> desktop)
    {
        var headless = new List<(string Name, double[] Ms)>();
        foreach (var r in runs) headless.Add(($"GamePlay L{r.Level} {(r.Won ? "won" : "failed")}", r.FrameMs));
        headless.Add(("MainMenu", menu));
        Boxes(path.Replace(".png", "-headless.png", StringComparison.Ordinal), headless,
            "Headless frame time per scene: logic and physics (box: 25th-75th pct, line: median, whiskers: 5th-95th)");
        var windowed = desktop.Select(kv => ($"{kv.Key} (full frame)", kv.Value)).ToList();
        // The dictionary is empty when no window could be opened, and the axis limits in Boxes
        // cannot be worked out from an empty list.
        if (windowed.Count > 0)
            Boxes(path, windowed, "Desktop full frame, GamePlay 1280x720, software GL under xvfb: game vs bare raylib loops");
    }

    /// <summary>
    /// Draws one box per series at x = its index. Samples outside the 5th to 95th percentile are
    /// not drawn, so a single slow frame does not show here. The list must hold at least one
    /// series, because Max throws on an empty one.
    /// </summary>
    private static void Boxes(string path, List<(string Name, double[] Ms)> series, string title)
    {
        var plot = new Plot();
        var positions = new List<Tick>();
        for (var i = 0; i < series.Count; i++)
        {
            var s = series[i].Ms;
            var box = new Box
            {
                Position = i,
                BoxMin = Stats.Percentile(s, 0.25), BoxMax = Stats.Percentile(s, 0.75),
                WhiskerMin = Stats.Percentile(s, 0.05), WhiskerMax = Stats.Percentile(s, 0.95),
                BoxMiddle = Stats.Median(s),
            };
            plot.Add.Box(box);
            // The tick sits at the box's own x, which puts the series name under it in place of a
            // number.
            positions.Add(new Tick(i, series[i].Name));
        }
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(positions.ToArray());
        // Boxes stand at 0 to Count - 1, so this leaves 0.7 on either side: four series span -0.7
        // to 3.7.
        plot.Axes.SetLimitsX(-0.7, series.Count - 0.3);
        // The scale starts at zero and ends 15% above the tallest whisker, so a whisker ending at
        // 20 ms gives a top of 23 ms.
        plot.Axes.SetLimitsY(0, series.Max(s => Stats.Percentile(s.Ms, 0.95)) * 1.15);
        plot.Title(title);
        plot.YLabel("milliseconds per frame");
        plot.SavePng(path, Width, Height);
    }

    /// <summary>CPU of the idle window per round: the game's menu focused and unfocused, and the bare window.</summary>
    public static void IdleCpu(string path, Report.DesktopResult d)
    {
        // The budget line is a multiple of the bare window's median, so without its rounds there
        // is nothing to compare with. This is also the way out when the desktop part was skipped.
        if (d.IdleBare.Length == 0) return;
        var plot = new Plot();
        var names = new[] { "game menu, focused", "game menu, unfocused", "bare window, 60 fps" };
        var series = new[] { d.IdleFocused, d.IdleUnfocused, d.IdleBare };
        var ticks = new List<Tick>();
        for (var i = 0; i < series.Length; i++)
        {
            // An empty series keeps its slot: x comes from i, so the others stay where they are
            // and the gap has no label.
            if (series[i].Length == 0) continue;
            var bar = plot.Add.Bar(i, Stats.Median(series[i]));
            bar.LegendText = "";
            // All rounds of a series get the bar's x, which stacks the dots in one column and
            // shows the spread around the median.
            var xs = series[i].Select(_ => (double)i).ToArray();
            var dots = plot.Add.ScatterPoints(xs, series[i]);
            dots.Color = Colors.Black;
            ticks.Add(new Tick(i, names[i]));
        }
        // Bare rounds with a median of 10% put the line at 15%. The report's verdict comes from
        // the median of the ratios round by round, so a bar close to the line can fall on the
        // other side of it than the verdict.
        var budget = plot.Add.HorizontalLine(Stats.Median(d.IdleBare) * 1.5);
        budget.LegendText = "budget: 1.5x the bare window";
        budget.LinePattern = LinePattern.Dashed;
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        // The top is 20% above the highest dot or the budget line, whichever is higher. Empty
        // series count as 0 because Max would throw on them.
        plot.Axes.SetLimits(-0.7, series.Length - 0.3, 0, Math.Max(series.Max(x => x.Length == 0 ? 0 : x.Max()), Stats.Median(d.IdleBare) * 1.5) * 1.2);
        plot.Title("CPU of the idle window, share of one core (bars: median of rounds, dots: each round)");
        plot.YLabel("% of one core");
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>Mesh draw calls per GamePlay frame with static batching, and the same frame drawn mesh by mesh.</summary>
    public static void DrawCalls(string path, Report.DesktopResult d)
    {
        // No desktop frames were measured, so no picture is written.
        if (d.Calls.Length == 0) return;
        var plot = new Plot();
        // The samples are plotted in the order they came, numbered from 1.
        var xs = Enumerable.Range(1, d.Calls.Length).Select(i => (double)i).ToArray();
        var line = plot.Add.Scatter(xs, d.Calls);
        line.LegendText = "batched: static scenery per cell and material, vehicle parts per body";
        line.MarkerSize = 0;
        // The mesh by mesh figures can be missing on their own; the batched line is then drawn
        // without a reference or budget.
        if (d.UnbatchedCalls.Length > 0)
        {
            var before = plot.Add.HorizontalLine(Stats.Median(d.UnbatchedCalls));
            before.LegendText = $"every mesh on its own: {Stats.Median(d.UnbatchedCalls):F0}";
            // A median of 400 calls puts the budget at 100, the same quarter that the report's
            // draw call row is judged by.
            var budget = plot.Add.HorizontalLine(Stats.Median(d.UnbatchedCalls) / 4);
            budget.LegendText = "budget: a quarter of that";
            budget.LinePattern = LinePattern.Dashed;
        }
        // Calls has samples by now, but UnbatchedCalls may have none, hence the default of 0 for
        // its maximum.
        plot.Axes.SetLimits(0, xs.Length + 1, 0, Math.Max(d.Calls.Max(), d.UnbatchedCalls.DefaultIfEmpty(0).Max()) * 1.15);
        plot.Title("Draw calls per frame, GamePlay level 1 at 1280x720, driving to the finish");
        plot.XLabel("frame");
        plot.YLabel("mesh draw calls");
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>
    /// Plots what each level left behind when it ended. The peak in the title is the session's own
    /// figure, so it can lie above every plotted point: memory used and given back within a level
    /// shows only there.
    /// </summary>
    public static void SessionMemory(string path, Report.SessionResult s, double idleMb)
    {
        var plot = new Plot();
        // Index counts from 0; one is added so that the first level stands at 1.
        var xs = s.Levels.Select(l => (double)(l.Index + 1)).ToArray();
        var rss = plot.Add.Scatter(xs, s.Levels.Select(l => l.ResidentMb).ToArray());
        rss.LegendText = "resident memory after the level";
        var heap = plot.Add.Scatter(xs, s.Levels.Select(l => l.HeapMb).ToArray());
        heap.LegendText = "managed heap (live and not yet collected)";
        var budget = plot.Add.HorizontalLine(300);
        budget.LegendText = "budget: 300 MB";
        budget.LinePattern = LinePattern.Dashed;
        var idle = plot.Add.HorizontalLine(idleMb);
        idle.LegendText = "idle .NET process";
        idle.LinePattern = LinePattern.Dotted;
        // The vertical range is fixed at 10% over the 300 MB budget, which gives the pictures of
        // different runs one scale. A reading above 330 MB lies outside the picture.
        plot.Axes.SetLimits(0.5, xs.Length + 0.5, 0, 330);
        plot.Title($"Memory over a {xs.Length}-level autoplay session (child process, peak {s.PeakMb:F0} MB)");
        plot.XLabel("levels played");
        plot.YLabel("MB");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>
    /// Compares the speed of each level with that of the whole process, which also pays for
    /// start-up.
    /// </summary>
    public static void SessionSpeed(string path, Report.SessionResult s)
    {
        var plot = new Plot();
        var xs = s.Levels.Select(l => (double)(l.Index + 1)).ToArray();
        // Frames at 60 a second give the simulated seconds, divided by the wall seconds. For
        // example, 3600 frames in 300 ms are 60 s in 0.3 s, a speed of 200.
        var speed = s.Levels.Select(l => l.AllFrames / 60.0 / (l.WallMs / 1000)).ToArray();
        var line = plot.Add.Scatter(xs, speed);
        line.LegendText = "per level: its menus, load, loading panel, driving and panel";
        var whole = plot.Add.HorizontalLine(s.SimSeconds / s.WallSeconds);
        whole.LegendText = $"whole process, start-up and menus included: {s.SimSeconds / s.WallSeconds:F0}";
        whole.LinePattern = LinePattern.Dotted;
        var budget = plot.Add.HorizontalLine(200);
        budget.LegendText = "budget: 200";
        budget.LinePattern = LinePattern.Dashed;
        // Including 200 in the maximum keeps the budget line in view when every level is slower
        // than that.
        plot.Axes.SetLimits(0.5, xs.Length + 0.5, 0, Math.Max(speed.Max(), 200) * 1.15);
        plot.Title($"Headless speed over a {xs.Length}-level autoplay session");
        plot.XLabel("level of the session");
        plot.YLabel("simulated s / wall s");
        plot.ShowLegend(Alignment.LowerRight);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>
    /// Draws two lines from the per-level figures, the repeat loads and the first loads. The ratios
    /// and the warm-up in the same record are not plotted.
    /// </summary>
    public static void LevelLoads(string path, LoadFigures f)
    {
        var plot = new Plot();
        var xs = f.Levels.Select(l => (double)l.Level).ToArray();
        var again = plot.Add.Scatter(xs, f.Levels.Select(l => l.AgainMs).ToArray());
        again.LegendText = "after its first (the plan kept)";
        var first = plot.Add.Scatter(xs, f.Levels.Select(l => l.FirstMs).ToArray());
        first.LegendText = "its first in the process (the plan built)";
        var budget = plot.Add.HorizontalLine(50);
        budget.LegendText = "budget: 50 ms";
        budget.LinePattern = LinePattern.Dashed;
        // The x range assumes levels numbered from 1 without gaps. The top is at least 60 ms, so
        // the 50 ms line is visible even when all loads are short.
        plot.Axes.SetLimits(0.5, xs.Length + 0.5, 0, Math.Max(60, f.Levels.Max(l => l.FirstMs) * 1.15));
        plot.Title("Gameplay load per level, headless (the swap frame and the start frame)");
        plot.XLabel("level");
        plot.YLabel("ms");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }
}
