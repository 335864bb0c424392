using KelvoChase.Game.Track;

namespace KelvoChase.Game.App;

/// <summary>The results of a finished run.</summary>
public partial class GameOverState : AState
{
    public TrackManager? trackManager;

    public override string GetName() => "GameOver";

    public override void Enter(AState? from)
    {
    }

    public override void Exit(AState to)
    {
        trackManager!.End();
        trackManager.isRerun = false;
    }

    public override void Tick()
    {
    }

    public void GoToLoadout() => manager!.SwitchState("Loadout");

    public void RunAgain() => manager!.SwitchState("Game");
}
