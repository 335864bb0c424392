using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.Particles;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.Timing;
using KelvoChase.Engine.UI;

namespace KelvoChase.Engine.Hosting;

/// <summary>
/// One engine: everything the engine keeps between frames (time, the components and systems,
/// the scenes, the interface's pointer and focus, render settings, assets, frame tasks,
/// preferences, the log's history, the session's services) belongs to an instance, so a
/// process can run several side by side, each on its own thread.
/// <para>
/// The engine's class-wide names (<see cref="Time"/>, <see cref="SceneManager"/>,
/// <see cref="Application.Services"/>...) resolve through <see cref="Current"/>: the engine being
/// stepped on this thread, else the one the calling code started (it flows into the tasks and
/// threads that code starts). A host creates its engine with <see cref="Start"/> before anything
/// else and disposes it at the end.
/// </para>
/// </summary>
public sealed class EngineInstance : IDisposable
{
    [ThreadStatic]
    private static EngineInstance? s_enteredOnThread;

    private static readonly AsyncLocal<EngineInstance?> s_ambient = new();

    private readonly object _localsLock = new();
    private EngineInstance? _startedOver;
    private bool _ending;
    private readonly Dictionary<Type, object> _locals = new();

    private EngineInstance()
    {
    }

    /// <summary>The engine of the calling code; throws when no host started one.</summary>
    public static EngineInstance Current => s_enteredOnThread ?? s_ambient.Value
        ?? throw new InvalidOperationException("No engine is running here: the host starts one (EngineInstance.Start) before it uses the engine.");

    /// <summary>The engine of the calling code, or null when there is none.</summary>
    public static EngineInstance? CurrentOrNull => s_enteredOnThread ?? s_ambient.Value;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// False for a session that nothing sees or hears (a replay check): the engine then skips the
    /// work whose only result is a picture or a sound: animation poses (animated transforms stay
    /// where they are), particles (a system neither emits nor ages, so its play state and count
    /// stand still), the mixer's hand-over to the audio thread, and the updates of components
    /// marked <see cref="PresentationOnlyAttribute"/>. Animations still advance, change state and
    /// fire their events, and sounds still start and end, so a game whose rules read none of what
    /// is skipped plays exactly as in a session that draws. Set it before the session starts.
    /// </summary>
    public bool Presents { get; set; } = true;

    /// <summary>
    /// Makes a fresh engine and makes it the calling code's current one (and that of the tasks
    /// and threads the code starts from here on). The engine it replaces, if any, is left to its
    /// owner, and is the current one again once this one is disposed.
    /// </summary>
    public static EngineInstance Start()
    {
        var engine = new EngineInstance { _startedOver = s_ambient.Value };
        s_ambient.Value = engine;
        s_enteredOnThread = null;
        return engine;
    }

    /// <summary>Makes this engine the current one on this thread until the scope is disposed (a frame, a host's callback).</summary>
    public EnteredScope Enter()
    {
        EngineInstance? previous = s_enteredOnThread;
        s_enteredOnThread = this;
        return new EnteredScope(previous);
    }

    /// <summary>An object this engine keeps for its game: one per type, made on first use.</summary>
    public T Local<T>() where T : class, new()
    {
        lock (_localsLock)
        {
            if (!_locals.TryGetValue(typeof(T), out object? value))
            {
                value = new T();
                _locals[typeof(T)] = value;
            }

            return (T)value;
        }
    }

    /// <summary>Forgets what <see cref="Local{T}"/> made (the game's caches), as a reset does.</summary>
    public void ForgetLocals()
    {
        lock (_localsLock)
            _locals.Clear();
    }

    /// <summary>Ends the engine: the session's services are disposed and the log file closed.</summary>
    public void Dispose()
    {
        if (_ending)
            return;
        _ending = true;
        using (Enter())
        {
            App.Services.Dispose();
            Log.CloseFile();
        }

        if (s_ambient.Value == this)
            s_ambient.Value = _startedOver is { IsDisposed: false } previous ? previous : null;

        IsDisposed = true;
    }

    /// <summary>Puts back the engine that was current on the thread before <see cref="Enter"/>.</summary>
    public readonly struct EnteredScope : IDisposable
    {
        private readonly EngineInstance? _previous;

        internal EnteredScope(EngineInstance? previous) => _previous = previous;

        public void Dispose() => s_enteredOnThread = _previous;
    }

    internal readonly Time.State TimeState = new();
    internal readonly GameRandom.State RandomState = new();
    internal readonly WallClock.State WallClockState = new();
    internal readonly Runtime.State RuntimeState = new();
    internal readonly SceneManager.State Scenes = new();
    internal readonly Layers.State LayerState = new();
    internal readonly EventSystem.State Events = new();
    internal readonly UIFocus.State Focus = new();
    internal readonly Canvas.State Canvases = new();
    internal readonly Button.EngineState Buttons = new();
    internal readonly TextMesh3D.State Texts3D = new();
    internal readonly UISystem.State UISystemState = new();
    internal readonly AnimationSystem.State Animation = new();
    internal readonly ParticleSimulation.State Particles = new();
    internal readonly AudioSystem.State AudioSystemState = new();
    internal readonly AudioMixer.State Mixer = new();
    internal readonly AudioListener.State Listeners = new();
    internal readonly TouchInput.State Touches = new();
    internal readonly KeyInput.State Keys = new();
    internal readonly FrameTaskScheduler.State Tasks = new();
    internal readonly AssetLoader.State Assets = new();
    internal readonly RenderSettings.State Render = new();
    internal readonly RenderRegistry.State Registry = new();
    internal readonly PhysicsWorld.State Physics = new();
    internal readonly Preferences.State Prefs = new();
    internal readonly DataFolders.State Folders = new();
    internal readonly Application.State App = new();
    internal readonly Log.State Logs = new();
}
