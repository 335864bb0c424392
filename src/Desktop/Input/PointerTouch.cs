using System.Numerics;
using KelvoChase.Engine.Input;

namespace KelvoChase.Desktop.Input;

/// <summary>
/// Turns the held mouse button into one touch. The mouse is sampled once per drawn frame and
/// the engine may step several times in between (or not at all), so a begin or an end is kept
/// until a step takes it: every press is seen as Began, then Moved or Stationary, then Ended.
/// </summary>
public sealed class PointerTouch
{
    public const int FingerId = 0;

    private bool m_Active;
    private bool m_PendingBegin;
    private bool m_PendingEnd;
    private Vector2 m_Position;
    private Vector2 m_LastStepPosition;

    public bool IsActive => m_Active;

    /// <summary>One sample of the mouse. A press starts a touch only when <paramref name="mayBegin"/> (the interface did not take it).</summary>
    public void Sample(bool down, Vector2 position, bool mayBegin)
    {
        m_Position = position;
        if (down && !m_Active && mayBegin)
        {
            m_Active = true;
            m_PendingBegin = true;
            m_PendingEnd = false;
        }
        else if (!down && m_Active && !m_PendingEnd)
        {
            m_PendingEnd = true;
        }
    }

    /// <summary>The touch for the next engine step, if there is one.</summary>
    public bool NextStep(out Touch touch)
    {
        touch = default;
        if (!m_Active)
            return false;
        if (m_PendingBegin)
        {
            m_PendingBegin = false;
            m_LastStepPosition = m_Position;
            touch = new Touch(FingerId, m_Position, TouchPhase.Began);
            return true;
        }

        if (m_PendingEnd)
        {
            m_PendingEnd = false;
            m_Active = false;
            touch = new Touch(FingerId, m_Position, TouchPhase.Ended);
            return true;
        }

        TouchPhase phase = m_Position == m_LastStepPosition ? TouchPhase.Stationary : TouchPhase.Moved;
        m_LastStepPosition = m_Position;
        touch = new Touch(FingerId, m_Position, phase);
        return true;
    }

    /// <summary>Drops the touch (the window lost the focus in the middle of a drag).</summary>
    public void Cancel()
    {
        if (m_Active)
            m_PendingEnd = true;
    }
}
