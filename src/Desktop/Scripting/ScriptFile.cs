using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace KelvoChase.Desktop.Scripting;

/// <summary>
/// Reads a script file, refusing what cannot be one: a script is a short text file, so a device
/// (read until memory runs out), a named pipe (whose opening waits for a writer forever) or a
/// file over <see cref="MaxBytes"/> is refused with the reason.
/// </summary>
public static partial class ScriptFile
{
    /// <summary>As for settings.json: far above any script, far below trouble.</summary>
    public const long MaxBytes = 1024 * 1024;

    public static bool TryRead(string path, out string text, out string? reason)
    {
        text = string.Empty;
        reason = null;
        try
        {
            if (Directory.Exists(path))
            {
                reason = "it is a folder, not a file";
                return false;
            }

            var info = new FileInfo(path);
            if (!info.Exists)
            {
                reason = "there is no such file";
                return false;
            }

            if (info.Length > MaxBytes)
            {
                reason = $"it is {info.Length} bytes, more than the {MaxBytes / 1024 / 1024} MB a script may have";
                return false;
            }

            using FileStream stream = Open(path);
            if (!stream.CanSeek)
            {
                reason = "it is not a regular file (a pipe or a socket)";
                return false;
            }

            byte[] buffer = new byte[info.Length + 1];
            int read = 0;
            int got;
            while (read < buffer.Length && (got = stream.Read(buffer, read, buffer.Length - read)) > 0)
                read += got;

            // A regular file gives what its size says; a device says 0 and gives without end.
            if (read > info.Length)
            {
                reason = "it is not a regular file (a device)";
                return false;
            }

            text = new UTF8Encoding(false).GetString(buffer, 0, read);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return false;
        }
    }

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

        // Without O_NONBLOCK the opening of a named pipe waits for a writer that never comes.
        int flags = OperatingSystem.IsLinux() ? LinuxNonBlock : BsdNonBlock;
        int fd = open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string message = Marshal.GetPInvokeErrorMessage(errno);
            if (errno == Eacces)
                throw new UnauthorizedAccessException(message);
            throw new IOException(message);
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }

    private const int LinuxNonBlock = 0x800;
    private const int BsdNonBlock = 0x4;
    private const int Eacces = 13;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
