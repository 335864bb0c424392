using System.Numerics;
using KelvoChase.Engine.Input;

namespace KelvoChase.Desktop.Input;

/// <summary>
/// Turns a direction key into a short swipe through the touch input, so the game reads only
/// touches: a touch begins at the centre of the screen, moves a fifth of the screen width in
/// the key's direction over the next steps, then ends. Keys pressed during a swipe wait their turn.
/// </summary>
public sealed class SwipeSynthesizer
{
    public const int FingerId = 7;
    public const int MoveSteps = 3;
    private const int MaxQueued = 4;

    private readonly Queue<Vector2> m_Queue = new();
    private Vector2 m_Direction;
    private int m_Step = -1;

    public bool IsSwiping => m_Step >= 0;

    /// <summary>Queues a swipe; <paramref name="direction"/> is (x right, y up), e.g. (0, 1) for up.</summary>
    public void Request(Vector2 direction)
    {
        if (direction == Vector2.Zero || m_Queue.Count >= MaxQueued)
            return;
        m_Queue.Enqueue(Vector2.Normalize(direction));
    }

    /// <summary>The synthesized touch for the next engine step, if a swipe is under way.</summary>
    public bool NextStep(Vector2 screenSize, out Touch touch)
    {
        touch = default;
        if (m_Step < 0)
        {
            if (m_Queue.Count == 0)
                return false;
            m_Direction = m_Queue.Dequeue();
            m_Step = 0;
        }

        Vector2 centre = screenSize * 0.5f;
        float distance = screenSize.X / 5f;
        if (m_Step == 0)
        {
            touch = new Touch(FingerId, centre, TouchPhase.Began);
        }
        else if (m_Step <= MoveSteps)
        {
            touch = new Touch(FingerId, centre + m_Direction * distance * m_Step / MoveSteps, TouchPhase.Moved);
        }
        else
        {
            touch = new Touch(FingerId, centre + m_Direction * distance, TouchPhase.Ended);
            m_Step = -1;
            return true;
        }

        m_Step++;
        return true;
    }

    public void Clear()
    {
        m_Queue.Clear();
        m_Step = -1;
    }
}
