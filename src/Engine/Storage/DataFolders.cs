namespace KelvoChase.Engine.Storage;

/// <summary>
/// Where files live. The persistent folder is per user and writable ($XDG_DATA_HOME/name,
/// else ~/.local/share/name, unless overridden), the name (AppFolderName) being set by the
/// program at start; the app data folder holds the read-only data files shipped beside the program.
/// </summary>
public static class DataFolders
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal string? Persistent;
        internal string AppData = Path.Combine(AppContext.BaseDirectory, "data");
        internal string? AppFolderName;
    }

    private static State S => Hosting.EngineInstance.Current.Folders;

    /// <summary>
    /// The name of the per-user folder under the user's data folder. The program sets it before
    /// anything asks for the default folder: the engine cannot guess whose files it keeps.
    /// </summary>
    public static string? AppFolderName { get => S.AppFolderName; set => S.AppFolderName = value; }

    /// <summary>The writable per-user folder; created on first use.</summary>
    public static string Persistent
    {
        get
        {
            S.Persistent ??= DefaultPersistent();
            try
            {
                Directory.CreateDirectory(S.Persistent);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be made is told to the player by the host at start-up;
                // each file in it then fails to be written on its own terms, which its writer
                // handles (the record stays in memory), rather than every reader crashing here.
            }

            return S.Persistent;
        }
    }

    /// <summary>
    /// The read-only folder of data files shipped beside the program (the build copies the
    /// repository's data/ folder there). Settable so tests can point it at a folder of their own.
    /// </summary>
    public static string AppData { get => S.AppData; set => S.AppData = value; }

    /// <summary>
    /// The persistent folder as last set or chosen, or null while nothing has asked for it yet;
    /// reading it creates nothing, so a test can note it and put it back afterwards.
    /// </summary>
    public static string? PersistentSetting => S.Persistent;

    /// <summary>
    /// Points the persistent folder elsewhere (the command line's --data-dir, tests); null goes
    /// back to the default, chosen on next use.
    /// </summary>
    public static void SetPersistent(string? path) => S.Persistent = path is null ? null : Path.GetFullPath(path);

    /// <summary>The per-user folder when none is set; <see cref="AppFolderName"/> must be set first.</summary>
    public static string DefaultPersistent()
    {
        if (string.IsNullOrWhiteSpace(AppFolderName))
            throw new InvalidOperationException("DataFolders.AppFolderName is not set: the program names its data folder at start.");
        return Path.Combine(UserDataHome(), AppFolderName);
    }

    /// <summary>
    /// The user's data folder: $XDG_DATA_HOME when it is an absolute path (a relative one is
    /// ignored, as the desktop's rules say), else ~/.local/share; the desktop's menu entries and
    /// icons live under it as well.
    /// </summary>
    public static string UserDataHome()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return xdg;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share");
    }
}
