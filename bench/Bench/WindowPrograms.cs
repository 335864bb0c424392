/*
 * Locates the two built programs and runs them as child processes for the window benchmarks. Find
 * comes first: it climbs to the repository root, derives both assembly paths from it and returns
 * null unless both exist and Xvfb is found. Callers then pass those paths to Run, usually inside
 * InWorkFolder, whose temporary folder holds the files a measurement writes. Failures of a run
 * come back as false with a console message, so callers simply stop.
 */
using System.Diagnostics;
using KelvoChase.Desktop.Hosting;

namespace KelvoChase.Bench;

/// <summary>The game and the bare raylib program as built beside the benchmark, run as programs on a private display.</summary>
public sealed class WindowPrograms
{
    private WindowPrograms(string root, string game, string bare)
    {
        Root = root;
        Game = game;
        Bare = bare;
    }

    public string Root { get; }

    public string Game { get; }

    public string Bare { get; }

    /// <summary>Both programs, built in the benchmark's own configuration, and Xvfb to show them; null after saying what is missing.</summary>
    public static WindowPrograms? Find()
    {
        string? root = RepositoryRoot();
        if (root is null)
        {
            Console.WriteLine("the repository (KelvoChase.sln) was not found above the benchmark; nothing measured");
            return null;
        }

        // The benchmark's own output path decides: a base directory of
        // /repo/bench/Bench/bin/Release/net10.0/ contains /Release/ and selects Release builds;
        // without that segment it is Debug.
        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        string game = Path.Combine(root, "src", "Desktop", "bin", configuration, "net10.0", "KelvoChase.dll");
        string bare = Path.Combine(root, "bench", "BareRaylib", "bin", configuration, "net10.0", "KelvoChase.BareRaylib.dll");
        foreach (string program in new[] { game, bare })
        {
            if (!File.Exists(program))
            {
                Console.WriteLine($"{program} is not built (dotnet build -c {configuration}); nothing measured");
                return null;
            }
        }

        if (XvfbDisplay.FindXvfb() is null)
        {
            Console.WriteLine("Xvfb is not installed (apt-get install xvfb); nothing measured");
            return null;
        }

        return new WindowPrograms(root, game, bare);
    }

    /// <summary>Runs a program to its end on the display; false, after saying why, when it failed or hung.</summary>
    public static bool Run(string display, string program, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using Process process = Process.Start(start)!;
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and never exit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            // The whole tree is killed so that processes started by the program do not outlive it
            // on the display.
            process.Kill(entireProcessTree: true);
            Console.WriteLine($"{Path.GetFileName(program)} did not finish within ten minutes; nothing measured");
            return false;
        }

        if (process.ExitCode != 0)
        {
            // Output is shown only on failure; Result waits for each pipe to reach its end.
            Console.WriteLine($"{Path.GetFileName(program)} exited with {process.ExitCode}; nothing measured:\n{stdout.Result}{stderr.Result}");
            return false;
        }

        return true;
    }

    /// <summary>A folder of its own for one measurement, removed afterwards.</summary>
    public static void InWorkFolder(Action<string> measure)
    {
        // The GUID keeps simultaneous measurements out of each other's folders.
        string work = Path.Combine(Path.GetTempPath(), "kelvo-window-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            measure(work);
        }
        finally
        {
            try
            {
                // This runs even when the measurement throws; an IOException from the deletion is
                // swallowed, leaving the folder behind without hiding the measurement's outcome.
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string? RepositoryRoot()
    {
        // Climbs from the benchmark's output folder towards the file system root, where Parent is
        // null, and stops at the nearest folder holding the solution file.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KelvoChase.sln")))
                return dir.FullName;
        }

        return null;
    }
}
