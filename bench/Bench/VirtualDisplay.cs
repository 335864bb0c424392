/*
 * Launches an Xvfb server as a child process and returns an object that owns it. The factory walks
 * display numbers, skips those with a lock or socket file, and returns once the new server's
 * socket appears. Clients take Name as DISPLAY and should finish before disposal, which kills the
 * server.
 */
using System.Diagnostics;

namespace KelvoChase.Bench;

/// <summary>A private Xvfb display for the window benchmark, on a free display number; stopped on dispose.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process m_Server;

    private VirtualDisplay(string name, Process server)
    {
        Name = name;
        m_Server = server;
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>Null (with the reason on the console) when Xvfb is missing or will not start.</summary>
    public static VirtualDisplay? Start(int width, int height)
    {
        const string xvfb = "/usr/bin/Xvfb";
        if (!File.Exists(xvfb))
        {
            Console.WriteLine("Xvfb is not installed; the window benchmark needs it.");
            return null;
        }

        // The process id spreads concurrent benchmarks over different starting numbers: id 1234
        // gives 1234 % 50 = 34, so the search runs from 234 to 399.
        for (int number = 200 + Environment.ProcessId % 50; number < 400; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
                continue;
            var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string arg in new[] { $":{number}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(arg);
            Process server = Process.Start(start)!;
            // Both redirected pipes are drained, as a server filling one would block.
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var wait = Stopwatch.StartNew();
            // An early exit, as when another process takes the number first, ends the wait at once
            // and the next number is tried.
            while (wait.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                    return new VirtualDisplay($":{number}", server);
                Thread.Sleep(50);
            }

            if (!server.HasExited)
                server.Kill();
            server.Dispose();
        }

        Console.WriteLine("Xvfb could not be started on any display number.");
        return null;
    }

    public void Dispose()
    {
        if (!m_Server.HasExited)
        {
            m_Server.Kill();
            m_Server.WaitForExit(5000);
        }

        m_Server.Dispose();
    }
}
