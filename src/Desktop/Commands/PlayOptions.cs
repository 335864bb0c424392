namespace KelvoChase.Desktop.Commands;

/// <summary>What "play" was asked to do: the window (or headless frames), a screenshot, the autopilot.</summary>
public sealed record PlayOptions(
    string? DataDir,
    bool Headless,
    int? Frames,
    string? Screenshot,
    bool Autopilot,
    int Width,
    int Height,
    string? FrameTimes,
    IReadOnlyDictionary<string, string>? Settings = null);
