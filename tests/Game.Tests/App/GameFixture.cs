using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.App;
using KelvoChase.Game.Content.Scenes;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.App;

/// <summary>The whole game headless: the main scene with its states, in a fresh data folder.</summary>
internal sealed class GameFixture : IDisposable
{
    private readonly string m_DataDir;

    public GameFixture(bool tutorialDone = true)
    {
        Log.EchoToConsole = false;
        Runtime.Reset();
        AssetLoader.ClearRegistrations();
        ThemeDatabase.ResetForTests();
        CharacterDatabase.ResetForTests();
        ConsumableDatabase.ResetForTests();
        m_DataDir = Path.Combine(Path.GetTempPath(), "kelvo-game-" + Guid.NewGuid().ToString("N"));
        DataFolders.SetPersistent(m_DataDir);
        Preferences.Unload();

        GameBoot.Initialize();
        SceneManager.LoadSceneNow(MainScene.k_Name);
        Scene = MainScene.Current!;
        Host = new HeadlessHost(1f / 60f);

        // The catalogues load once per process in the game; each test starts them afresh.
        FrameTaskHost.StartStaticTask(ThemeDatabase.LoadDatabase());
        FrameTaskHost.StartStaticTask(CharacterDatabase.LoadDatabase());
        Assert.True(Host.StepUntil(() => ThemeDatabase.loaded && CharacterDatabase.loaded, 600));
        Host.Step();
        PlayerData.instance.tutorialDone = tutorialDone;
    }

    public MainSceneRefs Scene { get; }

    public HeadlessHost Host { get; }

    public GameManager Manager => Scene.Manager;

    public GameState Game => Scene.Game;

    public TrackManager Track => Scene.Track;

    public string DataDir => m_DataDir;

    public void StartRunAndMove()
    {
        Manager.SwitchState("Game");
        Assert.True(Host.StepUntil(() => Track.timeToStart > 0f, 60 * 5), "the countdown never started");
        Assert.True(Host.StepUntil(() => Track.isMoving, 60 * 10), "the run never started moving");
    }

    /// <summary>Takes the rider's last life as an obstacle would, and lets the state notice it.</summary>
    public void LoseLastLife()
    {
        Track.characterController!.currentLife = 0;
        Host.Step();
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Runtime.Reset();
        AssetLoader.ClearRegistrations();
        Preferences.Unload();
        try
        {
            Directory.Delete(m_DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
