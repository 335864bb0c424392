using KelvoChase.Game.Track;

namespace KelvoChase.Game.Runner;

// How the autopilot chooses its next swipe from what it sees.
public sealed partial class Autopilot
{
    private enum ThreatKind
    {
        /// <summary>Low and short enough to clear with a jump at this speed.</summary>
        JUMP,

        /// <summary>Its bottom is above a sliding rider.</summary>
        SLIDE,

        /// <summary>Must be ridden around; a jump is the last resort when every lane is shut.</summary>
        LOW_BLOCK,

        /// <summary>Must be ridden around.</summary>
        BLOCK,
    }

    /// <summary>An obstacle judged for this frame: what it needs and when the rider meets it.</summary>
    private struct Threat
    {
        public AutopilotObstacle obstacle;
        public ThreatKind kind;

        /// <summary>Rider travel (track distance) at which the rider's box starts and stops overlapping it.</summary>
        public float enter;
        public float exit;

        /// <summary>The same, in seconds from now.</summary>
        public float enterTime;
        public float exitTime;

        /// <summary>Bit n set: it is in lane n while the rider passes it.</summary>
        public int lanes;

        /// <summary>A jump or slide it needs can no longer start in time, and none under way clears it.</summary>
        public bool late;
    }

    /// <summary>What this frame's decisions are made with.</summary>
    private struct Situation
    {
        public float speed;
        public float frameTime;
        public float laneOffset;
        public float laneChangeSpeed;
        public float jumpLength;
        public float jumpHeight;
        public float slideLength;
        public int lane;

        /// <summary>Rider travel until a swipe begun now acts.</summary>
        public float actionTravel;

        /// <summary>Seconds until a swipe begun now acts.</summary>
        public float actionTime;

        /// <summary>
        /// Seconds until the body starts sideways after a lane swipe begun now: it moves during
        /// the frame the swipe acts in, so an obstacle beside the rider must be gone before that
        /// frame begins, or the diagonal step clips its corner.
        /// </summary>
        public float sidestepTime;

        /// <summary>Seconds the body needs to cross one lane.</summary>
        public float crossTime;
    }

    private AutopilotMove Decide(TrackManager track, CharacterInputController controller)
    {
        Situation s = Measure(track, controller);
        Judge(track, controller, s);

        float stay = LaneValue(s.lane, 0f);
        int laneStep = ChooseLane(s, stay);
        float laneDeadline = stay - s.actionTime - s.crossTime;

        AutopilotMove vertical = ChooseVertical(track, controller, s, out float verticalDue);
        float swipeTime = AutopilotFinger.k_FramesPerSwipe * s.frameTime;

        if (vertical != AutopilotMove.NONE && (laneStep == 0 || laneDeadline > swipeTime))
            return vertical;

        if (laneStep != 0)
        {
            // A jump or slide due in a frame or two goes first when the lane change can wait for it.
            bool verticalSoon = verticalDue > 0f && verticalDue <= swipeTime;
            if (verticalSoon && laneDeadline > verticalDue + swipeTime)
                return AutopilotMove.NONE;
            return laneStep < 0 ? AutopilotMove.LEFT : AutopilotMove.RIGHT;
        }

        // A sideways move shares the body's speed with the jump arc, so coins wait for the landing.
        if (stay >= k_CoinSafeTime && !controller.isJumping && (verticalDue < 0f || verticalDue > k_CoinQuietTime))
        {
            int coinStep = CoinStep(s);
            if (coinStep != 0)
                return coinStep < 0 ? AutopilotMove.LEFT : AutopilotMove.RIGHT;
        }

        return AutopilotMove.NONE;
    }

    private Situation Measure(TrackManager track, CharacterInputController controller)
    {
        float dt = FrameTime();
        float ratio = Math.Max(0f, track.speedRatio);
        var s = new Situation
        {
            speed = track.speed,
            frameTime = dt,
            laneOffset = track.laneOffset,
            laneChangeSpeed = Math.Max(0.01f, controller.laneChangeSpeed),
            jumpLength = controller.jumpLength * (1f + ratio),
            jumpHeight = controller.jumpHeight,
            slideLength = controller.slideLength * (1f + ratio),
            lane = controller.CurrentLane,
            actionTime = k_ActionFrames * dt,
            sidestepTime = (k_ActionFrames - 1) * dt,
        };
        s.actionTravel = s.speed * s.actionTime;
        s.crossTime = s.laneOffset / s.laneChangeSpeed;
        return s;
    }

