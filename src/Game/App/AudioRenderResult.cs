namespace KelvoChase.Game.App;

/// <summary>
/// An offline render of a session: the interleaved stereo samples at the mixer's rate, one log
/// line per second (the screen, the sounds started, what was heard), and the figures a mix is
/// judged by. <see cref="RunFrames"/> tells, frame by frame (each <see cref="SamplesPerFrame"/>
/// stereo frames long), whether a run was moving then, and <see cref="FrameScreens"/> which
/// screen was up ("Title", "Loadout", "Game", "Pause", "GameOver"...), as the log names it.
/// </summary>
public sealed record AudioRenderResult(
    float[] Samples,
    IReadOnlyList<string> EventLog,
    int MaxWorldLoopsAudible,
    int ResultsFrames,
    int ResultsFramesWithWorldSound,
    bool RunLost,
    int Runs,
    bool[] RunFrames,
    int SamplesPerFrame,
    string[] FrameScreens);
