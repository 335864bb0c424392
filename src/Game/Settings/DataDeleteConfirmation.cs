using KelvoChase.Engine.Scene;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Settings;

/// <summary>
/// Asks before the player's progress is deleted. Confirming starts a new save (the high scores,
/// the name, the terms, the volumes and the finished tutorial stay), drops the power-up chosen
/// for the next run and redraws the loadout; cancelling changes nothing.
/// </summary>
public class DataDeleteConfirmation : Component
{
    protected ISettingsHost? m_LoadoutState;

    public bool isOpen => SceneObject.ActiveSelf;

    public void Open(ISettingsHost owner)
    {
        SceneObject.SetActive(true);
        m_LoadoutState = owner;
    }

    public void Close() => SceneObject.SetActive(false);

    public void Confirm()
    {
        PlayerData.NewSave();
        m_LoadoutState?.ProgressDeleted();

        Close();
    }

    public void Deny() => Close();
}