    /// <summary>Sorts every obstacle in sight into what it needs, when it is met and which lanes it shuts.</summary>
    private void Judge(TrackManager track, CharacterInputController controller, in Situation s)
    {
        m_Threats.Clear();
        float standingTop = m_Sight.riderBottom + m_Sight.riderStandingHeight;
        float slidingTop = m_Sight.riderBottom + (m_Sight.riderStandingHeight * 0.5f);

        foreach (AutopilotObstacle o in m_Sight.obstacles)
        {
            // Closing on the rider shortens, in rider travel, the stretch of road it occupies.
            float closing = s.speed / (s.speed + o.approachSpeed);
            var t = new Threat
            {
                obstacle = o,
                enter = (o.nearEdge - m_Sight.riderHalfDepth - k_DepthMargin) * closing,
                exit = (o.farEdge + m_Sight.riderHalfDepth + k_DepthMargin) * closing,
            };
            // Nothing the rider can reach: already passed, overhead, or off the road altogether.
            float roadEdge = s.laneOffset + m_Sight.riderHalfWidth + 1f;
            if (t.exit <= 0f || o.bottom >= standingTop + s.jumpHeight || o.leftEdge > roadEdge || o.rightEdge < -roadEdge)
                continue;
            t.enterTime = t.enter / s.speed;
            t.exitTime = t.exit / s.speed;

            float clearance = o.top + k_HeightMargin - m_Sight.riderBottom;
            if (o.bottom >= slidingTop + k_HeightMargin)
            {
                t.kind = ThreatKind.SLIDE;
            }
            else if (clearance < s.jumpHeight)
            {
                float edge = MathF.Asin(Math.Max(0f, clearance) / s.jumpHeight) / MathF.PI;
                float window = (1f - (2f * edge)) * s.jumpLength;
                t.kind = t.exit - t.enter <= window ? ThreatKind.JUMP : ThreatKind.LOW_BLOCK;
            }
            else
            {
                t.kind = ThreatKind.BLOCK;
            }

            for (int lane = 0; lane < k_LaneCount; lane++)
            {
                if (Covers(t, (lane - 1) * s.laneOffset, s, k_LateralMargin))
                    t.lanes |= 1 << lane;
            }

            if (t.kind < ThreatKind.LOW_BLOCK)
                t.late = VerticalStart(s, t) < s.actionTravel - (s.speed * s.frameTime) && !Handled(track, controller, s, t);

            m_Threats.Add(t);
        }

        m_Threats.Sort(static (a, b) => a.enter.CompareTo(b.enter));
        MarkClashes(s);
    }

