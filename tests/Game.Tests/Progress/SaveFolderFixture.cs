using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Tests.Progress;

/// <summary>A clean engine, a fresh persistent folder of its own, no player record yet, and analytics recorded in memory.</summary>
public abstract class SaveFolderFixture : IDisposable
{
    protected SaveFolderFixture()
    {
        Log.EchoToConsole = false;
        Runtime.Reset();
        Log.ClearHistory();
        Folder = Path.Combine(Path.GetTempPath(), "kelvo-progress-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataFolders.SetPersistent(Folder);
        Preferences.Unload();
        PlayerData.ResetInstance();
        Analytics.Service = Recorded;
    }

    protected string Folder { get; }

    protected string SavePath => Folder + "/save.bin";

    protected RecordingAnalytics Recorded { get; } = new();

    protected static PlayerData Data => PlayerData.instance!;

    /// <summary>The files of the folder other than the preferences, by name.</summary>
    protected string[] SaveFiles() =>
        Directory.GetFiles(Folder).Select(Path.GetFileName).Where(n => n!.StartsWith("save.bin", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray()!;

    protected string[] DamagedCopies() =>
        Directory.GetFiles(Folder, "save.bin.damaged-*").Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        PlayerData.ResetInstance();
        Analytics.Service = new LocalAnalyticsService(Path.Combine(Folder, "unused.jsonl"), enabled: false);
        Preferences.Unload();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
