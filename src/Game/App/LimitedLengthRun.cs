/*
 * Ends a run by emptying the rider's life once the distance is covered, then reports the outcome
 * and returns to the loadout.
 */
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.App;

/// <summary>A run that ends when it reaches its distance, returning to the loadout.</summary>
public class LimitedLengthRun : Modifier
{
    public float distance;

    public LimitedLengthRun(float dist) => distance = dist;

    public override string challengeName => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Sprint {0} m", (int)distance);

    public override void OnRunTick(GameState state)
    {
        if (state.trackManager!.worldDistance >= distance)
            state.trackManager.Rider()!.currentLife = 0;
    }

    public override bool OnRunEnd(GameState state)
    {
        // Compared again because a run can end short: 640 m of 1000 reports false.
        state.ReportChallenge(challengeName, state.trackManager!.worldDistance >= distance);
        state.QuitToLoadout();
        return false;
    }
}
