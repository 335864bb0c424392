using KelvoChase.Game.Track;

namespace KelvoChase.Game.Runner;

/// <summary>
/// The road holds its rider through <see cref="ITrackRider"/> only; everything above the run that
/// needs the player's own rider (lives, the tutorial's lessons, the carried consumable) asks for it here.
/// </summary>
public static class TrackRiders
{
    /// <summary>The road's rider as the player's rider, or null when it has none (or another kind).</summary>
    public static CharacterInputController? Rider(this TrackManager track) => track.characterController as CharacterInputController;
}
