using KelvoChase.Engine.Scene;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Runner;

/// <summary>The rider as its power-ups see it.</summary>
public partial class CharacterInputController
{
    Transform? IPowerupRider.body => characterCollider?.Transform;

    List<SceneObject>? IPowerupRider.magnetCoins => characterCollider?.magnetCoins;

    Engine.Audio.AudioSource? IPowerupRider.powerupSource => powerupSource;

    int IPowerupRider.maxLife => maxLife;

    void IPowerupRider.SetInvincible(float seconds) => characterCollider!.SetInvincible(seconds);

    void IPowerupRider.SetInvincibleExplicit(bool invincible) => characterCollider!.SetInvincibleExplicit(invincible);

    // The track's chain takes its own kind of delegate; each change is wrapped once, so leaving
    // takes off the very link that joining put on.
    private readonly Dictionary<Func<int, int>, MultiplierModifier> m_MultiplierChanges = new();

    void IPowerupRider.ChangeMultiplier(Func<int, int> change, bool join)
    {
        TrackManager track = trackManager!;
        if (join)
        {
            if (m_MultiplierChanges.ContainsKey(change))
                return;
            MultiplierModifier link = multiplier => change(multiplier);
            m_MultiplierChanges[change] = link;
            track.modifyMultiply += link;
        }
        else if (m_MultiplierChanges.Remove(change, out MultiplierModifier? link))
        {
            track.modifyMultiply -= link;
        }
    }
}
