using System.Numerics;
using KelvoChase.Engine.Physics;

namespace KelvoChase.Game.Progress;

/// <summary>What the missions read of the rider: the run's coins, its jumps and slides, and its body.</summary>
public interface IRiderProgress
{
    /// <summary>Coins of this run so far.</summary>
    int coins { get; }

    bool isJumping { get; }

    bool isSliding { get; }

    /// <summary>The rider's collision box, or null before it has one.</summary>
    BoxCollider? body { get; }

    /// <summary>Where the rider is in the world.</summary>
    Vector3 position { get; }
}
