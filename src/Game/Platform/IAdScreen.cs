namespace KelvoChase.Game.Platform;

/// <summary>
/// Where the stand-in ad providers show their videos: a full-screen advertisement over the game,
/// which pauses the game below it and gives it back exactly as it was. The main scene provides one.
/// </summary>
public interface IAdScreen
{
    bool isShowing { get; }

    /// <summary>
    /// Puts the advertisement up and returns true; <see cref="AdScreenRequest.OnEnd"/> is called
    /// once when it has gone. False, and no call, when it cannot be shown (another one is up).
    /// </summary>
    bool Show(AdScreenRequest request);
}
