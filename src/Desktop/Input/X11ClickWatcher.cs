using System.Runtime.InteropServices;
using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Desktop.Input;

/// <summary>
/// Counts the left button's presses and releases as the X server sends them, through the
/// input extension's raw events on a connection of our own. The window library keeps only
/// whether the button is down at each frame, so a press and release that reach it in one
/// poll (a touchpad's tap comes that way) leave no trace there; these counts still hold them.
/// Where there is no X server or no input extension it counts nothing and says so once.
/// </summary>
public sealed partial class X11ClickWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    private const int EventSize = 192;

    private readonly IntPtr _display;
    private readonly IntPtr _event;
    private readonly int _opcode;

    public X11ClickWatcher()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
            return;
        try
        {
            _display = XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero)
                return;
            if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0 || !Select())
            {
                Log.Info("The X server has no raw input events; a click quicker than a frame may be missed.");
                XCloseDisplay(_display);
                _display = IntPtr.Zero;
                return;
            }

            _event = Marshal.AllocHGlobal(EventSize);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"Raw input events are not available ({e.Message}); a click quicker than a frame may be missed.");
            _display = IntPtr.Zero;
        }
    }

    /// <summary>The left button's presses and releases since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        if (_display == IntPtr.Zero)
            return (0, 0);
        int presses = 0, releases = 0;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode || XGetEventData(_display, _event) == 0)
                continue;
            int type = Marshal.ReadInt32(_event, 36);
            IntPtr data = Marshal.ReadIntPtr(_event, 48);
            // XIRawEvent: after the common header and the time come the device, the source and the button.
            if (data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == LeftButton)
            {
                if (type == RawButtonPress)
                    presses++;
                else if (type == RawButtonRelease)
                    releases++;
            }

            XFreeEventData(_display, _event);
        }

        return (presses, releases);
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
            XCloseDisplay(_display);
        if (_event != IntPtr.Zero)
            Marshal.FreeHGlobal(_event);
    }

    private unsafe bool Select()
    {
        // 2.1 and later deliver raw events during the press's own grab too, so the release is seen.
        int major = 2, minor = 2;
        if (XIQueryVersion(_display, ref major, ref minor) != 0)
            return false;
        byte* mask = stackalloc byte[4];
        mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var eventMask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = (IntPtr)mask };
        int status = XISelectEvents(_display, XDefaultRootWindow(_display), ref eventMask, 1);
        XFlush(_display);
        return status == 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
