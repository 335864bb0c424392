namespace KelvoChase.Game.Runner;

/// <summary>Where in a frame a run's input takes effect; a re-play gives each input back at the same place.</summary>
public enum RunInputPhase
{
    /// <summary>Before the frame: clicks, the host's keys, the window losing focus.</summary>
    BETWEEN_FRAMES,

    /// <summary>In the run state's update (the pause key).</summary>
    RUN_STATE,

    /// <summary>In the rider's update (the four moves).</summary>
    RIDER,
}
