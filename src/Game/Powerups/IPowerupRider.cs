using System.Collections;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;

namespace KelvoChase.Game.Powerups;

/// <summary>
/// What a power-up does to the rider that carries it. The rider implements this, so the
/// power-ups need nothing of the rider's own code: the rider above them uses them, they only
/// act through here.
/// </summary>
public interface IPowerupRider
{
    /// <summary>The rider as it moves: the magnet's coins ride along with it.</summary>
    Transform Transform { get; }

    /// <summary>The rider's body: where a power-up's effect sits and where the magnet looks.</summary>
    Transform? body { get; }

    /// <summary>The coins the magnet is pulling in.</summary>
    List<SceneObject>? magnetCoins { get; }

    AudioSource? powerupSource { get; }

    /// <summary>The power-ups running now.</summary>
    List<Consumable> consumables { get; }

    int currentLife { get; set; }

    int maxLife { get; }

    FrameTask StartTask(IEnumerator routine);

    /// <summary>As <see cref="StartTask"/>, for a routine started per event all run long: the handle is used again.</summary>
    FrameTask StartRecycledTask(IEnumerator routine);

    void SetInvincible(float seconds);

    void SetInvincibleExplicit(bool invincible);

    /// <summary>Joins (true) or leaves the run's chain of changes to the score multiplier.</summary>
    void ChangeMultiplier(Func<int, int> change, bool join);
}
