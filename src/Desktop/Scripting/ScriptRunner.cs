using System.Globalization;
using System.Numerics;
using System.Text.Json;
using KelvoChase.Desktop.Input;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.UI;
using KelvoChase.Game.App;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Runner;

namespace KelvoChase.Desktop.Scripting;

/// <summary>
/// Plays an interface script a frame at a time, as a player would: presses and swipes go in
/// through the pointer and keys an <see cref="InputFeed"/> hands the engine, exactly as the
/// window's mouse and keyboard do, so a press lands on whatever is under the point. The host
/// calls <see cref="BeginFrame"/> before each drawn frame and <see cref="BeforeStep"/> before
/// its engine step; the game keeps stepping between the steps. Each finished step prints one
/// JSON line; the first that fails ends the script.
/// </summary>
public sealed class ScriptRunner
{
    public const float FrameTime = 1f / 60f;
    private const int SwipeMoveReadings = 3;

    // Labels and texts are printed as they read, quotes and accents included.
    private static readonly JsonSerializerOptions s_json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly TextWriter _output;
    private readonly Func<string, string?>? _screenshot;
    private readonly Func<bool> _stopRequested;
    private readonly InputFeed _feed = new();
    private long _feedTicks;
    private readonly ScriptKeyboard _keys = new();
    private readonly ScriptGamepad _pad = new();
    private bool _tapped;
    private IEnumerator<bool>? _current;
    private int _index;
    private string? _error;
    private Vector2 _pointer;
    private bool _down;
    private Autopilot? _autopilot;

    /// <param name="steps">The script.</param>
    /// <param name="output">Where the JSON lines go.</param>
    /// <param name="screenshot">Saves the last drawn frame to a file (null, or an error); null where nothing is drawn.</param>
    /// <param name="stopRequested">The game is being closed: the script stops where it is.</param>
    public ScriptRunner(IReadOnlyList<ScriptStep> steps, TextWriter output, Func<string, string?>? screenshot, Func<bool> stopRequested)
    {
        _steps = steps;
        _output = output;
        _screenshot = screenshot;
        _stopRequested = stopRequested;
        _feed.GamepadLost += DesktopInput.PauseForLostGamepad;
    }

    /// <summary>Every step held (meaningful once <see cref="BeginFrame"/> has returned false).</summary>
    public bool Succeeded { get; private set; }

    public int FramesStepped { get; private set; }

    /// <summary>
    /// The time the last <see cref="BeginFrame"/> spent on the script's own work (finding what
    /// to press, reading the screen, writing the steps' lines), in ms: the handing of the input
    /// to the game, and whatever the game did with it, left out. Frame times leave it out.
    /// </summary>
    public double OwnMs { get; private set; }

