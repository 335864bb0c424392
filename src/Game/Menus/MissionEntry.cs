using System.Globalization;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Menus;

/// <summary>One row of the mission board: the mission's description, its reward, and its progress or, once complete, the claim button.</summary>
public class MissionEntry : Component
{
    public Text? descText;
    public Text? rewardText;
    public Button? claimButton;
    public Text? progressText;
    public Image? background;
    public Color notCompletedColor = Color.White;

    /// <summary>A complete row's background, and the description's colour on a row under way: dark enough for both, white text on it and it on white.</summary>
    public Color completedColor = Color.FromHex("#0e7c72");

    /// <summary>The mission the row shows, once filled.</summary>
    public MissionBase? mission { get; private set; }

    public void FillWithMission(MissionBase m, MissionUI owner)
    {
        mission = m;
        if (descText is not null)
            descText.Content = m.GetMissionDesc();
        if (rewardText is not null)
            rewardText.Content = m.reward.ToString(CultureInfo.InvariantCulture);

        if (m.progress / m.max >= 1)
        {
            claimButton?.SceneObject.SetActive(true);
            progressText?.SceneObject.SetActive(false);
            if (background is not null)
                background.Color = completedColor;
            SetColor(progressText, Color.White);
            SetColor(descText, Color.White);
            SetColor(rewardText, Color.White);
            if (claimButton is not null)
            {
                claimButton.OnClick.RemoveAllListeners();
                claimButton.OnClick.AddListener(() => owner.Claim(m));
            }
        }
        else
        {
            claimButton?.SceneObject.SetActive(false);
            progressText?.SceneObject.SetActive(true);
            if (background is not null)
                background.Color = notCompletedColor;
            SetColor(progressText, Color.Black);
            SetColor(descText, completedColor);
            if (progressText is not null)
                progressText.Content = ((int)m.progress).ToString(CultureInfo.InvariantCulture) + " / " + ((int)m.max).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetColor(Text? text, Color color)
    {
        if (text is not null)
            text.Color = color;
    }
}
