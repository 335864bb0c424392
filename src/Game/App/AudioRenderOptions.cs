namespace KelvoChase.Game.App;

/// <summary>
/// What an offline render of a session's sound plays: its length in seconds, the road's seed,
/// whether the built-in player rides, and which bus (if any) is silenced to hear the rest alone.
/// <paramref name="StopRequested"/>, asked before each frame, ends the render early (the program was closed).
/// </summary>
public sealed record AudioRenderOptions(float Seconds, int? Seed = null, bool Autopilot = false, AudioRenderBus Mute = AudioRenderBus.None, Func<bool>? StopRequested = null)
{
    /// <summary>Ten minutes: the render is held in memory (about 21 MB a minute) before it is written.</summary>
    public const float k_MaxSeconds = 600f;
}
