using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.App;

namespace KelvoChase.Game.Tests.Support;

/// <summary>
/// An app data folder and a persistent folder of the test's own, under one temporary folder,
/// with no configuration loaded. Everything is put back afterwards: the folders as they were and
/// the configurations forgotten, so later tests read the shipped files again.
/// </summary>
public abstract class DataFolderFixture : IDisposable
{
    private readonly string m_OldAppData = DataFolders.AppData;
    private readonly string? m_OldPersistent = DataFolders.PersistentSetting;

    protected DataFolderFixture()
    {
        Log.EchoToConsole = false;
        Log.ClearHistory();
        Root = Path.Combine(Path.GetTempPath(), "kelvo-support-" + Guid.NewGuid().ToString("N"));
        AppFolder = Path.Combine(Root, "data");
        PersistentFolder = Path.Combine(Root, "persistent");
        Directory.CreateDirectory(AppFolder);
        Directory.CreateDirectory(PersistentFolder);
        DataFolders.AppData = AppFolder;
        DataFolders.SetPersistent(PersistentFolder);
        ForgetConfigurations();
    }

    protected string Root { get; }

    protected string AppFolder { get; }

    protected string PersistentFolder { get; }

    protected static string[] Errors() =>
        Log.History.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();

    protected string WriteApp(string fileName, string text) => Write(Path.Combine(AppFolder, fileName), text);

    protected string WritePersistent(string fileName, string text) => Write(Path.Combine(PersistentFolder, fileName), text);

    public void Dispose()
    {
        ForgetConfigurations();
        DataFolders.AppData = m_OldAppData;
        DataFolders.SetPersistent(m_OldPersistent);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    private static void ForgetConfigurations() => GameServices.Reset();

    private static string Write(string path, string text)
    {
        File.WriteAllText(path, text);
        return path;
    }
}
