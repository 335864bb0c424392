namespace KelvoChase.Game.Platform;

/// <summary>How a video of the video ad service ended.</summary>
public enum ShowResult
{
    /// <summary>The video could not be shown, or broke off.</summary>
    Failed,

    /// <summary>The viewer closed it before its end.</summary>
    Skipped,

    /// <summary>Watched to the end.</summary>
    Finished,
}
