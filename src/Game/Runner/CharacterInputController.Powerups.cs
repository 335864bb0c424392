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

    // The track's chain takes its own kind of delegate; each change is wrapped once and the
    // wrapping kept, so leaving takes off the very link that joining put on, and a power-up
    // picked up again joins without making anything.
    private readonly Dictionary<Func<int, int>, MultiplierModifier> m_MultiplierLinks = new(2);
    private readonly HashSet<Func<int, int>> m_MultiplierJoined = new(2);

    void IPowerupRider.ChangeMultiplier(Func<int, int> change, bool join)
    {
        TrackManager track = trackManager!;
        if (join)
        {
            if (!m_MultiplierJoined.Add(change))
                return;
            if (!m_MultiplierLinks.TryGetValue(change, out MultiplierModifier? link))
            {
                link = LinkOf(change);
                m_MultiplierLinks.Add(change, link);
            }

            track.modifyMultiply += link;
        }
        else if (m_MultiplierJoined.Remove(change) && m_MultiplierLinks.TryGetValue(change, out MultiplierModifier? link))
        {
            track.modifyMultiply -= link;
        }
    }

    private static MultiplierModifier LinkOf(Func<int, int> change) => multiplier => change(multiplier);
}
