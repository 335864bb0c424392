using System.Runtime.InteropServices;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is started: on
/// Linux it crashes the whole process, rather than failing, when there is no display to reach.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a display is there, else why there is none.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(wayland) ? "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)" : null;

        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return $"the X display '{x11}' cannot be reached";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library (libX11.so.6) could not be loaded: {e.Message}";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
