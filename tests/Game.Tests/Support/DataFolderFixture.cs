using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.App;

namespace KelvoChase.Game.Tests.Support;

/// <summary>
/// An app data folder and a persistent folder of the test's own, under one temporary folder,
/// in an engine of the test's own with no configuration loaded; the engine and the folders go
/// when the test ends.
/// </summary>
public abstract class DataFolderFixture : IDisposable
{
    protected DataFolderFixture()
    {
        // An engine of the test's own: its folders and configurations are nobody else's.
        GameServices.Reset();
        Log.EchoToConsole = false;
        Log.ClearHistory();
        Root = Path.Combine(Path.GetTempPath(), "kelvo-support-" + Guid.NewGuid().ToString("N"));
        AppFolder = Path.Combine(Root, "data");
        PersistentFolder = Path.Combine(Root, "persistent");
        Directory.CreateDirectory(AppFolder);
        Directory.CreateDirectory(PersistentFolder);
        DataFolders.AppData = AppFolder;
        DataFolders.SetPersistent(PersistentFolder);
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
