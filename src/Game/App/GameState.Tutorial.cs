/*
 * Drives the tutorial through a few shared flags, the rider's tutorial level and two track
 * callbacks. PrepareTutorial sets the starting state and hooks the callbacks; then each tick
 * TutorialCheckObstacleClear compares progress along the current segment with its obstacles to
 * open a panel, count an obstacle or pass the lesson. After a pass, counting stops until the
 * callbacks have marked a segment in the new zone and it becomes the current one, which raises the
 * level. A change back to zone 0 opens the finish panel instead, and FinishTutorial records
 * completion and leaves the run.
 */
using System.Globalization;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.App;

// The tutorial run: three lessons (lane change, jump, slide), each introduced by a panel that
// pauses the game until the lesson's move is made, and passed after three clean obstacles.
public partial class GameState
{
    protected const int k_ObstacleToClear = 3;
    /// <summary>
    /// Both margins are fractions of a segment's length: for an obstacle at 0.5, the panel is due
    /// past 0.4 and the obstacle is judged past 0.55.
    /// </summary>
    protected const float k_PassedMargin = 0.05f;
    protected const float k_PanelMargin = 0.1f;

    protected int m_TutorialClearedObstacle;
    /// <summary>
    /// False from passing a lesson until the next lesson's first segment is reached, so obstacles
    /// in between count for neither.
    /// </summary>
    protected bool m_CountObstacles = true;
    /// <summary>
    /// True while the current lesson's panel is still owed or showing; cleared on closing, so later
    /// obstacles don't reopen it.
    /// </summary>
    protected bool m_DisplayTutorial;
    protected int m_CurrentSegmentObstacleIndex;
    protected TrackSegment? m_NextValidSegment;

    /// <summary>The lesson counter's text as last shown ("1/3", "Passed!").</summary>
    public string tutorialCounterText { get; private set; } = string.Empty;

    /// <summary>Whether a lesson or finish panel is up.</summary>
    public bool isTutorialPanelShown { get; private set; }

    private void PrepareTutorial()
    {
        TrackManager track = trackManager!;
        if (!track.isRerun)
        {
            // A tutorial left through the pause menu starts again from its first lesson.
            track.Rider()!.currentTutorialLevel = 0;
            m_TutorialClearedObstacle = 0;
            m_CountObstacles = true;
            m_NextValidSegment = null;
            m_CurrentSegmentObstacleIndex = 0;
        }

        SetTutorialCounter(string.Format(CultureInfo.InvariantCulture, "0/{0}", k_ObstacleToClear));
        m_DisplayTutorial = true;
        // Assigned rather than added, so preparing again after a continue doesn't stack handlers.
        track.newSegmentCreated = OnTutorialSegmentCreated;
        track.currentSegementChanged = OnTutorialSegmentChanged;
    }

    private void OnTutorialSegmentCreated(TrackSegment segment)
    {
        // Takes only the first segment created after the zone change; zone 0 is excluded because
        // no lesson follows it.
        if (trackManager!.currentZone != 0 && !m_CountObstacles && m_NextValidSegment is null)
            m_NextValidSegment = segment;
    }

    private void OnTutorialSegmentChanged(TrackSegment segment)
    {
        m_CurrentSegmentObstacleIndex = 0;

        if (m_CountObstacles || trackManager!.currentSegment != m_NextValidSegment)
            return;

        trackManager.Rider()!.currentTutorialLevel += 1;
        m_CountObstacles = true;
        m_DisplayTutorial = true;
        m_NextValidSegment = null;
        SetTutorialCounter(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", m_TutorialClearedObstacle, k_ObstacleToClear));
        _ = segment;
    }

    private void TutorialCheckObstacleClear()
    {
        TrackManager track = trackManager!;
        HidePassedCounter();
        if (track.segments.Count == 0)
            return;

        CharacterInputController controller = track.Rider()!;
        if (Time.AudioPaused && !controller.tutorialWaitingForValidation)
        {
            m_DisplayTutorial = false;
            DisplayTutorial(false);
        }

        TrackSegment current = track.currentSegment;
        float ratio = track.currentSegmentDistance / current.worldLength;
        // With no obstacle left in the segment, MaxValue makes both comparisons below false.
        float nextObstaclePosition = m_CurrentSegmentObstacleIndex < current.obstaclePositions.Length
            ? current.obstaclePositions[m_CurrentSegmentObstacleIndex]
            : float.MaxValue;

        if (m_CountObstacles && ratio > nextObstaclePosition + k_PassedMargin)
        {
            m_CurrentSegmentObstacleIndex += 1;

            CharacterCollider body = controller.characterCollider!;
            if (!body.tutorialHitObstacle)
            {
                m_TutorialClearedObstacle += 1;
                SetTutorialCounter(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", m_TutorialClearedObstacle, k_ObstacleToClear));
            }

            // A hit only costs that obstacle: the count stays where it was, and the flag is
            // cleared so the next one is judged afresh.
            body.tutorialHitObstacle = false;

            if (m_TutorialClearedObstacle == k_ObstacleToClear)
            {
                m_TutorialClearedObstacle = 0;
                m_CountObstacles = false;
                m_NextValidSegment = null;
                track.ChangeZone();

                SetTutorialCounter("Passed!");

                if (track.currentZone == 0)
                {
                    controller.currentTutorialLevel = 3;
                    DisplayTutorial(true);
                }
            }
        }
        else if (m_DisplayTutorial && ratio > nextObstaclePosition - k_PanelMargin)
        {
            // Reached again each tick while the panel is up; Pause then returns early because
            // audio is already paused.
            DisplayTutorial(true);
        }
    }

    public void DisplayTutorial(bool value)
    {
        if (value)
            Pause(false);
        else
            Resume();

        CharacterInputController controller = trackManager!.Rider()!;
        switch (controller.currentTutorialLevel)
        {
            case 0:
            case 1:
            case 2:
                ShowTutorialPanel(controller.currentTutorialLevel, value);
                break;
            case 3:
                ShowTutorialPanel(3, value);
                controller.StopSliding();
                break;
            default:
                return;
        }

        isTutorialPanelShown = value;
        controller.tutorialWaitingForValidation = value;
    }

    public void FinishTutorial()
    {
        // Hidden directly, since DisplayTutorial(false) would resume the run; QuitToLoadout
        // restores time and audio itself.
        ShowTutorialPanel(3, false);
        isTutorialPanelShown = false;
        PlayerData.instance.tutorialDone = true;
        PlayerData.instance.Save();
        QuitToLoadout();
    }

    private void SetTutorialCounter(string text)
    {
        tutorialCounterText = text;
        ShowTutorialCounter(text);
    }
}
