namespace KelvoChase.Game.App;

/// <summary>The menu where the player prepares a run.</summary>
public partial class LoadoutState : AState
{
    public override string GetName() => "Loadout";

    public override void Enter(AState? from)
    {
    }

    public override void Exit(AState to)
    {
    }

    public override void Tick()
    {
    }

    public void StartGame() => manager!.SwitchState("Game");
}
