using KelvoChase.Desktop.Hosting;

namespace KelvoChase.Desktop.Tests;

/// <summary>Runs the real program in a window on a virtual display and looks at what it drew.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kc-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void The_title_screen_renders_into_a_screenshot_in_a_folder_that_did_not_exist()
    {
        string shot = Path.Combine(_dir, "shots", "deeper", "title.png");
        string data = Path.Combine(_dir, "data");
        using XvfbDisplay display = XvfbDisplay.Start();

        (int code, string output) = RunProgram(display.Display, "--screenshot", shot, "--frames", "30", "--data-dir", data);

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        PngReader.Picture picture = PngReader.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        int colours = ColoursIn(picture);
        Assert.True(colours > 50, $"the screenshot has only {colours} colours");
        // A real scene, not a cleared screen: the top and the bottom of the picture differ.
        Assert.NotEqual(picture.At(640, 5), picture.At(640, 700));
        Assert.True(File.Exists(Path.Combine(data, "kelvo-chase.log")));
    }

    [WindowFact]
    public void The_autopilot_window_draws_straight_to_the_screen_and_writes_a_line_of_figures_a_frame()
    {
        string times = Path.Combine(_dir, "figures", "times.txt");
        using XvfbDisplay display = XvfbDisplay.Start();

        (int code, string output) = RunProgram(display.Display, "--autopilot", "--frames", "240", "--frame-times", times, "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        string[] lines = File.ReadAllLines(times);
        // The start to the first frame, then a line a frame.
        Assert.StartsWith("# start-up ", lines[0]);
        Assert.True(double.Parse(lines[0]["# start-up ".Length..], System.Globalization.CultureInfo.InvariantCulture) > 0, lines[0]);
        Assert.Equal(241, lines.Length);
        string[] last = lines[^1].Split(' ');
        Assert.Equal(5, last.Length);
        Assert.True(double.Parse(last[0], System.Globalization.CultureInfo.InvariantCulture) > 0);
        // Where the game was: the autopilot leaves the loadout for a run within these frames.
        Assert.Contains(last[1].Split('/')[0], new[] { "Loadout", "Game" });
        // By then the loadout's stand and rider are drawn, through the stand's own camera.
        Assert.True(int.Parse(last[2], System.Globalization.CultureInfo.InvariantCulture) > 5, lines[^1]);
        Assert.True(long.Parse(last[3], System.Globalization.CultureInfo.InvariantCulture) > 100, lines[^1]);
    }

    [WindowFact]
    public void A_window_script_presses_through_the_window_and_saves_what_it_shows()
    {
        string script = Path.Combine(_dir, "steps.txt");
        string shot = Path.Combine(_dir, "shots", "welcome.png");
        Directory.CreateDirectory(_dir);
        string first = Path.Combine(_dir, "shots", "title.png");
        File.WriteAllText(script, $"screenshot {first}\npress Start\nwait-until Accept 20\npress Accept\nwait-until Start the tutorial 20\nexpect Welcome, rider!\nscreenshot {shot}\n");
        using XvfbDisplay display = XvfbDisplay.Start();

        (int code, string output) = RunProgram(display.Display, "script", script, "--window", "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Equal(7, output.Split('\n').Count(static l => l.StartsWith("{\"line\"", StringComparison.Ordinal) && l.Contains("\"ok\":true", StringComparison.Ordinal)));
        PngReader.Picture picture = PngReader.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // A screenshot as the very first step waits for the first frame instead of saving a blank picture.
        Assert.True(ColoursIn(PngReader.Read(first)) > 50, "the first step's screenshot is blank");
    }

    private static (int Code, string Output) RunProgram(string display, params string[] args)
    {
        ChildProgram.Outcome outcome = ChildProgram.Run(new Dictionary<string, string?> { ["DISPLAY"] = display }, args);
        return (outcome.Code, outcome.Output + outcome.Errors);
    }

    private static int ColoursIn(PngReader.Picture picture)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < picture.Height; y += 7)
        {
            for (int x = 0; x < picture.Width; x += 7)
                colours.Add(picture.At(x, y));
        }

        return colours.Count;
    }
}
