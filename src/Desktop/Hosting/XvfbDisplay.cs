using System.Diagnostics;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// A private virtual X display (Xvfb) on a free display number, for the window tests and the
/// window benchmark; stopped when disposed.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _server;

    private XvfbDisplay(string display, Process? server)
    {
        Display = display;
        _server = server;
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Display { get; }

    public static string? FindXvfb()
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        foreach (string dir in path.Split(Path.PathSeparator).Append("/usr/bin"))
        {
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }

    /// <summary>Starts Xvfb when it is installed, else uses the display already set.</summary>
    public static XvfbDisplay Start(int width = 1280, int height = 720)
    {
        string? xvfb = FindXvfb();
        if (xvfb is null)
            return new XvfbDisplay(Environment.GetEnvironmentVariable("DISPLAY")!, null);

        // Xvfb picks a free display number itself and writes it once it listens: several
        // servers started at once (tests side by side) never race for one number.
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        Process server = Process.Start(start)!;
        server.BeginErrorReadLine();
        Task<string?> number = server.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(number.Result, out int display) && !server.HasExited)
            return new XvfbDisplay($":{display}", server);
        if (!server.HasExited)
            server.Kill();
        server.Dispose();
        throw new InvalidOperationException("Xvfb could not be started: it named no display within 10 seconds.");
    }

    public void Dispose()
    {
        if (_server is null)
            return;
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server.Dispose();
    }
}
