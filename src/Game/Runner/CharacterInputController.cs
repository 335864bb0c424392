using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Runner;

/// <summary>Turns swipes into lane changes, jumps and slides, and moves the rider.</summary>
public class CharacterInputController : Component
{
    public CharacterCollider? characterCollider;

    /// <summary>Coins picked up in this run.</summary>
    public int coins;

    /// <summary>Premium tokens picked up in this run.</summary>
    public int premium;

    public bool isJumping { get; internal set; }

    public bool isSliding { get; internal set; }
}
