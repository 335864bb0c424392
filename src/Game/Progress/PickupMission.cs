/*
 * Adds to progress, at each update, only what the rider's coin count has gained since the previous
 * one, so the total carries across runs.
 */
using System.Globalization;

namespace KelvoChase.Game.Progress;

/// <summary>Pick up coins over any number of runs.</summary>
public class PickupMission : MissionBase
{
    private static readonly float[] s_Targets = { 1000, 2000, 3000, 4000 };

    public int previousCoinAmount;

    internal override float[] Targets => s_Targets;

    public override MissionType GetMissionType() => MissionType.PICKUP;

    public override string GetMissionDesc() => "Pickup " + max.ToString(CultureInfo.InvariantCulture) + " Coins";

    /// <summary>
    /// Only the baseline restarts, because the rider's count is per run; progress stays.
    /// </summary>
    public override void RunStart(IRunProgress manager) => previousCoinAmount = 0;

    public override void Update(IRunProgress manager)
    {
        if (manager.rider is null)
            return;
        int coins = manager.rider.coins;
        // Counts of 5, then 8, add 5, then 3.
        progress += coins - previousCoinAmount;
        previousCoinAmount = coins;
    }
}
