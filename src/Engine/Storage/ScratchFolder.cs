namespace KelvoChase.Engine.Storage;

/// <summary>
/// A data folder of its own under the system's temporary folder, for a session that must keep
/// nothing (a check, a preview, a render): made at once, removed with everything in it when
/// disposed. A folder that cannot be removed (a file still open elsewhere) is left behind quietly.
/// Files written into it with <see cref="AtomicFile"/> are not forced to the disk: they are gone
/// with the folder, and waiting for the disk is most of what a write costs, more so with many
/// sessions at once.
/// </summary>
public sealed class ScratchFolder : IDisposable
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> s_open = new(StringComparer.Ordinal);

    public ScratchFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        s_open[Path + System.IO.Path.DirectorySeparatorChar] = 0;
    }

    public string Path { get; }

    /// <summary>Whether <paramref name="fullPath"/> lies inside a scratch folder that is still in use.</summary>
    internal static bool Holds(string fullPath)
    {
        if (s_open.IsEmpty)
            return false;
        // Enumerated as it stands: the Keys property would take every lock of the dictionary.
        foreach (KeyValuePair<string, byte> open in s_open)
        {
            if (fullPath.StartsWith(open.Key, StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    public void Dispose()
    {
        s_open.TryRemove(Path + System.IO.Path.DirectorySeparatorChar, out _);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
