using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.App;

/// <summary>A screen or mode of the game: loadout, run, results. The state manager ticks only the top one.</summary>
public abstract class AState : Component
{
    /// <summary>The state manager that registered this state.</summary>
    public GameManager? manager;

    public abstract void Enter(AState? from);

    public abstract void Exit(AState to);

    public abstract void Tick();

    public abstract string GetName();
}
