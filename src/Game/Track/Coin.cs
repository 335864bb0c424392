using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Track;

/// <summary>Marks a collectible as a coin or a premium token; holds the run's coin pool.</summary>
public class Coin : Component
{
    public static Pooler? coinPool;

    public bool isPremium;
}
