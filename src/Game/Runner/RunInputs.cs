using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Runner;

/// <summary>
/// The inputs of the run in progress, frame by frame, so the run can be ridden again exactly. A
/// run is decided by its seed, its rule and these: the engine steps at a fixed 1/60 s, every
/// click and key reaches the game between two frames, and the rider reads its moves at one
/// place in its update, so a re-play that gives the same inputs at the same frames sees the same
/// run. Re-playing, the rider takes its moves from here instead of the screen.
/// </summary>
public sealed class RunInputs
{
    // Room for the moves of a long run from the start: recording one never grows the list mid-run.
    private readonly List<RunInputEvent> m_Recorded = new(1024);
    private readonly List<RunInputEvent>[] m_Feeds = [new(), new(), new()];
    private readonly int[] m_FeedIndex = new int[3];
    private int m_StartFrame;

    /// <summary>What the run so far was given, in order.</summary>
    public IReadOnlyList<RunInputEvent> recorded => m_Recorded;

    /// <summary>True while a recorded run is being ridden again: the screen's swipes are ignored.</summary>
    public bool isReplaying { get; private set; }

    public bool isRecording { get; private set; }

    /// <summary>The current frame of the run: 0 is the run's first.</summary>
    public int step => Time.FrameCount - m_StartFrame;

    /// <summary>Starts recording a new run, called as the run starts.</summary>
    public void BeginRun()
    {
        m_Recorded.Clear();
        // Runs start between frames (a click, a key, the simulation's press): the next frame is the run's first.
        m_StartFrame = Time.FrameCount + (Runtime.IsStepping ? 0 : 1);
        isRecording = true;
    }

    /// <summary>Ends the recording; what was recorded stays readable until the next run starts.</summary>
    public void EndRun() => isRecording = false;

    /// <summary>
    /// Notes an input given now: inside a frame it belongs to this frame, between frames to the
    /// next one (the frame that first sees it).
    /// </summary>
    public void Record(RunInput input)
    {
        if (!isRecording)
            return;
        bool inFrame = Runtime.IsStepping;
        m_Recorded.Add(new RunInputEvent(inFrame ? step : step + 1, input, inFrame));
    }

    /// <summary>Rides <paramref name="inputs"/> (in recorded order) again, from now on.</summary>
    public void RideAgain(IEnumerable<RunInputEvent> inputs)
    {
        StopReplay();
        foreach (RunInputEvent e in inputs)
            m_Feeds[(int)e.phase].Add(e);
        isReplaying = true;
    }

    public void StopReplay()
    {
        isReplaying = false;
        foreach (List<RunInputEvent> feed in m_Feeds)
            feed.Clear();
        Array.Clear(m_FeedIndex);
    }

    /// <summary>
    /// The next fed input of <paramref name="phase"/> due now: between frames, those of the coming
    /// frame; inside one, those of this frame. Inputs whose frame has passed are dropped: a
    /// damaged or hostile feed can only do less, never stall the run.
    /// </summary>
    public bool TryTake(RunInputPhase phase, out RunInput input)
    {
        int due = phase == RunInputPhase.BETWEEN_FRAMES && !Runtime.IsStepping ? step + 1 : step;
        List<RunInputEvent> feed = m_Feeds[(int)phase];
        ref int index = ref m_FeedIndex[(int)phase];
        while (index < feed.Count)
        {
            RunInputEvent next = feed[index];
            if (next.step > due)
                break;
            index++;
            if (next.step == due)
            {
                input = next.input;
                return true;
            }
        }

        input = default;
        return false;
    }
}
