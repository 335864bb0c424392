using System.Globalization;

namespace KelvoChase.Engine.Storage;

/// <summary>
/// Writes a whole file so that a crash or a full disk never leaves it half written: the bytes
/// go to a temporary file in the same folder, are flushed to disk, and the temporary file then
/// replaces the target in one rename. Optionally the previous file is kept as a backup, which is
/// replaced the same way, so at every moment the target or the backup holds a whole record.
/// In a <see cref="ScratchFolder"/> the rename still makes the write whole, but nothing waits for
/// the disk: the folder does not outlive its session.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temp = TempPathFor(full);
        string? backupTemp = backupPath is null ? null : TempPathFor(Path.GetFullPath(backupPath));
        bool durable = !ScratchFolder.Holds(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, durable ? FileOptions.WriteThrough : FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: durable);
            }

            if (backupPath is not null && File.Exists(full))
            {
                // Copied beside the backup first: a copy cut short (a kill, a full disk) must
                // never stand where the previous good backup was.
                CopyFlushed(full, backupTemp!, durable);
                File.Move(backupTemp!, backupPath, overwrite: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            TryDelete(temp);
            if (backupTemp is not null)
                TryDelete(backupTemp);
        }
    }

    public static void WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), backupPath);

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> (and of its backup)
    /// left behind when their process was killed before the rename. Files of a process that is
    /// still running are left alone: they may be in the middle of a write.
    /// </summary>
    public static void DeleteLeftovers(string path, string? backupPath = null)
    {
        DeleteLeftoversOf(Path.GetFullPath(path));
        if (backupPath is not null)
            DeleteLeftoversOf(Path.GetFullPath(backupPath));
    }

    private static void DeleteLeftoversOf(string full)
    {
        string folder = Path.GetDirectoryName(full)!;
        string prefix = $".{Path.GetFileName(full)}.";
        string[] candidates;
        try
        {
            if (!Directory.Exists(folder))
                return;
            candidates = Directory.GetFiles(folder, prefix + "*" + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (string candidate in candidates)
        {
            string name = Path.GetFileName(candidate);
            string pidText = name[prefix.Length..^TempSuffix.Length];
            if (!int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
                continue;
            if (pid == Environment.ProcessId || IsRunning(pid))
                continue;
            TryDelete(candidate);
        }
    }

    private static string TempPathFor(string full) =>
        Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}{TempSuffix}");

    private static void CopyFlushed(string from, string to, bool durable)
    {
        using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var target = new FileStream(to, FileMode.Create, FileAccess.Write, FileShare.None, 4096, durable ? FileOptions.WriteThrough : FileOptions.None);
        source.CopyTo(target);
        target.Flush(flushToDisk: durable);
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
