using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Game.Services;

/// <summary>
/// The write and read codes of the game's own leaderboard service, made once per data folder
/// when the settings give none. They are kept in a file that only the owner may read, so that
/// nobody else on the machine can post scores under the player's board, and are never shown.
/// </summary>
public sealed class LeaderboardCodes
{
    public const string k_FileName = "leaderboard-codes.json";

    /// <summary>24 hexadecimal characters, as the service's codes are everywhere.</summary>
    private const int k_CodeBytes = 12;

    private LeaderboardCodes(string writeCode, string readCode)
    {
        this.writeCode = writeCode;
        this.readCode = readCode;
    }

    public string writeCode { get; }

    public string readCode { get; }

    /// <summary>What the service accepts in an address: 1 to 128 letters, digits, '-' or '_'.</summary>
    public static bool IsWellFormed(string code)
    {
        if (code.Length is 0 or > 128)
            return false;
        foreach (char c in code)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                return false;
        }

        return true;
    }

    /// <summary>
    /// Whether a code from the settings stays one path segment once appended to the base
    /// address: a "/", "\", "?", "#", "%", ".." or a space or control character would send the
    /// request (and the code with it) somewhere else under, or outside, the base.
    /// </summary>
    public static bool StaysInAddress(string code)
    {
        if (code.Contains("..", StringComparison.Ordinal))
            return false;
        foreach (char c in code)
        {
            if (c is '/' or '\\' or '?' or '#' or '%' || char.IsWhiteSpace(c) || char.IsControl(c))
                return false;
        }

        return true;
    }

    /// <summary>
    /// The codes for <paramref name="folder"/>: those in its file when it holds good ones, else
    /// new ones, written there (a file that cannot be written only costs a warning: the codes then
    /// last for this session).
    /// </summary>
    public static LeaderboardCodes ForFolder(string folder)
    {
        string path = Path.Combine(folder, k_FileName);
        if (TryRead(path) is { } kept)
            return kept;

        var made = new LeaderboardCodes(NewCode(), NewCode());
        try
        {
            Write(path, made);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The leaderboard's codes could not be kept in {path} ({Log.Reason(e)}); new ones are made for this session.");
        }

        return made;
    }

    private static string NewCode() => Convert.ToHexString(RandomNumberGenerator.GetBytes(k_CodeBytes)).ToLowerInvariant();

    private static LeaderboardCodes? TryRead(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
                return null;
            if (new FileInfo(path).Length > 4096)
            {
                Log.Warning($"The leaderboard's codes file {path} is too large to be one; new codes are made.");
                return null;
            }

            KeepPrivate(path);
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The leaderboard's codes file {path} could not be read ({Log.Reason(e)}); new codes are made.");
            return null;
        }

        try
        {
            if (JsonNode.Parse(text, documentOptions: StrictJson.Exact) is JsonObject o
                && o["writeCode"] is JsonValue w && w.TryGetValue(out string? write)
                && o["readCode"] is JsonValue r && r.TryGetValue(out string? read)
                && IsWellFormed(write) && IsWellFormed(read) && write != read)
                return new LeaderboardCodes(write, read);
        }
        catch (JsonException)
        {
        }

        // The codes only open the player's own service, whose scores stay in its database: new
        // ones lose nothing.
        Log.Warning($"The leaderboard's codes file {path} is damaged; new codes are made.");
        return null;
    }

    private static void Write(string path, LeaderboardCodes codes)
    {
        string json = new JsonObject { ["writeCode"] = codes.writeCode, ["readCode"] = codes.readCode }.ToJsonString();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            // A temporary file left by an earlier crash keeps its old mode: take it away first.
            File.Delete(temp);
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(json));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }

    /// <summary>A codes file that others may read (copied in, or made by hand) is closed to them.</summary>
    private static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        UnixFileMode mode = File.GetUnixFileMode(path);
        UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        if ((mode & others) != 0)
            File.SetUnixFileMode(path, mode & ~others);
    }
}
