namespace KelvoChase.Game.Settings;

/// <summary>
/// The screen the settings are opened over. The settings sit below the screens, so they ask the
/// screen rather than knowing it: whether deleting the progress is fine now, and to redraw
/// itself once it is gone.
/// </summary>
public interface ISettingsHost
{
    /// <summary>Deleting the progress in the middle of a run would pull the run's record away from under it.</summary>
    bool canDeleteProgress { get; }

    /// <summary>The progress was just replaced by a new save.</summary>
    void ProgressDeleted();
}
