namespace KelvoChase.Engine.Storage;

/// <summary>
/// Writes a whole file so that a crash or a full disk never leaves it half written: the bytes
/// go to a temporary file in the same folder, are flushed to disk, and the temporary file then
/// replaces the target in one rename. Optionally the previous file is kept as a backup.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (backupPath is not null && File.Exists(full))
                File.Copy(full, backupPath, overwrite: true);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
                TryDelete(temp);
        }
    }

    public static void WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), backupPath);

    private static void TryDelete(string path)
    {
        try
        {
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
