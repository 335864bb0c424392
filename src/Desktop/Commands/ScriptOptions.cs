namespace KelvoChase.Desktop.Commands;

/// <summary>What "script" was asked to do: the script, where, in the window or not, and whether to time its frames.</summary>
public sealed record ScriptOptions(
    string File,
    string? DataDir,
    bool Window,
    IReadOnlyDictionary<string, string>? Settings,
    (int Width, int Height) Size,
    string? FrameTimes = null);
