namespace KelvoChase.Game.Platform;

/// <summary>
/// Shows a kept replay to the player. The window's host shows it in a window of its own (a
/// separate session, so watching never touches the player's record); without one, the local
/// stand-in only notes what was asked.
/// </summary>
public interface IReplayViewer
{
    /// <summary>Starts showing the replay in <paramref name="path"/>; false, logged, when it cannot.</summary>
    bool Watch(string path);
}
