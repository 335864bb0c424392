using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Diagnostics;

/// <summary>One line of the log, with the object it concerns when there is one.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, double RealTime)
{
    public override string ToString()
    {
        string level = Level switch
        {
            LogLevel.Warning => "warn ",
            LogLevel.Error => "error",
            _ => "info ",
        };
        return Context is null ? $"[{RealTime,9:F3}] {level} {Message}" : $"[{RealTime,9:F3}] {level} {Message} ({Context})";
    }

    internal static string? Describe(SceneObject? context) => context?.Name;
}
