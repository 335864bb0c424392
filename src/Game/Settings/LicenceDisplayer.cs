using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Settings;

/// <summary>
/// The terms prompt, over everything at every start until the player accepts it once. Accepting
/// is written to the save at once; refusing closes the game and writes nothing.
/// </summary>
public class LicenceDisplayer : Component
{
    /// <summary>The prompt's accept button (the simulation and the autopilot press it as a player would).</summary>
    public Button? acceptButton;

    private bool m_Checked;

    /// <summary>Whether the prompt is up, waiting for an answer (false until it has checked the player's record).</summary>
    public bool isShown => m_Checked && SceneObject.ActiveInHierarchy;

    protected override void Start()
    {
        m_Checked = true;
        PlayerData.Create();
        if (PlayerData.instance.licenceAccepted)
            Close();
    }

    public void Accepted()
    {
        PlayerData.instance.licenceAccepted = true;
        PlayerData.instance.Save();
        Close();
    }

    public void Refuse() => Application.Quit();

    public void Close() => SceneObject.SetActive(false);

    /// <summary>Presses the accept button through the interface, as a player would; false if the prompt was not there to press.</summary>
    public bool PressAccept() => isShown && acceptButton is not null && EventSystem.SimulateClick(acceptButton);
}
