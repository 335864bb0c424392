using System.Collections.Concurrent;

namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// The best score this instance has seen committed for a name on a board. A name's best only
/// ever rises (nothing lowers or deletes a score on a board that still takes writes), so what is
/// kept here is at most the database's best, however many other instances write: a score not
/// above it cannot beat the stored best, and can be answered "not stored" without a turn at the
/// write lock. Most scores a player sends are of this kind.
/// </summary>
public sealed class KnownBests
{
    // Past this many names the map starts afresh rather than growing with every name ever seen:
    // forgetting only costs a turn for a name's next score.
    private readonly int _capacity;
    private readonly ConcurrentDictionary<(string Board, string Name), int> _bests = new();

    // Counted here: the map's own count takes every one of its locks.
    private int _count;

    public KnownBests(int capacity = 200_000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _capacity = capacity;
    }

    /// <summary>The score is known not to beat the stored best.</summary>
    public bool Covers(string board, string name, int score) =>
        _bests.TryGetValue((board, name), out int best) && score <= best;

    /// <summary>Notes a best read from a committed transaction.</summary>
    public void Learn(string board, string name, int best)
    {
        var key = (board, name);
        while (true)
        {
            if (_bests.TryGetValue(key, out int known))
            {
                if (known >= best || _bests.TryUpdate(key, best, known))
                    return;
            }
            else if (_bests.TryAdd(key, best))
            {
                if (Interlocked.Increment(ref _count) > _capacity)
                    Clear();
                return;
            }
        }
    }

    /// <summary>Forgets everything, for when boards are deleted.</summary>
    public void Clear()
    {
        _bests.Clear();
        Interlocked.Exchange(ref _count, 0);
    }
}
