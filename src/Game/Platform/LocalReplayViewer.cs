using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Game.Platform;

/// <summary>The stand-in where no window can show a replay (headless sessions, scripts): it notes the request in the log.</summary>
public sealed class LocalReplayViewer : IReplayViewer
{
    public bool Watch(string path)
    {
        Log.Info($"Asked to show the replay {path}; this session has no window to show it in.");
        return true;
    }
}
