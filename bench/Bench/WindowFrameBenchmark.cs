using KelvoChase.Desktop.Hosting;
using System.Globalization;

namespace KelvoChase.Bench;

/// <summary>
/// The game in its window under Xvfb (Mesa's software GL): a 60-second autopilot run at
/// 1280x720, one 1/60 s step a frame drawn as fast as it can be, beside our bare raylib program
/// drawing a street of the same number of meshes and triangles with the same shader. Prints
/// both median frame times and their ratio against the goals: 60 frames a second or better,
/// and within 1.25 times the bare program.
/// </summary>
public static class WindowFrameBenchmark
{
    public const int Frames = 3600;
    public const int Width = 1280;
    public const int Height = 720;
    public const double FrameGoalMs = 1000.0 / 60.0;
    public const double RatioGoal = 1.25;

    public static void Run()
    {
        if (WindowPrograms.Find() is not { } programs)
            return;

        using XvfbDisplay display = XvfbDisplay.Start(Width, Height);
        WindowPrograms.InWorkFolder(work =>
        {
            string gameTimes = Path.Combine(work, "game.txt");
            if (!WindowPrograms.Run(display.Display, programs.Game, "--autopilot", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--size", $"{Width}x{Height}",
                    "--frame-times", gameTimes, "--data-dir", Path.Combine(work, "data")))
                return;
            Figures g = Figures.Of(FrameTimesFile.Read(gameTimes));

            string bareTimes = Path.Combine(work, "bare.txt");
            if (!WindowPrograms.Run(display.Display, programs.Bare, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--meshes", g.Renderers.ToString(CultureInfo.InvariantCulture),
                    "--triangles", g.Triangles.ToString(CultureInfo.InvariantCulture), "--frame-times", bareTimes))
                return;
            Figures b = Figures.Of(FrameTimesFile.Read(bareTimes));

            double ratio = g.MedianMs / b.MedianMs;
            Console.WriteLine($"{Frames} frames at {Width}x{Height} on {display.Display}; the game drew {g.Renderers} renderers and {g.Triangles:N0} triangles a frame on average");
            Console.WriteLine($"game (autopilot run)   median {g.MedianMs,7:F2} ms  ({1000.0 / g.MedianMs,6:F1} fps)  p95 {g.P95Ms,7:F2} ms");
            Console.WriteLine($"bare raylib, same load median {b.MedianMs,7:F2} ms  ({1000.0 / b.MedianMs,6:F1} fps)  p95 {b.P95Ms,7:F2} ms");
            Console.WriteLine($"ratio game / bare      {ratio,7:F2}   (goal: at most {RatioGoal:F2}) {(ratio <= RatioGoal ? "met" : "MISSED")}");
            Console.WriteLine($"frame goal             {FrameGoalMs,7:F2} ms (60 fps) {(g.MedianMs <= FrameGoalMs ? "met" : "MISSED")}");
        });
    }

    /// <summary>The median and p95 frame of a run, and what it drew on average.</summary>
    private sealed record Figures(double MedianMs, double P95Ms, int Renderers, long Triangles)
    {
        public static Figures Of(FrameTimesFile file)
        {
            IReadOnlyList<FrameLine> frames = file.Frames;
            int n = Math.Max(frames.Count, 1);
            return new Figures(
                FrameTimesFile.Quantile(frames.Select(static f => f.Ms), 0.5),
                FrameTimesFile.Quantile(frames.Select(static f => f.Ms), 0.95),
                (int)(frames.Sum(static f => (long)f.Renderers) / n),
                frames.Sum(static f => f.Triangles) / n);
        }
    }
}
