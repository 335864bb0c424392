using System.Diagnostics;
using System.Numerics;
using KelvoChase.Desktop.Audio;
using KelvoChase.Desktop.Input;
using KelvoChase.Desktop.Rendering;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using Raylib_cs;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// The window: steps the engine at a fixed 1/60 s (several steps per drawn frame when drawing
/// falls behind, at most <see cref="MaxStepsPerFrame"/>), so a seed and the same inputs replay
/// the same run on any machine; draws the last step into a texture the size of the window and
/// shows it; feeds the input; tells the game about focus, minimising and quitting.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const float StepTime = 1f / 60f;
    public const int MaxStepsPerFrame = 4;
    public const string Title = "Kelvo Chase";

    private readonly DesktopInput m_Input = new();
    private readonly AudioOutput m_Audio = new();
    private readonly Action m_Render;
    private SceneRenderer? m_Scene;
    private UiRenderer? m_Ui;
    private RenderTexture2D m_Target;
    private int m_Width;
    private int m_Height;
    private bool m_Focused = true;
    private bool m_Minimised;
    private bool m_Open;

    public DesktopHost() => m_Render = RenderFrame;

    /// <summary>Opens the window; false (after logging why) when there is no display.</summary>
    public bool Open(bool fixedSteps)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(1280, 720, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            return false;
        }

        m_Open = true;
        // Escape belongs to the game (pause), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetTargetFPS(fixedSteps ? 0 : Math.Max(Application.TargetFrameRate, 30));
        m_Scene = new SceneRenderer();
        m_Ui = new UiRenderer();
        Application.IsHeadless = false;
        Application.UrlOpener = OpenInBrowser;
        m_Audio.Open();
        ResizeTarget(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return true;
    }

    /// <summary>
    /// Plays until the window is closed or the game quits, or for <paramref name="frames"/>
    /// drawn frames. With <paramref name="fixedSteps"/> every drawn frame is exactly one step
    /// (screenshots and tests). Saves the last frame to <paramref name="screenshot"/> if given.
    /// </summary>
    public int Run(int? frames, string? screenshot, bool fixedSteps)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        double accumulator = 0;
        int drawn = 0;
        int exitCode = 0;

        while (true)
        {
            if (Raylib.WindowShouldClose() || Application.QuitRequested)
                break;

            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            if (width > 0 && height > 0 && (width != m_Width || height != m_Height))
                ResizeTarget(width, height);
            Canvas.ScreenSize = new Vector2(m_Width, m_Height);
            TrackWindowState();

            m_Input.Sample(m_Width, m_Height);

            double now = clock.Elapsed.TotalSeconds;
            double elapsed = Math.Min(now - last, 0.25);
            last = now;
            int steps;
            if (fixedSteps)
            {
                steps = 1;
            }
            else if (m_Minimised)
            {
                steps = 0;
                accumulator = 0;
            }
            else
            {
                // A frame that took one step's time within vsync jitter counts as exactly one step.
                if (Math.Abs(elapsed - StepTime) < 0.002)
                    elapsed = StepTime;
                accumulator += elapsed;
                steps = (int)(accumulator / StepTime);
                if (steps > MaxStepsPerFrame)
                {
                    steps = MaxStepsPerFrame;
                    accumulator = 0;
                }
                else
                {
                    accumulator -= steps * StepTime;
                }
            }

            for (int i = 0; i < steps; i++)
            {
                m_Input.BeforeStep();
                Runtime.Step(StepTime, i == steps - 1 ? m_Render : null);
                KeyInput.ClearPresses();
            }

            Present();
            drawn++;
            if (frames is { } n && drawn >= n)
            {
                if (screenshot is not null)
                    exitCode = SaveScreenshot(screenshot) ? 0 : 1;
                break;
            }
        }

        Runtime.NotifyApplicationQuit();
        return exitCode;
    }

    public void Dispose()
    {
        m_Audio.Dispose();
        if (!m_Open)
            return;
        m_Ui?.Dispose();
        m_Scene?.Dispose();
        if (m_Target.Id != 0)
            Raylib.UnloadRenderTexture(m_Target);
        Raylib.CloseWindow();
        m_Open = false;
    }

    private void RenderFrame()
    {
        Raylib.BeginTextureMode(m_Target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        m_Scene!.Render(m_Width, m_Height);
        m_Ui!.Render(m_Scene.Cameras, m_Width, m_Height);
        Raylib.EndTextureMode();
    }

    private void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Render textures are stored bottom-up: a negative source height shows them upright.
        var source = new Rectangle(0f, 0f, m_Target.Texture.Width, -m_Target.Texture.Height);
        var dest = new Rectangle(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(m_Target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    private void ResizeTarget(int width, int height)
    {
        if (m_Target.Id != 0)
            Raylib.UnloadRenderTexture(m_Target);
        m_Width = Math.Max(width, 1);
        m_Height = Math.Max(height, 1);
        m_Target = Raylib.LoadRenderTexture(m_Width, m_Height);
        Raylib.SetTextureFilter(m_Target.Texture, TextureFilter.Bilinear);
        TouchInput.ScreenWidth = m_Width;
        TouchInput.ScreenHeight = m_Height;
    }

    private void TrackWindowState()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != m_Focused)
        {
            m_Focused = focused;
            Application.IsFocused = focused;
            if (!focused)
                m_Input.Release();
            Runtime.NotifyApplicationFocus(focused);
        }

        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != m_Minimised)
        {
            m_Minimised = minimised;
            Runtime.NotifyApplicationPause(minimised);
        }
    }

    /// <summary>Reads the drawn frame back and writes it as a PNG, creating its folder.</summary>
    private bool SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Raylib_cs.Image image = Raylib.LoadImageFromTexture(m_Target.Texture);
            Raylib.ImageFlipVertical(ref image);
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok)
                Log.Error($"The screenshot could not be written to {full}.");
            else
                Log.Info($"Screenshot saved to {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private static void OpenInBrowser(string url)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using Process? _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"No browser could be started for {url}: {e.Message}");
        }
    }
}
