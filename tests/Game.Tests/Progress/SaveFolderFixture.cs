using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.Progress;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Progress;

/// <summary>A clean engine, a fresh persistent folder of its own, no player record yet, and analytics recorded in memory.</summary>
public abstract class SaveFolderFixture : IDisposable
{
    private readonly TestSession m_Session;

    protected SaveFolderFixture()
    {
        m_Session = new TestSession(Recorded);
        Log.ClearHistory();
    }

    protected string Folder => m_Session.Folder;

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
        m_Session.Dispose();
        GC.SuppressFinalize(this);
    }
}
