using KelvoChase.Engine.Scene;
using KelvoChase.Game.Powerups;

namespace KelvoChase.Game.Track;

/// <summary>Marks a collectible as a coin or a premium token; holds the run's coin pool.</summary>
public class Coin : Component, IMagnetCoin
{
    /// <summary>What this keeps for one engine: each engine (each test, each session) fills its own.</summary>
    private sealed class State
    {
        internal Pooler? CoinPool;
    }

    private static State S => Engine.Hosting.EngineInstance.Current.Local<State>();

    public static Pooler? coinPool
    {
        get => S.CoinPool;
        set => S.CoinPool = value;
    }

    public bool isPremium;

    bool IMagnetCoin.isPremium => isPremium;
}
