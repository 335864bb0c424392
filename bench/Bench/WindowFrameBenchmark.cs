using KelvoChase.Desktop.Hosting;
using System.Diagnostics;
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
        string? root = RepositoryRoot();
        if (root is null)
        {
            Console.WriteLine("the repository (KelvoChase.sln) was not found above the benchmark; nothing measured");
            return;
        }

        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        string game = Path.Combine(root, "src", "Desktop", "bin", configuration, "net10.0", "KelvoChase.dll");
        string bare = Path.Combine(root, "bench", "BareRaylib", "bin", configuration, "net10.0", "KelvoChase.BareRaylib.dll");
        foreach (string program in new[] { game, bare })
        {
            if (!File.Exists(program))
            {
                Console.WriteLine($"{program} is not built (dotnet build -c {configuration}); nothing measured");
                return;
            }
        }

        if (XvfbDisplay.FindXvfb() is null)
        {
            Console.WriteLine("Xvfb is not installed (apt-get install xvfb); nothing measured");
            return;
        }

        using XvfbDisplay display = XvfbDisplay.Start(Width, Height);

        string work = Path.Combine(Path.GetTempPath(), "kelvo-window-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            string gameTimes = Path.Combine(work, "game.txt");
            if (!RunProgram(display.Display, game, "--autopilot", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--size", $"{Width}x{Height}",
                    "--frame-times", gameTimes, "--data-dir", Path.Combine(work, "data")))
                return;
            Figures g = Figures.Read(gameTimes);

            string bareTimes = Path.Combine(work, "bare.txt");
            if (!RunProgram(display.Display, bare, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--meshes", g.Renderers.ToString(CultureInfo.InvariantCulture),
                    "--triangles", g.Triangles.ToString(CultureInfo.InvariantCulture), "--frame-times", bareTimes))
                return;
            Figures b = Figures.Read(bareTimes);

            double ratio = g.MedianMs / b.MedianMs;
            Console.WriteLine($"{Frames} frames at {Width}x{Height} on {display.Display}; the game drew {g.Renderers} renderers and {g.Triangles:N0} triangles a frame on average");
            Console.WriteLine($"game (autopilot run)   median {g.MedianMs,7:F2} ms  ({1000.0 / g.MedianMs,6:F1} fps)  p95 {g.P95Ms,7:F2} ms");
            Console.WriteLine($"bare raylib, same load median {b.MedianMs,7:F2} ms  ({1000.0 / b.MedianMs,6:F1} fps)  p95 {b.P95Ms,7:F2} ms");
            Console.WriteLine($"ratio game / bare      {ratio,7:F2}   (goal: at most {RatioGoal:F2}) {(ratio <= RatioGoal ? "met" : "MISSED")}");
            Console.WriteLine($"frame goal             {FrameGoalMs,7:F2} ms (60 fps) {(g.MedianMs <= FrameGoalMs ? "met" : "MISSED")}");
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static bool RunProgram(string display, string program, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            Console.WriteLine($"{Path.GetFileName(program)} did not finish within ten minutes; nothing measured");
            return false;
        }

        if (process.ExitCode != 0)
        {
            Console.WriteLine($"{Path.GetFileName(program)} exited with {process.ExitCode}; nothing measured:\n{stdout.Result}{stderr.Result}");
            return false;
        }

        return true;
    }

    private static string? RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KelvoChase.sln")))
                return dir.FullName;
        }

        return null;
    }

    /// <summary>The figures of one frame-times file: "milliseconds renderers [triangles]" a line.</summary>
    private sealed record Figures(double MedianMs, double P95Ms, int Renderers, long Triangles)
    {
        public static Figures Read(string path)
        {
            var times = new List<double>();
            long renderers = 0, triangles = 0;
            foreach (string line in File.ReadLines(path))
            {
                string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 2)
                    continue;
                times.Add(double.Parse(parts[0], CultureInfo.InvariantCulture));
                renderers += long.Parse(parts[1], CultureInfo.InvariantCulture);
                if (parts.Length > 2)
                    triangles += long.Parse(parts[2], CultureInfo.InvariantCulture);
            }

            times.Sort();
            int n = Math.Max(times.Count, 1);
            return new Figures(
                times.Count == 0 ? 0 : times[times.Count / 2],
                times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)(times.Count * 0.95))],
                (int)(renderers / n),
                triangles / n);
        }
    }
}
