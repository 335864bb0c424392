namespace KelvoChase.Game.Runner;

/// <summary>
/// One input of a run: the frame of the run it belongs to (frame 0 is the run's first) and
/// whether it came inside that frame (a key the run state reads in its update) or before it,
/// between frames, as clicks and the host's keys do.
/// </summary>
public readonly record struct RunInputEvent(int step, RunInput input, bool inFrame = false)
{
    /// <summary>The rider's own moves, always taken in the rider's update.</summary>
    public bool isMove => input is RunInput.LEFT or RunInput.RIGHT or RunInput.JUMP or RunInput.SLIDE;

    public RunInputPhase phase => isMove ? RunInputPhase.RIDER : inFrame ? RunInputPhase.RUN_STATE : RunInputPhase.BETWEEN_FRAMES;
}
