using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Replays;

/// <summary>
/// Where replays are kept, in the data folder's replays/: the last run's (one file, the one
/// before it removed), and one for each line of the local table, named by its score and name so
/// the table itself (in the save) needs no change. A file that cannot be written costs the replay
/// only, never the run: it is logged and the game goes on.
/// </summary>
public sealed class ReplayShelf
{
    public const string k_FolderName = "replays";
    private const string k_LastRunPrefix = "run-";
    private const string k_BestPrefix = "best-";

    private readonly string? m_Folder;

    /// <summary>A shelf in <paramref name="folder"/>; null keeps nothing on disk (a re-play for checking).</summary>
    public ReplayShelf(string? folder) => m_Folder = folder;

    /// <summary>The file of the last run kept, or null.</summary>
    public string? lastRunPath { get; private set; }

    /// <summary>The last run's replay, kept or not.</summary>
    public Replay? lastRun { get; private set; }

    public void KeepLastRun(Replay replay)
    {
        lastRun = replay;
        if (m_Folder is null)
            return;
        string name = k_LastRunPrefix + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ReplayFile.k_Extension;
        string path = Path.Combine(m_Folder, name);
        if (!TryWrite(path, replay))
            return;
        lastRunPath = path;
        foreach (string old in Files(k_LastRunPrefix))
        {
            if (!string.Equals(old, path, StringComparison.Ordinal))
                TryDelete(old);
        }
    }

    /// <summary>
    /// Keeps <paramref name="replay"/> for its line of <paramref name="table"/> if it made one,
    /// and removes the files of lines the table no longer has.
    /// </summary>
    public void KeepForTable(IReadOnlyList<HighscoreEntry> table, Replay? replay)
    {
        if (m_Folder is null)
            return;
        if (replay is not null)
        {
            for (int i = 0; i < table.Count; i++)
            {
                if (table[i].score == replay.outcome.score && table[i].name == replay.nameplate)
                {
                    TryWrite(PathFor(table[i]), replay);
                    break;
                }
            }
        }

        var wanted = new HashSet<string>(table.Select(PathFor), StringComparer.Ordinal);
        foreach (string file in Files(k_BestPrefix))
        {
            if (!wanted.Contains(file))
                TryDelete(file);
        }
    }

    /// <summary>The replay file of a line of the local table, or null when there is none.</summary>
    public string? FindForEntry(HighscoreEntry entry)
    {
        if (m_Folder is null)
            return null;
        string path = PathFor(entry);
        return File.Exists(path) ? path : null;
    }

    private string PathFor(HighscoreEntry entry)
    {
        // The name may hold anything a nameplate can: the file's name carries a digest of it instead.
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(entry.name ?? string.Empty));
        string name = string.Create(CultureInfo.InvariantCulture, $"{k_BestPrefix}{entry.score}-{Convert.ToHexStringLower(digest, 0, 6)}{ReplayFile.k_Extension}");
        return Path.Combine(m_Folder!, name);
    }

    private IEnumerable<string> Files(string prefix)
    {
        if (m_Folder is null || !Directory.Exists(m_Folder))
            return [];
        try
        {
            return Directory.GetFiles(m_Folder, prefix + "*" + ReplayFile.k_Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replays in {m_Folder} could not be listed: {e.Message}");
            return [];
        }
    }

    private static bool TryWrite(string path, Replay replay)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, ReplayFile.Write(replay));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The run's replay could not be kept in {path}: {e.Message}");
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"An old replay, {path}, could not be removed: {e.Message}");
        }
    }
}
