using System.ComponentModel;
using System.Diagnostics;
using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Opens an address with the system's opener (xdg-open on Linux, open on macOS, explorer on
/// Windows). The opener is started directly, with the address as its one argument: no shell
/// sees the address, so nothing in it can become a command. The engine hands over only
/// addresses it has already checked to be http or https (<see cref="Engine.Hosting.Application.OpenUrl"/>).
/// </summary>
public static class SystemBrowser
{
    /// <summary>The program that opens addresses on this system.</summary>
    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer.exe"
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";

    /// <summary>What <see cref="Open(string)"/> starts for <paramref name="url"/>.</summary>
    public static ProcessStartInfo StartInfo(string url, string? opener = null)
    {
        var start = new ProcessStartInfo(opener ?? Opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }

    public static void Open(string url) => Open(url, Opener);

    /// <summary>Starts <paramref name="opener"/> for <paramref name="url"/>; a missing opener is logged, never thrown.</summary>
    public static void Open(string url, string opener)
    {
        try
        {
            using Process? _ = Process.Start(StartInfo(url, opener));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"No browser could be started for {url} ({opener}: {e.Message}).");
        }
    }
}
