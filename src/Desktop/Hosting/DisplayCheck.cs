using System.Runtime.InteropServices;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is started: on
/// Linux it crashes the whole process, rather than failing, when there is no display to reach.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>
    /// Null when a display is there, else why there is none. The test connection is handed
    /// back open (<paramref name="held"/>, to <see cref="Release"/> once the window is up): an X
    /// server whose last client leaves resets itself, and a window opened during that reset fails.
    /// </summary>
    public static string? Problem(out IntPtr held)
    {
        held = IntPtr.Zero;
        if (!OperatingSystem.IsLinux())
            return null;
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(wayland) ? "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)" : null;

        try
        {
            held = XOpenDisplay(IntPtr.Zero);
            return held == IntPtr.Zero ? $"the X display '{x11}' cannot be reached" : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library (libX11.so.6) could not be loaded: {e.Message}";
        }
    }

    /// <summary>Closes a test connection from <see cref="Problem"/>.</summary>
    public static void Release(IntPtr held)
    {
        if (held != IntPtr.Zero)
            _ = XCloseDisplay(held);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
