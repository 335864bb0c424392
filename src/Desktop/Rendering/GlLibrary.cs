using System.Runtime.InteropServices;
using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// The few GL calls the window library does not pass on, taken from the system's GL library by
/// name (they are in every GL since 1.0, so it exports them). They act on the window's context,
/// on its thread. Where the library cannot be reached they are missing, and the callers do
/// without them.
/// </summary>
public static unsafe class GlLibrary
{
    private static readonly IntPtr s_library = Load();

    /// <summary>glTexParameteri(target, name, value), or null.</summary>
    public static delegate* unmanaged<int, int, int, void> TexParameteri { get; } = (delegate* unmanaged<int, int, int, void>)Export("glTexParameteri");

    private static readonly delegate* unmanaged<void> s_finish = (delegate* unmanaged<void>)Export("glFinish");

    /// <summary>Waits until the GL has carried out everything asked of it so far (nothing, without the library).</summary>
    public static void Finish()
    {
        if (s_finish is not null)
            s_finish();
    }

    private static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library))
                return library;
        }

        Log.Info("The system's GL library could not be opened; fonts go up as grey and alpha.");
        return IntPtr.Zero;
    }

    private static IntPtr Export(string name) =>
        s_library != IntPtr.Zero && NativeLibrary.TryGetExport(s_library, name, out IntPtr function) ? function : IntPtr.Zero;
}
