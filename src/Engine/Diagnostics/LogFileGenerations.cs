namespace KelvoChase.Engine.Diagnostics;

/// <summary>
/// The log files kept beside the current one: "name.1" is the previous session's (or the first
/// part of a session that outgrew one file), "name.2" the one before. The oldest is dropped,
/// so the logs never hold more than <see cref="Kept"/> + 1 files of at most
/// <see cref="MaxFileBytes"/> each.
/// </summary>
internal static class LogFileGenerations
{
    public const int Kept = 3;

    public const long MaxFileBytes = 4L * 1024 * 1024;

    public static string NameOf(string path, int generation) => generation == 0 ? path : $"{path}.{generation}";

    /// <summary>Moves each file one generation back; null when that worked, else why not (the current file is then written over).</summary>
    public static string? ShiftBack(string path)
    {
        try
        {
            for (int generation = Kept - 1; generation >= 0; generation--)
            {
                string from = NameOf(path, generation);
                if (File.Exists(from))
                    File.Move(from, NameOf(path, generation + 1), overwrite: true);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return Log.Reason(e);
        }
    }
}
