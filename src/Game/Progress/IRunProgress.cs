namespace KelvoChase.Game.Progress;

/// <summary>
/// The run as the missions read it, each frame. The track gives it; missions sit below the run,
/// so they see these few figures and never the track or the rider themselves.
/// </summary>
public interface IRunProgress
{
    /// <summary>Distance ridden since the run began, in metres.</summary>
    float worldDistance { get; }

    /// <summary>The score multiplier this frame.</summary>
    int multiplier { get; }

    /// <summary>The rider, or null while the run has none.</summary>
    IRiderProgress? rider { get; }
}