    /// <summary>Before a drawn frame: hands this frame's pointer and keys to the engine; false when the script is over.</summary>
    public bool BeginFrame()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _feedTicks = 0;
        bool more = ReadFrame();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds - System.Diagnostics.Stopwatch.GetElapsedTime(0, _feedTicks).TotalMilliseconds;
        OwnMs = Math.Max(ms, 0);
        return more;
    }

    private bool ReadFrame()
    {
        while (true)
        {
            if (_stopRequested() || Application.QuitRequested)
            {
                if (_index < _steps.Count)
                    Report(_steps[_index], "the game was closed before this step finished");
                return false;
            }

            if (_current is null)
            {
                if (_index >= _steps.Count)
                {
                    Succeeded = true;
                    return false;
                }

                _error = null;
                _current = Play(_steps[_index]).GetEnumerator();
            }

            if (_current.MoveNext())
            {
                long feedStart = System.Diagnostics.Stopwatch.GetTimestamp();
                _feed.Sample(Canvas.ScreenSize, _pointer, _down, _keys, _pad, tapped: _tapped);
                _feedTicks += System.Diagnostics.Stopwatch.GetTimestamp() - feedStart;
                _tapped = false;
                _keys.EndReading();
                _pad.EndReading();
                return true;
            }

            _current.Dispose();
            _current = null;
            _autopilot = null;
            ScriptStep done = _steps[_index++];
            Report(done, _error);
            if (_error is not null)
                return false;
        }
    }

    /// <summary>Before each engine step: the touches and keys of the reading, or the autopilot's swipes while it rides.</summary>
    public void BeforeStep()
    {
        _feed.BeforeStep();
        _autopilot?.Drive();
        FramesStepped++;
    }

    /// <summary>A step, as the frames it needs: each yield steps one frame.</summary>
    private IEnumerable<bool> Play(ScriptStep step) => step.Verb switch
    {
        ScriptVerb.Press => Press(step.Text, step.Nth),
        ScriptVerb.PressIfShown => InterfaceProbe.FindPressable(step.Text, 1, out _) is null ? Frames(0f) : Press(step.Text, 1),
        ScriptVerb.Key => Key(step),
        ScriptVerb.TapKey => TapKey(step.Key),
        ScriptVerb.Pad => Pad(step.Button),
        ScriptVerb.Tap => Tap(step.Text),
        ScriptVerb.Swipe => Swipe(step.Direction),
        ScriptVerb.Wait => Frames(step.Seconds),
        ScriptVerb.WaitUntil => WaitUntil(step.Text, step.Seconds),
        ScriptVerb.Ride => Ride(step.Seconds),
        ScriptVerb.Expect => Check(InterfaceProbe.Shows(step.Text), $"no visible text contains '{step.Text}'"),
        ScriptVerb.ExpectState => Check(InterfaceProbe.StateName() == step.Text, $"the state is '{InterfaceProbe.StateName()}', not '{step.Text}'"),
        ScriptVerb.ExpectLane => Check(RiderLane() == step.Nth, $"the rider is in lane {RiderLane()}, not {step.Nth}"),
        ScriptVerb.Screenshot => Screenshot(step.Text),
        _ => Check(false, $"nothing plays '{step.Verb}'"),
    };

    private IEnumerable<bool> Press(string label, int nth)
    {
        ProbedButton? button = InterfaceProbe.FindPressable(label, nth, out string? why);
        if (button is null)
        {
            _error = why;
            yield break;
        }

        _pointer = button.ScreenCentre;
        _down = true;
        yield return true;
        // The click is the release over the same widget: make sure it is still the one there.
        if (EventSystem.SelectableOf(EventSystem.Raycast(_pointer)) != button.Button || !button.Button.IsInteractableNow)
            _error = $"the button '{button.Label}' moved, closed or was covered before the release";
        _down = false;
        yield return true;
    }

    /// <summary>A press and its release inside one reading, as a touchpad's quick tap reaches the game.</summary>
    private IEnumerable<bool> Tap(string label)
    {
        ProbedButton? button = InterfaceProbe.FindPressable(label, 1, out string? why);
        if (button is null)
        {
            _error = why;
            yield break;
        }

        _pointer = button.ScreenCentre;
        _down = false;
        _tapped = true;
        yield return true;
        yield return true;
    }

    /// <summary>A gamepad button pressed for one reading; "lost" pulls the pad out.</summary>
    private IEnumerable<bool> Pad(Raylib_cs.GamepadButton button)
    {
        if (button == Raylib_cs.GamepadButton.Unknown)
            _pad.Disconnect();
        else
            _pad.Press(button);
        yield return true;
        yield return true;
    }

    private IEnumerable<bool> Key(ScriptStep step)
    {
        _keys.Press(step.Key);
        yield return true;
        _keys.Release(step.Key);
        yield return true;
    }

    /// <summary>A key pressed and let go between two readings, as a light tap or a quick key arrives.</summary>
    private IEnumerable<bool> TapKey(Raylib_cs.KeyboardKey key)
    {
        _keys.Tap(key);
        yield return true;
        yield return true;
    }

    /// <summary>A mouse drag from the centre of the screen, a fifth of its width long, as a player swipes.</summary>
    private IEnumerable<bool> Swipe(Vector2 direction)
    {
        Vector2 screen = Canvas.ScreenSize;
        Vector2 start = screen * 0.5f;
        _pointer = start;
        _down = true;
        yield return true;
        for (int i = 1; i <= SwipeMoveReadings; i++)
        {
            _pointer = start + direction * (screen.X / 5f) * i / SwipeMoveReadings;
            yield return true;
        }

        _down = false;
        yield return true;
    }

    private static IEnumerable<bool> Frames(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
            yield return true;
    }

    private IEnumerable<bool> WaitUntil(string text, float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        for (int i = 0; !InterfaceProbe.Shows(text); i++)
        {
            if (i >= frames)
            {
                _error = $"no visible text contained '{text}' within {seconds.ToString(CultureInfo.InvariantCulture)} s";
                yield break;
            }

            yield return true;
        }
    }

    private IEnumerable<bool> Ride(float seconds)
    {
        if (MainScene.Current is not { } main || main.Manager.IsDestroyed)
        {
            _error = "there is no road to ride (the main scene is not loaded)";
            yield break;
        }

        _autopilot = new Autopilot(main.Track);
        foreach (bool frame in Frames(seconds))
            yield return frame;
    }

    /// <summary>The rider's lane (0 left, 2 right), or -1 without a road.</summary>
    private static int RiderLane() => MainScene.Current is { } main && !main.Manager.IsDestroyed ? main.Controller.CurrentLane : -1;

    private IEnumerable<bool> Check(bool holds, string why)
    {
        if (!holds)
            _error = why;
        yield break;
    }

    private IEnumerable<bool> Screenshot(string file)
    {
        // Before the first frame nothing has been drawn yet: the picture would be blank.
        if (_screenshot is not null && FramesStepped == 0)
            yield return true;
        _error = _screenshot is null ? "a screenshot needs the window (script --window)" : _screenshot(file);
    }

    private void Report(ScriptStep step, string? error)
    {
        var line = new Dictionary<string, object>
        {
            ["line"] = step.Line,
            ["step"] = step.Source,
            ["ok"] = error is null,
            ["state"] = InterfaceProbe.StateName(),
            ["time"] = Math.Round(FramesStepped * (double)FrameTime, 3),
        };
        if (UIFocus.IsVisible && UIFocus.Focused is { } focused)
            line["focus"] = focused.Name;
        if (error is not null)
        {
            line["error"] = error;
            line["buttons"] = InterfaceProbe.PressableLabels();
        }

        _output.WriteLine(JsonSerializer.Serialize(line, s_json));
        _output.Flush();
    }
}