    /// <summary>
    /// A jump and a slide cannot overlap: a jumpable obstacle whose jump would carry the rider
    /// into a bar (or whose stretch falls inside a slide) is, in the lanes they share, as good
    /// as a wall.
    /// </summary>
    private void MarkClashes(in Situation s)
    {
        for (int i = 0; i < m_Threats.Count; i++)
        {
            Threat jump = m_Threats[i];
            if (jump.kind != ThreatKind.JUMP || jump.late)
                continue;
            float jumpFrom = VerticalStart(s, jump);
            float jumpTo = jumpFrom + s.jumpLength;
            foreach (Threat slide in m_Threats)
            {
                if (slide.kind != ThreatKind.SLIDE || (slide.lanes & jump.lanes) == 0)
                    continue;
                float slideFrom = VerticalStart(s, slide);
                bool clash = (jumpFrom < slide.exit && jumpTo > slide.enter)
                    || (slideFrom < jump.exit && slideFrom + s.slideLength > jump.enter);
                if (clash)
                {
                    jump.late = true;
                    m_Threats[i] = jump;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Whether the obstacle overlaps a rider centred at <paramref name="lateral"/> while the two
    /// pass each other, followed over the whole pass: a sweeping obstacle along its sweep, which
    /// runs between the outer lanes and turns at their centres; something flying at the rider
    /// along its drift; and anything on a skewed stretch of road along the skew.
    /// </summary>
    private bool Covers(in Threat t, float lateral, in Situation s, float margin)
    {
        AutopilotObstacle o = t.obstacle;
        float reach = o.halfWidth + m_Sight.riderHalfWidth + margin;
        float bound = Math.Max(1e-3f, s.laneOffset);
        float span = 2f * bound;
        float centre = o.lateralCentre;
        float phase = o.lateralSpeed < 0f ? bound - centre : span + centre + bound;
        float middle = (o.nearEdge + o.farEdge) * 0.5f;
        float from = Math.Max(0f, t.enterTime);
        float to = Math.Max(from, t.exitTime);
        const int samples = 8;
        for (int i = 0; i <= samples; i++)
        {
            float time = from + ((to - from) * i / samples);
            float at;
            if (o.lateralSpeed == 0f)
                at = o.lateralCentre;
            else if (o.approachSpeed > 0f)
                at = o.lateralCentre + (o.lateralSpeed * time); // a missile launched on a bend keeps its heading while the road turns
            else
                at = bound - PingPong(phase + (MathF.Abs(o.lateralSpeed) * time), span);
            at += o.skew * (middle - ((s.speed + o.approachSpeed) * time));
            if (MathF.Abs(at - lateral) < reach)
                return true;
        }

        return false;
    }

    private static float PingPong(float t, float length)
    {
        float cycle = t % (length * 2f);
        if (cycle < 0f)
            cycle += length * 2f;
        return length - MathF.Abs(cycle - length);
    }

    /// <summary>
    /// How long <paramref name="lane"/> stays good from <paramref name="from"/> on, in seconds,
    /// capped at the horizon. A lane is shut by what must be ridden around; something that only
    /// a jump would clear shuts it a little later than that, and a jump or slide to be made
    /// counts later still, so that a clear lane is worth more than one needing a move and any
    /// of those more than a lane with a wall in it.
    /// </summary>
    private float LaneValue(int lane, float from)
    {
        float value = k_Horizon;
        int bit = 1 << lane;
        foreach (Threat t in m_Threats)
        {
            if ((t.lanes & bit) == 0 || t.exitTime <= from)
                continue;
            float credit = t.kind switch
            {
                ThreatKind.BLOCK => 0f,
                ThreatKind.LOW_BLOCK => k_LowBlockCredit,
                _ => t.late ? 0f : k_VerticalCredit,
            };
            value = Math.Min(value, Math.Max(t.enterTime, from) + credit);
        }

        return value;
    }

    /// <summary>Seconds until anything at all stands in <paramref name="lane"/> from <paramref name="from"/> on: a lane only crossed must be empty.</summary>
    private float FirstAny(int lane, float from)
    {
        float first = float.PositiveInfinity;
        int bit = 1 << lane;
        foreach (Threat t in m_Threats)
        {
            if ((t.lanes & bit) != 0 && t.exitTime > from)
                first = Math.Min(first, Math.Max(t.enterTime, from));
        }

        return first;
    }

    /// <summary>
    /// −1, 0 or +1: the first step toward the lane that stays free longest, when the rider's
    /// own lane is about to shut. Two lanes over counts only if the lane between is free while
    /// the rider crosses it; the step itself is one lane, and the next look decides again.
    /// </summary>
    private int ChooseLane(in Situation s, float stay)
    {
        if (stay >= k_ReactTime)
            return 0;

        float best = stay;
        int bestStep = 0;
        float bestNear = float.NegativeInfinity;
        for (int step = -1; step <= 1; step += 2)
        {
            int near = s.lane + step;
            if (near < 0 || near >= k_LaneCount)
                continue;
            float nearValue = LaneValue(near, s.sidestepTime);
            float value = nearValue;
            int far = near + step;
            if (far >= 0 && far < k_LaneCount)
            {
                float secondAction = s.sidestepTime + (AutopilotFinger.k_FramesPerSwipe * s.frameTime);
                if (FirstAny(near, s.sidestepTime) >= secondAction + s.crossTime)
                    value = Math.Max(value, LaneValue(far, secondAction));
            }

            bool better = value > best + k_Hysteresis;
            bool asGood = bestStep != 0 && MathF.Abs(value - best) <= k_Hysteresis && nearValue > bestNear;
            if (better || asGood)
            {
                best = value;
                bestStep = step;
                bestNear = nearValue;
            }
        }

        return bestStep;
    }

    /// <summary>
    /// A jump or a slide if one is due now. <paramref name="due"/> is the seconds until the next
    /// one would be, or −1 when none is coming.
    /// </summary>
    private AutopilotMove ChooseVertical(TrackManager track, CharacterInputController controller, in Situation s, out float due)
    {
        due = -1f;
        float laneCentre = (s.lane - 1) * s.laneOffset;
        foreach (Threat t in m_Threats)
        {
            if (t.kind == ThreatKind.BLOCK)
                continue;
            bool inLane = Covers(t, laneCentre, s, k_LateralMargin) || Covers(t, m_Sight.riderLateral, s, k_LateralMargin);
            if (!inLane)
                continue;

            if (Handled(track, controller, s, t))
            {
                // Whatever clears this one must not be broken by the next move yet.
                if (t.exit > s.actionTravel)
                    return AutopilotMove.NONE;
                continue;
            }

            AutopilotMove move = t.kind == ThreatKind.SLIDE ? AutopilotMove.SLIDE : AutopilotMove.JUMP;
            if ((move == AutopilotMove.SLIDE && controller.isSliding) || (move == AutopilotMove.JUMP && controller.isJumping))
                return AutopilotMove.NONE;

            float early = VerticalStart(s, t) - s.actionTravel;
            if (early <= s.speed * s.frameTime * 0.5f)
                return move;
            due = early / s.speed;
            return AutopilotMove.NONE;
        }

        return AutopilotMove.NONE;
    }

    /// <summary>
    /// Rider travel from now at which the move clearing <paramref name="t"/> should take effect:
    /// a jump's arc is centred on the obstacle; a slide too, but starts early enough for a
    /// rider in the air to drop back (at the lane change speed) before it is low enough.
    /// </summary>
    private float VerticalStart(in Situation s, in Threat t)
    {
        if (t.kind != ThreatKind.SLIDE)
            return ((t.enter + t.exit) * 0.5f) - (s.jumpLength * 0.5f);
        float drop = m_Sight.riderHeight > 0.02f ? m_Sight.riderHeight / s.laneChangeSpeed * s.speed : 0f;
        float centred = ((t.enter + t.exit) * 0.5f) - (s.slideLength * 0.5f);
        return Math.Min(centred, t.enter - drop - k_DepthMargin);
    }

    /// <summary>Whether the jump or slide under way already carries the rider past this obstacle.</summary>
    private bool Handled(TrackManager track, CharacterInputController controller, in Situation s, in Threat t)
    {
        if (t.kind == ThreatKind.SLIDE)
        {
            if (!controller.isSliding)
                return false;
            float left = m_SlideStart + s.slideLength - track.worldDistance;
            return left >= t.exit;
        }

        if (!controller.isJumping)
            return false;
        float done = track.worldDistance - m_JumpStart;
        float clearance = t.obstacle.top + k_HeightMargin - m_Sight.riderBottom;
        float atEnter = (done + Math.Max(0f, t.enter)) / s.jumpLength;
        float atExit = (done + t.exit) / s.jumpLength;
        return atExit < 1f
            && MathF.Sin(atEnter * MathF.PI) * s.jumpHeight >= clearance
            && MathF.Sin(atExit * MathF.PI) * s.jumpHeight >= clearance;
    }

    /// <summary>−1, 0 or +1 toward the nearest coin ahead when it lies in the next lane and that lane stays free.</summary>
    private int CoinStep(in Situation s)
    {
        float nearest = float.PositiveInfinity;
        int coinLane = -1;
        foreach (System.Numerics.Vector2 coin in m_Sight.coins)
        {
            if (coin.X < s.actionTravel + s.speed * s.crossTime || coin.X >= nearest)
                continue;
            nearest = coin.X;
            coinLane = (int)MathF.Round(coin.Y / Math.Max(1e-3f, s.laneOffset)) + 1;
        }

        if (coinLane < 0 || coinLane >= k_LaneCount || coinLane == s.lane)
            return 0;
        int step = coinLane > s.lane ? 1 : -1;
        return LaneValue(s.lane + step, s.sidestepTime) >= k_CoinSafeTime ? step : 0;
    }
}
