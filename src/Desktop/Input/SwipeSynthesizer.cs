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

    private readonly Queue<Vector2> _queue = new();
    private Vector2 _direction;
    private int _step = -1;

    public bool IsSwiping => _step >= 0;

    /// <summary>Queues a swipe; <paramref name="direction"/> is (x right, y up), e.g. (0, 1) for up.</summary>
    public void Request(Vector2 direction)
    {
        if (direction == Vector2.Zero || _queue.Count >= MaxQueued)
            return;
        _queue.Enqueue(Vector2.Normalize(direction));
    }

    /// <summary>The synthesized touch for the next engine step, if a swipe is under way.</summary>
    public bool NextStep(Vector2 screenSize, out Touch touch)
    {
        touch = default;
        if (_step < 0)
        {
            if (_queue.Count == 0)
                return false;
            _direction = _queue.Dequeue();
            _step = 0;
        }

        Vector2 centre = screenSize * 0.5f;
        float distance = screenSize.X / 5f;
        if (_step == 0)
        {
            touch = new Touch(FingerId, centre, TouchPhase.Began);
        }
        else if (_step <= MoveSteps)
        {
            touch = new Touch(FingerId, centre + _direction * distance * _step / MoveSteps, TouchPhase.Moved);
        }
        else
        {
            touch = new Touch(FingerId, centre + _direction * distance, TouchPhase.Ended);
            _step = -1;
            return true;
        }

        _step++;
        return true;
    }

    public void Clear()
    {
        _queue.Clear();
        _step = -1;
    }
}
