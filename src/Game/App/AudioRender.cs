using System.Globalization;
using System.Text;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.App;

/// <summary>
/// Plays a headless session at a fixed 60 frames per second, as the simulation does, and renders
/// the mixer after every frame for exactly that frame's length: what a player would have heard,
/// sample for sample the same for a seed. The session goes through every screen with music: the
/// title (its Start pressed), the loadout (its run button pressed), a run that the built-in
/// player rides for a while (pausing it once, a few seconds under the pause menu) and then lets
/// go of so it is lost, the results screen, and a second run from its "Run again" button. Every
/// press goes through the interface, so the clicks are heard.
/// </summary>
public static partial class AudioRender
{
    private const float k_TitleSeconds = 3f;
    private const float k_LoadoutSeconds = 1.5f;

    /// <summary>The built-in player rides at least this long before letting go.</summary>
    private const float k_MinRideSeconds = 12f;

    /// <summary>Share of the session after which the built-in player lets go, so the run is lost with time left for the results and a second run.</summary>
    private const float k_LetGoShare = 0.35f;
    private const float k_ResultsSeconds = 10f;

    /// <summary>Seconds of moving road in the first run before its pause button is pressed, and how long the pause menu stays up.</summary>
    private const float k_PauseAfterSeconds = 6f;
    private const float k_PauseSeconds = 3f;

    /// <summary>What the log calls the run under its pause menu.</summary>
    public const string k_PauseScreen = "Pause";

    private const int k_SamplesPerFrame = (int)(AudioMixer.SampleRate * RunSimulation.k_FrameTime + 0.5f);

    public static AudioRenderResult Render(AudioRenderOptions options) =>
        Render(options, out _) ?? throw new OperationCanceledException("The render was stopped before its end.");

    /// <summary>The session's sound, or null when <see cref="AudioRenderOptions.StopRequested"/> ended it first (<paramref name="secondsPlayed"/> says when).</summary>
    public static AudioRenderResult? Render(AudioRenderOptions options, out float secondsPlayed)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!(options.Seconds > 0f) || options.Seconds > AudioRenderOptions.k_MaxSeconds)
            throw new ArgumentOutOfRangeException(nameof(options), options.Seconds, $"A render lasts more than 0 and at most {AudioRenderOptions.k_MaxSeconds} seconds.");
        int totalFrames = Math.Max(1, (int)MathF.Round(options.Seconds / RunSimulation.k_FrameTime));
        var samples = new float[totalFrames * k_SamplesPerFrame * 2];
        var session = new Session(options, samples, new bool[totalFrames], new string[totalFrames]);
        session.Play(totalFrames);
        secondsPlayed = session.SecondsPlayed;
        return session.Stopped ? null : session.Result();
    }

    /// <summary>Writes the render as a 16-bit stereo WAV at <paramref name="path"/> and its log beside it (same name, ".log").</summary>
    public static void Write(AudioRenderResult result, string path)
    {
        ArgumentNullException.ThrowIfNull(result);
        WavWriter.Write(path, result.Samples, 2, AudioMixer.SampleRate);
        File.WriteAllLines(LogPathFor(path), result.EventLog);
    }

    public static string LogPathFor(string wavPath) => Path.ChangeExtension(wavPath, ".log");
}
