namespace KelvoChase.Game.App;

/// <summary>The run in progress: countdown, riding, the end of the run and the continue pop-up.</summary>
public class GameState : AState
{
    public override void Enter(AState? from)
    {
    }

    public override void Exit(AState to)
    {
    }

    public override void Tick()
    {
    }

    public override string GetName() => "Game";
}
