/*
 * Runs the desktop program's entry point inside the test process, without a window, then inspects
 * the log it wrote and the scene it left loaded. Services, scenes and the log are shared by the
 * process, so each test starts and ends with a reset.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.App;

namespace KelvoChase.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kc-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests()
    {
        GameServices.Reset();
        Log.EchoToConsole = false;
    }

    public void Dispose()
    {
        // The log is closed before the folder that holds it is deleted, since an open file can
        // block the deletion.
        Log.CloseFile();
        GameServices.Reset();
        // A folder that is locked or was never made raises an IOException, which must not fail a
        // finished test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_headless_run_steps_its_frames_exits_0_and_logs_into_the_data_folder()
    {
        int code = Program.Main(new[] { "--headless", "--frames", "12", "--data-dir", _dir });
        // Closing releases the log file, so the read below gets it whole.
        Log.CloseFile();

        Assert.Equal(0, code);
        string log = File.ReadAllText(Path.Combine(_dir, "kelvo-chase.log"));
        Assert.Contains("Ran 12 frames without a window.", log);
        Assert.NotNull(SceneManager.GetScene(Game.App.GameBoot.StartScene));
    }

    [Fact]
    public void The_title_screen_shows_the_version_in_its_lower_right_corner()
    {
        int code = Program.Main(["--headless", "--frames", "2", "--data-dir", _dir]);
        Log.CloseFile();

        Assert.Equal(0, code);
        GameScene title = SceneManager.GetScene(GameBoot.StartScene)!;
        SceneObject version = title.Find("Version")!;
        Assert.Equal("v" + Game.Support.GameVersion.Number, version.GetComponent<Text>()!.Content);
        RectTransform corner = version.GetComponent<RectTransform>()!;
        // Both anchors at (1, 0) pin the text to the right and bottom edges at any screen size.
        Assert.Equal(new System.Numerics.Vector2(1f, 0f), corner.AnchorMin);
        Assert.Equal(new System.Numerics.Vector2(1f, 0f), corner.AnchorMax);
    }
}
