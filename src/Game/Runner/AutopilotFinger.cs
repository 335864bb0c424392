using System.Numerics;
using KelvoChase.Engine.Input;

namespace KelvoChase.Game.Runner;

/// <summary>
/// The autopilot's one finger. A swipe is three frames of touches, as a person's would be: the
/// finger lands, moves well past the controller's threshold, and lifts. Nothing is written
/// between swipes, so the screen reads as untouched.
/// </summary>
internal sealed class AutopilotFinger
{
    /// <summary>How far a swipe travels, as a fraction of the screen width: three times what the controller needs.</summary>
    public const float k_SwipeFraction = 0.03f;

    /// <summary>Frames one swipe occupies the finger, from landing to lifting.</summary>
    public const int k_FramesPerSwipe = 3;

    private int m_Step;
    private int m_FingerId;
    private Vector2 m_Start;
    private Vector2 m_End;

    public bool isBusy => m_Step > 0;

    /// <summary>Lands the finger for <paramref name="move"/>; the touch is for the coming frame.</summary>
    public void Begin(AutopilotMove move)
    {
        float width = Math.Max(1, TouchInput.ScreenWidth);
        float travel = width * k_SwipeFraction;
        Vector2 direction = move switch
        {
            AutopilotMove.LEFT => -Vector2.UnitX,
            AutopilotMove.RIGHT => Vector2.UnitX,
            AutopilotMove.JUMP => Vector2.UnitY,
            AutopilotMove.SLIDE => -Vector2.UnitY,
            _ => Vector2.Zero,
        };
        if (direction == Vector2.Zero)
        {
            Release();
            return;
        }

        m_FingerId++;
        m_Start = new Vector2(width * 0.5f, Math.Max(1, TouchInput.ScreenHeight) * 0.5f);
        m_End = m_Start + direction * travel;
        m_Step = 1;
        TouchInput.SetTouch(new Touch(m_FingerId, m_Start, TouchPhase.Began));
    }

    /// <summary>Writes the next touch of the swipe in progress, or no touch at all when there is none.</summary>
    public void Advance()
    {
        switch (m_Step)
        {
            case 1:
                m_Step = 2;
                TouchInput.SetTouch(new Touch(m_FingerId, m_End, TouchPhase.Moved));
                break;
            case 2:
                m_Step = 0;
                TouchInput.SetTouch(new Touch(m_FingerId, m_End, TouchPhase.Ended));
                break;
            default:
                Release();
                break;
        }
    }

    public void Release()
    {
        m_Step = 0;
        if (TouchInput.TouchCount > 0)
            TouchInput.Clear();
    }
}
