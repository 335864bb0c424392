using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Game.Platform;

/// <summary>The stand-in where no window can show a replay (headless sessions, tests): it notes the request.</summary>
public sealed class LocalReplayViewer : IReplayViewer
{
    /// <summary>The replays asked for, in order.</summary>
    public List<string> watched { get; } = new();

    public bool Watch(string path)
    {
        watched.Add(path);
        Log.Info($"Asked to show the replay {path}; this session has no window to show it in.");
        return true;
    }
}
