using System.Collections;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Track;

/// <summary>
/// What the road asks of whoever rides it: to put its character on the bike, to start, to stop,
/// and where it is. The rider knows the road; the road knows only this, so the two folders do not
/// lean on each other.
/// </summary>
public interface ITrackRider : IRiderProgress
{
    Transform Transform { get; }

    SceneObject SceneObject { get; }

    int CurrentLane { get; }

    /// <summary>Lives left; the world's loops fall silent at zero.</summary>
    int currentLife { get; }

    /// <summary>The chosen character's name and accessory, for the run's start event; empty before one is loaded.</summary>
    string characterName { get; }

    string accessoryName { get; }

    /// <summary>
    /// Loads the player's character onto the bike for a new run on this road. When the character
    /// cannot be loaded the rider is left without one and says so in the log; the caller checks
    /// <see cref="hasCharacter"/>.
    /// </summary>
    IEnumerator LoadCharacter(TrackManager track);

    bool hasCharacter { get; }

    /// <summary>Gives the run's character back.</summary>
    void ReleaseCharacter();

    /// <summary>Puts a consumable carried but not used back into the player's stock.</summary>
    void ReturnInventory();

    void Begin();

    void End();

    void StartMoving();

    void StartRunning();

    void PlayStartState();

    void SetInvincible(float seconds);

    void PlayJumpSound();
}
