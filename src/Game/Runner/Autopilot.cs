using KelvoChase.Engine.Timing;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Runner;

/// <summary>
/// A player bot. Once per frame, before the frame's updates, it looks at the road ahead and
/// swipes on the touch screen as a person would: it never calls the rider's moves itself, so
/// everything it does passes through the same swipe detection a player's fingers do.
/// Obstacles are judged by their shape alone: low ones are jumped, raised bars slid under, and
/// anything taller is ridden around, into the lane that stays free longest; patrols are
/// followed along their sweep and a flying missile is met at its closing speed. With nothing
/// in the way it steers toward the coins.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Frames from landing the finger to the move taking effect on the rider's position.</summary>
    private const int k_ActionFrames = 2;

    /// <summary>Sideways room kept between the rider's box and an obstacle's.</summary>
    private const float k_LateralMargin = 0.08f;

    /// <summary>Height kept between the rider's box and what it jumps over or slides under.</summary>
    private const float k_HeightMargin = 0.1f;

    /// <summary>Road kept before and after an obstacle, on each side.</summary>
    private const float k_DepthMargin = 0.05f;

    /// <summary>A lane blocked sooner than this (seconds) is left.</summary>
    private const float k_ReactTime = 1.0f;

    /// <summary>Lanes free for longer than this count as equally free.</summary>
    private const float k_Horizon = 3f;

    /// <summary>A lane must stay free this long (seconds) to be worth taking for coins.</summary>
    private const float k_CoinSafeTime = 2f;

    /// <summary>No turn for coins this close (seconds) before a jump or slide.</summary>
    private const float k_CoinQuietTime = 0.5f;

    /// <summary>
    /// How much later (seconds) than a wall an obstacle shuts a lane when a jump might still
    /// clear it, and when a jump or slide surely will.
    /// </summary>
    private const float k_LowBlockCredit = 0.5f;

    private const float k_VerticalCredit = 1.5f;

    /// <summary>Another lane must be freer by this much (seconds) to be worth the swipe.</summary>
    private const float k_Hysteresis = 0.05f;

    private const int k_LaneCount = 3;

    private readonly TrackManager? m_Track;
    private readonly AutopilotSight m_Sight = new();
    private readonly AutopilotFinger m_Finger = new();
    private readonly List<Threat> m_Threats = new(64);

    private bool m_WasJumping;
    private bool m_WasSliding;
    private float m_JumpStart;
    private float m_SlideStart;

    /// <summary>Rides the given track, or whichever track manager is live each frame.</summary>
    public Autopilot(TrackManager? track = null)
    {
        m_Track = track;
    }

    /// <summary>The last swipe begun.</summary>
    public AutopilotMove lastMove { get; private set; }

    /// <summary>Swipes begun since the autopilot was made.</summary>
    public int swipes { get; private set; }

    /// <summary>Called once per frame before the frame's updates; writes this frame's touches.</summary>
    public void Drive()
    {
        TrackManager? track = m_Track ?? TrackManager.instance;
        CharacterInputController? controller = track?.Rider();
        if (track is null || controller is null || track.IsDestroyed || !track.SceneObject.ActiveInHierarchy
            || !m_Sight.Look(track, controller))
        {
            m_Sight.Forget();
            Continue();
            return;
        }

        NoteMoveStarts(track, controller);

        if (m_Finger.isBusy)
        {
            m_Finger.Advance();
            return;
        }

        if (track.isTutorial && Time.AudioPaused && controller.tutorialWaitingForValidation)
        {
            MakeTheLessonsMove(track, controller);
            return;
        }

        if (!track.isMoving || !controller.isRunning || track.speed <= 0f)
        {
            m_Finger.Release();
            return;
        }

        AutopilotMove move = Decide(track, controller);
        if (move == AutopilotMove.NONE)
        {
            m_Finger.Release();
            return;
        }

        lastMove = move;
        swipes++;
        m_Finger.Begin(move);
    }

    /// <summary>
    /// A tutorial panel stops the game until its lesson's move is made: a lane change (to the
    /// side the road leaves free), a jump or a slide.
    /// </summary>
    private void MakeTheLessonsMove(TrackManager track, CharacterInputController controller)
    {
        AutopilotMove move = controller.currentTutorialLevel switch
        {
            0 => LessonSidestep(track, controller),
            1 => AutopilotMove.JUMP,
            2 => AutopilotMove.SLIDE,
            _ => AutopilotMove.NONE,
        };
        if (move == AutopilotMove.NONE)
        {
            m_Finger.Release();
            return;
        }

        lastMove = move;
        swipes++;
        m_Finger.Begin(move);
    }

    private AutopilotMove LessonSidestep(TrackManager track, CharacterInputController controller)
    {
        AutopilotMove wanted = Decide(track, controller);
        if (wanted is AutopilotMove.LEFT or AutopilotMove.RIGHT)
            return wanted;
        return controller.CurrentLane < 2 ? AutopilotMove.RIGHT : AutopilotMove.LEFT;
    }

    private void Continue()
    {
        if (m_Finger.isBusy)
            m_Finger.Advance();
        else
            m_Finger.Release();
    }

    /// <summary>
    /// Moves start during the frame after the finger moves; the first look that finds one going
    /// sees the road where its arc, in the rider's own position, began.
    /// </summary>
    private void NoteMoveStarts(TrackManager track, CharacterInputController controller)
    {
        if (controller.isJumping && !m_WasJumping)
            m_JumpStart = track.worldDistance;
        if (controller.isSliding && !m_WasSliding)
            m_SlideStart = track.worldDistance;
        m_WasJumping = controller.isJumping;
        m_WasSliding = controller.isSliding;
    }

    private static float FrameTime()
    {
        float dt = Time.DeltaTime;
        return dt > 1e-5f ? dt : 1f / 60f;
    }
}
