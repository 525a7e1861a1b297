using System.Diagnostics;
using Cinder.Engine;

namespace Cinder.Bench;

/// <summary>
/// The automatic player for a given number of simulated minutes, with the frame split into update
/// and draw and the collections counted:
/// <c>Cinder.Bench battle-probe [minutes] [fps]</c>. The quick loop for finding where a frame goes.
/// </summary>
public static class BattleProbe
{
    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 10;
        int fps = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 60;
        // "ab": draw time with the widget fills kept (A) and filled afresh (B), taking turns every 300 frames.
        bool ab = args.Length > 2 && args[2] == "ab";
        var abDraw = new double[2];
        int frames = (int)(fps * 60 * minutes);
        var r = BattleScenario.AiRun(fps, frames, out var split,
            ab ? b => Cinder.Engine.Widgets.UIGeometry.KeepWidgetFills = !b : null, ab ? abDraw : null);
        Cinder.Engine.Widgets.UIGeometry.KeepWidgetFills = true;
        if (ab) Console.WriteLine($"draw ms/frame: kept fills {abDraw[0] / (frames / 2.0):F4}, fresh fills {abDraw[1] / (frames / 2.0):F4}");
        Measure.Print($"Automatic player, {minutes:F1} simulated minutes at {fps} frames/s", [r]);
        Console.WriteLine();
        Console.WriteLine($"update {split.UpdateMs:F4} ms/frame, draw {split.DrawMs:F4} ms/frame; collections gen0 {split.Gen0}, gen1 {split.Gen1}, gen2 {split.Gen2}");
        return 0;
    }
}

/// <summary>Where the frames of a run went.</summary>
public readonly record struct FrameSplit(double UpdateMs, double DrawMs, int Gen0, int Gen1, int Gen2);
