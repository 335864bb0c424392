namespace KelvoChase.Game.Platform;

/// <summary>
/// The video ad service: placements identified by name, each loading its own video and
/// reporting whether one is ready; showing one ends with a result to every listener.
/// </summary>
public interface IVideoAdService
{
    bool isInitialized { get; }

    void AddListener(IVideoAdListener listener);

    /// <summary>Starts the service for the game <paramref name="gameId"/>; placements begin to load.</summary>
    void Initialize(string gameId);

    bool IsReady(string placementId);

    /// <summary>Shows the placement's video; a placement that is not ready finishes at once as failed.</summary>
    void Show(string placementId);
}
