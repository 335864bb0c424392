using System.Globalization;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.App;

// The loadout's way to the mission board: a button that carries the number of missions ready to claim.
public partial class LoadoutState
{
    public Button? missionButton;

    /// <summary>The count on the missions button; hidden while no mission is ready to claim.</summary>
    public Text? missionCount;

    private int m_ShownMissionCount = -1;

    /// <summary>How many active missions are complete and wait to be claimed.</summary>
    public static int ClaimableMissions(PlayerData data)
    {
        int count = 0;
        foreach (MissionBase mission in data.missions)
        {
            if (mission.isComplete)
                count++;
        }

        return count;
    }

    public void OpenMissions() => missionPopup?.CallOpen();

    private void TickMissionButton()
    {
        if (missionCount is null)
            return;
        int count = ClaimableMissions(PlayerData.instance);
        if (count == m_ShownMissionCount)
            return;
        m_ShownMissionCount = count;
        missionCount.Content = count.ToString(CultureInfo.InvariantCulture);
        SceneObject badge = missionCount.Transform.Parent?.SceneObject ?? missionCount.SceneObject;
        badge.SetActive(count > 0);
    }
}
