using System.Diagnostics;
using System.Numerics;
using KelvoChase.Desktop.Audio;
using KelvoChase.Engine.Audio;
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
    private const int WarmUpFrames = 60;

    // A script has no frame count: its figures are kept for up to twenty minutes of frames.
    private const int OpenEndedFrameTimes = 20 * 60 * 60;

    private readonly DesktopInput _input = new();
    private readonly AudioOutput _audio = new();
    private readonly Action _render;
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private RenderTexture2D _target;
    private int _width;
    private int _height;
    private bool _focused = true;
    private bool _minimised;
    private bool _open;
    private bool _offscreen;
    private bool _drawing;

    // Set when a scene comes in during a step: that frame shows the picture before it.
    private bool _holdPicture;
    private bool _fixedSteps;
    private int _displayVersion = -1;

    public DesktopHost() => _render = RenderFrame;

    /// <summary>
    /// When set, runs once before every engine step in place of the mouse and keys as the
    /// source of touches (the autopilot); the mouse still works the menus.
    /// </summary>
    public Action<float>? StepDriver { get; set; }

    /// <summary>
    /// When set, runs at the start of every drawn frame in place of reading the mouse and keys
    /// (an interface script hands the engine its own reading); returning false ends the loop.
    /// </summary>
    public Func<bool>? FrameSource { get; set; }

    /// <summary>
    /// The time the frame source spent on its own work in the frame just begun (ms), which frame
    /// times leave out: a script finding its button is not the game's frame.
    /// </summary>
    public Func<double>? FrameSourceOwnMs { get; set; }

    /// <summary>
    /// Opens the window; false, with the reason, when it cannot be opened (no display). With
    /// <paramref name="enginePending"/>, work on another thread that uses the engine (the game's
    /// services and first scene being made): the window opens meanwhile, and the engine is
    /// touched only after it.
    /// </summary>
    public bool Open(bool fixedSteps, int width, int height, out string? reason, Task? enginePending = null)
    {
        reason = DisplayCheck.Problem(out IntPtr probe);
        if (reason is not null)
            return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The interface's letters are rasterized while the window opens and the game starts.
        var fonts = UiRenderer.PrepareFonts();
        // Fixed steps draw as fast as they can (screenshots, benchmarks): no waiting for the display.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        Raylib.SetConfigFlags(fixedSteps ? flags : flags | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, Title);
        DisplayCheck.Release(probe);
        if (!Raylib.IsWindowReady())
        {
            reason = "the window library could not create it (see its warnings above)";
            return false;
        }

        _open = true;
        _fixedSteps = fixedSteps;
        // Escape belongs to the game (pause), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);
        SetWindowIcon();
        // The GPU's share of the start (the shaders, the meshes, the fonts) is done while the
        // worker finishes making the game.
        _scene = new SceneRenderer();
        _ui = new UiRenderer(fonts);
        _scene.WarmUp();
        _ui.WarmUp();
        enginePending?.GetAwaiter().GetResult();
        Raylib.SetTargetFPS(fixedSteps ? 0 : Math.Max(Application.TargetFrameRate, 30));
        Application.IsHeadless = false;
        Application.UrlOpener = SystemBrowser.Open;
        AudioOutput.Source = new MixerSampleSource(AudioMixer.Main);
        _audio.Open();
        ResizeTarget(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return true;
    }

    // The game's icon in the title bar and task switcher, where the window system shows one; a
    // build without its icons folder keeps the system's default.
    private static void SetWindowIcon()
    {
        string path = Path.Combine(AppContext.BaseDirectory, DesktopIntegration.IconFolder, DesktopIntegration.IconName + "-64.png");
        if (!File.Exists(path))
            return;
        Raylib_cs.Image icon = Raylib.LoadImage(path);
        if (icon.Width > 0)
            Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>
    /// Plays until the window is closed or the game quits, or for <paramref name="frames"/>
    /// drawn frames. With <paramref name="fixedSteps"/> every drawn frame is exactly one step
    /// (screenshots and tests). Saves the last frame to <paramref name="screenshot"/> if given,
    /// and each frame's time and renderers to <paramref name="frameTimes"/>.
    /// </summary>
    public int Run(int? frames, string? screenshot, bool fixedSteps, string? frameTimes = null, bool keepPicture = false)
    {
        // Only a screenshot needs the picture kept in a texture; otherwise drawing goes straight
        // to the window and saves a full-screen copy a frame.
        _offscreen = screenshot is not null || keepPicture;
        var times = new FrameTimes(frameTimes is not null ? frames ?? OpenEndedFrameTimes : 0);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        double accumulator = 0;
        int drawn = 0;
        int exitCode = 0;
        long allocatedAtWarmUp = -1;

        // The whole loop runs in the program's engine: the engine's names resolve without a search.
        using EngineInstance.EnteredScope entered = EngineInstance.Current.Enter();
        WarmUp();
        SceneManager.SceneLoaded += HoldPicture;
        while (true)
        {
            if (Raylib.WindowShouldClose() || Application.QuitRequested || QuitSignals.Requested)
                break;
            double frameStart = clock.Elapsed.TotalMilliseconds;
            long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();

            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            if (width > 0 && height > 0 && (width != _width || height != _height))
                ResizeTarget(width, height);
            Canvas.ScreenSize = new Vector2(_width, _height);
            TrackWindowState();
            ApplyDisplayOptions();

            if (FrameSource is { } source)
            {
                // A script's own reading (finding the button to press) is the driver's work, not the frame's.
                long beforeSource = GC.GetAllocatedBytesForCurrentThread();
                if (!source())
                    break;
                allocatedAtStart += GC.GetAllocatedBytesForCurrentThread() - beforeSource;
                if (FrameSourceOwnMs is { } ownMs)
                    frameStart += ownMs();
            }
            else
            {
                _input.Sample(_width, _height);
            }

            double now = clock.Elapsed.TotalSeconds;
            double elapsed = Math.Min(now - last, 0.25);
            last = now;
            int steps;
            if (fixedSteps)
            {
                steps = 1;
            }
            else if (_minimised)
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
                if (StepDriver is { } drive)
                {
                    // So is a driver's playing (a script's ride, the autopilot): a player's game runs neither.
                    long beforeDriver = GC.GetAllocatedBytesForCurrentThread();
                    drive(StepTime);
                    allocatedAtStart += GC.GetAllocatedBytesForCurrentThread() - beforeDriver;
                }
                else
                {
                    _input.BeforeStep();
                }
                Runtime.Step(StepTime, i == steps - 1 ? _render : null);
                KeyInput.ClearPresses();
            }

            Present();
            double frameMs = clock.Elapsed.TotalMilliseconds - frameStart;
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            if (frameTimes is not null)
                times.Add(frameMs, ScreenLabel.State(), ScreenLabel.Screen(), _scene?.DrawnRenderers ?? 0, _scene?.DrawnTriangles ?? 0, frameBytes);
            drawn++;
            if (drawn == WarmUpFrames)
                allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            if (frames is { } n && drawn >= n)
            {
                if (screenshot is not null)
                    exitCode = SaveScreenshot(screenshot) ? 0 : 1;
                break;
            }
        }

        double seconds = clock.Elapsed.TotalSeconds;
        string allocation = allocatedAtWarmUp >= 0 && drawn > WarmUpFrames
            ? $", {(GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / (drawn - WarmUpFrames)} bytes allocated a frame after the first {WarmUpFrames}"
            : string.Empty;
        Log.Info($"Drew {drawn} frames in {seconds:F1} s ({1000.0 * seconds / Math.Max(drawn, 1):F1} ms a frame{allocation}); the last one took {_scene?.DrawCalls ?? 0} draw calls for {_scene?.DrawnRenderers ?? 0} renderers ({_scene?.MirroredRenderers ?? 0} mirrored).");
        SceneManager.SceneLoaded -= HoldPicture;
        Runtime.NotifyApplicationQuit();
        if (frameTimes is not null && !times.Write(frameTimes))
            exitCode = 1;
        return exitCode;
    }

    public void Dispose()
    {
        _input.Dispose();
        _audio.Dispose();
        AudioOutput.Source = null;
        if (!_open)
            return;
        _ui?.Dispose();
        _scene?.Dispose();
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
        _open = false;
    }

    /// <summary>
    /// Draws the first screen once, unseen, before the first frame: the driver compiles a shader
    /// for each state the first time it draws with it, and the first draw uploads the fonts and
    /// meshes. Done here it counts in the start rather than in a frame, and the first frame costs
    /// what any other does. It is drawn where the frames draw, for the driver's shaders are made
    /// for the formats they draw into, and the first frame clears it before anything is shown.
    /// </summary>
    private void WarmUp()
    {
        Canvas.ScreenSize = new Vector2(_width, _height);
        if (_offscreen)
        {
            Raylib.BeginTextureMode(_target);
            DrawViews();
            Raylib.EndTextureMode();
            DrawTarget();
        }
        else
        {
            DrawViews();
        }

        Rlgl.DrawRenderBatchActive();
        // A software driver draws what it was given only when the frame is shown: without this
        // the first frame would wait for the warm-up's pixels as well as its own.
        GlLibrary.Finish();
    }

    /// <summary>
    /// A scene's first frame is drawn before its screens' first tasks have filled them in (the
    /// loadout's rider, stand and theme come a frame later), so the frame a scene comes in
    /// shows the picture of the frame before, and the next shows the new screen whole.
    /// </summary>
    private void HoldPicture(GameScene scene) => _holdPicture = true;

    private void RenderFrame()
    {
        if (_holdPicture)
            return;
        if (!_offscreen)
        {
            if (!_drawing)
                Raylib.BeginDrawing();
            _drawing = true;
            DrawViews();
            return;
        }

        Raylib.BeginTextureMode(_target);
        DrawViews();
        Raylib.EndTextureMode();
    }

    private void DrawViews()
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // A screen that hides the whole window (the shop) is drawn alone, without the world under it.
        if (_ui!.Prepare(_width, _height))
            _scene!.Hide();
        else
            _scene!.Render(_width, _height);
        _ui.Render(_scene.Cameras, _width, _height);
    }

    private void Present()
    {
        bool held = _holdPicture;
        _holdPicture = false;
        if (!_offscreen)
        {
            // Nothing was drawn: the window keeps showing the last picture until the next frame.
            if (held && !_drawing)
                return;

            // A frame without a step (minimised, or ahead of the clock) shows the scene as it stands.
            if (!_drawing)
            {
                Raylib.BeginDrawing();
                DrawViews();
            }

            Raylib.EndDrawing();
            _drawing = false;
            return;
        }

        Raylib.BeginDrawing();
        DrawTarget();
        Raylib.EndDrawing();
    }

    private void DrawTarget()
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Render textures are stored bottom-up: a negative source height shows them upright.
        var source = new Rectangle(0f, 0f, _target.Texture.Width, -_target.Texture.Height);
        var dest = new Rectangle(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private void ResizeTarget(int width, int height)
    {
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        _width = Math.Max(width, 1);
        _height = Math.Max(height, 1);
        _target = Raylib.LoadRenderTexture(_width, _height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        TouchInput.ScreenWidth = _width;
        TouchInput.ScreenHeight = _height;
    }

    /// <summary>
    /// Applies the player's display choices when they change: borderless full screen or a
    /// window, vsync and the frame cap. Fixed-step runs (scripts, screenshots) keep their own pace.
    /// </summary>
    private void ApplyDisplayOptions()
    {
        if (Application.Services.Get<Game.Platform.DisplayOptions>() is not { } options || options.Version == _displayVersion)
            return;
        bool first = _displayVersion < 0;
        _displayVersion = options.Version;
        Canvas.InterfaceScale = options.interfaceScale / 100f;
        if (options.borderless != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !(first && !options.borderless))
            Raylib.ToggleBorderlessWindowed();
        if (_fixedSteps)
            return;
        if (options.vsync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(options.frameCap);
    }

    private void TrackWindowState()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Application.IsFocused = focused;
            if (!focused)
                _input.Release();
            Runtime.NotifyApplicationFocus(focused);
        }

        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Runtime.NotifyApplicationPause(minimised);
        }
    }

    /// <summary>
    /// Saves the last drawn frame as a PNG (with <c>keepPicture</c> or a screenshot run); null
    /// when written, else why not.
    /// </summary>
    public string? Screenshot(string path)
    {
        if (!_offscreen || _target.Id == 0)
            return "the picture is not kept in this mode";
        return SaveScreenshot(path) ? null : $"the screenshot could not be written to {path} (see the log)";
    }

    /// <summary>Reads the drawn frame back and writes it as a PNG, creating its folder.</summary>
    private bool SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Raylib_cs.Image image = Raylib.LoadImageFromTexture(_target.Texture);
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
}
