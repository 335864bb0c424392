using KelvoChase.Game.Runner;

namespace KelvoChase.Game.App;

/// <summary>A run with one life: extra lives never last past the next tick.</summary>
public class SingleLifeRun : Modifier
{
    public override string challengeName => "One life";

    public override void OnRunTick(GameState state)
    {
        var controller = state.trackManager!.Rider()!;
        if (controller.currentLife > 1)
            controller.currentLife = 1;
    }

    public override bool OnRunEnd(GameState state)
    {
        state.ReportChallenge(challengeName, true);
        state.QuitToLoadout();
        return false;
    }
}
