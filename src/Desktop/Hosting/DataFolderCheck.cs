namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Whether a data folder can hold the save, preferences and log: it is made if missing, and a
/// file is written in it and removed. Says why not in words a player can act on.
/// </summary>
public static class DataFolderCheck
{
    /// <summary>Null when the folder can be used, else the reason it cannot.</summary>
    public static string? Problem(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
            return "no folder was given (the path is empty)";
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the path is not valid ({e.Message})";
        }

        if (File.Exists(full))
            return "it is a file, not a folder";
        for (string? parent = Path.GetDirectoryName(full); parent is not null; parent = Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent))
                return $"{parent} is a file, not a folder";
            if (Directory.Exists(parent))
                break;
        }

        try
        {
            Directory.CreateDirectory(full);
        }
        catch (PathTooLongException)
        {
            return "the path is too long";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (TooLong(full))
                return "the path is too long";
            string? parent = Path.GetDirectoryName(full);
            while (parent is not null && !Directory.Exists(parent))
                parent = Path.GetDirectoryName(parent);
            return parent is null ? $"it cannot be made ({e.Message})" : $"no folder can be made in {parent} ({e.Message})";
        }

        string probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"files cannot be written in it ({e.Message})";
        }
    }

    /// <summary>Linux allows 255 bytes a name and 4095 a path.</summary>
    private static bool TooLong(string path) =>
        System.Text.Encoding.UTF8.GetByteCount(path) >= 4096
        || path.Split('/').Any(static part => System.Text.Encoding.UTF8.GetByteCount(part) > 255);
}
