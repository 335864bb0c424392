using System.Diagnostics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Platform;
using Raylib_cs;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Shows a replay the way "KelvoChase replay FILE" does, in a window and a session of its own,
/// started beside the game: the player's session, its record and its window go on untouched.
/// </summary>
public sealed class WindowReplayViewer : IReplayViewer
{
    public bool Watch(string path)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        string program = Environment.ProcessPath ?? string.Empty;
        // Run through "dotnet KelvoChase.dll" (from a build), the replay goes the same way.
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(WindowReplayViewer).Assembly.Location);
        start.FileName = program;
        start.ArgumentList.Add("replay");
        start.ArgumentList.Add(path);
        start.ArgumentList.Add("--size");
        start.ArgumentList.Add($"{Math.Max(Raylib.GetScreenWidth(), 320)}x{Math.Max(Raylib.GetScreenHeight(), 240)}");
        try
        {
            using Process? process = Process.Start(start);
            if (process is null)
                return false;
            Log.Info($"Showing the replay {path} in a window of its own.");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"The replay {path} could not be shown: {e.Message}");
            return false;
        }
    }
}
