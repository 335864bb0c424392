namespace KelvoChase.Game.Platform;

/// <summary>How a full-screen advertisement left the screen.</summary>
public enum AdScreenOutcome
{
    /// <summary>It ran to its end.</summary>
    Watched,

    /// <summary>The viewer closed it early.</summary>
    Closed,
}
