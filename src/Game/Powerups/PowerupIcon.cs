using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Powerups;

/// <summary>One entry of the run's power-up bar, emptying as its power-up runs out.</summary>
public class PowerupIcon : Component
{
    public Consumable? linkedConsumable;
}
