using System.Collections;
using System.Globalization;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Menus;

/// <summary>
/// The mission board: a pop-up with three slots, one row per active mission (its description,
/// reward and progress, or a claim button once complete) and, while fewer than three missions
/// are active, the offer of another one for watching an advertisement. Every opening rebuilds
/// it from the player record, so it always shows the current missions.
/// </summary>
public class MissionUI : Component
{
    public const int k_Slots = 3;
    public const float k_RowDelay = 0.1f;

    public RectTransform? missionPlace;
    public AssetReference? missionEntryTemplate;
    public AssetReference? addMissionButtonTemplate;

    // Each rebuild takes a number; one overtaken by a newer rebuild (a claim while the board was
    // still filling) gives back what it made and stops, so rows are never doubled.
    private int m_Build;

    /// <summary>Whether the board is up.</summary>
    public bool isOpen => SceneObject.ActiveSelf;

    /// <summary>Shows the board and rebuilds it, one slot at a time as the rows arrive.</summary>
    public IEnumerator Open()
    {
        SceneObject.SetActive(true);
        int build = ++m_Build;
        ReleaseRows();

        for (int i = 0; i < k_Slots; ++i)
        {
            if (i < PlayerData.instance.missions.Count)
            {
                AssetRequest<SceneObject> op = AssetLoader.InstantiateAsync(missionEntryTemplate?.Key ?? string.Empty);
                yield return new WaitForSeconds(k_RowDelay);
                yield return op;
                if (op.Result is null)
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to load mission entry {0}.", missionEntryTemplate?.Key));
                    yield break;
                }

                if (!Place(op.Result, build))
                    yield break;

                // The mission is read now: a claim during the wait has already changed the list.
                List<MissionBase> missions = PlayerData.instance.missions;
                MissionEntry? entry = op.Result.GetComponent<MissionEntry>();
                if (entry is not null && i < missions.Count)
                    entry.FillWithMission(missions[i], this);
            }
            else
            {
                AssetRequest<SceneObject> op = AssetLoader.InstantiateAsync(addMissionButtonTemplate?.Key ?? string.Empty);
                yield return op;
                if (op.Result is null)
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to load button {0}.", addMissionButtonTemplate?.Key));
                    yield break;
                }

                AdsForMission? offer = op.Result.GetComponent<AdsForMission>();
                if (offer is not null)
                    offer.missionUI = this;
                if (!Place(op.Result, build))
                    yield break;
            }
        }
    }

    /// <summary>Shows the board and rebuilds it as a frame task of its own (buttons, the advertisement offer).</summary>
    public void CallOpen()
    {
        SceneObject.SetActive(true);
        StartTask(Open());
    }

    /// <summary>Pays a complete mission and rebuilds the board.</summary>
    public void Claim(MissionBase m)
    {
        // A row left from an earlier build (pressed twice) must not pay the same mission again.
        if (!PlayerData.instance.missions.Contains(m))
            return;
        PlayerData.instance.ClaimMission(m);
        StartTask(Open());
    }

    public void Close() => SceneObject.SetActive(false);

    /// <summary>The rows and the offer now on the board, in slot order.</summary>
    public List<SceneObject> rows
    {
        get
        {
            var list = new List<SceneObject>();
            if (missionPlace is null)
                return list;
            for (int i = 0; i < missionPlace.Transform.ChildCount; i++)
            {
                SceneObject child = missionPlace.Transform.GetChild(i).SceneObject;
                if (!child.IsBeingDestroyed)
                    list.Add(child);
            }

            return list;
        }
    }

    private bool Place(SceneObject row, int build)
    {
        if (build != m_Build || missionPlace is null || missionPlace.SceneObject.IsBeingDestroyed)
        {
            AssetLoader.ReleaseInstance(row);
            return false;
        }

        row.Transform.SetParent(missionPlace.Transform, worldPositionStays: false);
        row.SetActive(true);
        return true;
    }

    private void ReleaseRows()
    {
        if (missionPlace is null)
            return;
        for (int i = missionPlace.Transform.ChildCount - 1; i >= 0; i--)
            AssetLoader.ReleaseInstance(missionPlace.Transform.GetChild(i).SceneObject);
    }
}
