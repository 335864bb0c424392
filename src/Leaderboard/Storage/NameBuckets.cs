using System.Text;

namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// Spreads a board's names over a fixed number of buckets, one lock each, so that writers whose
/// batches share no bucket need not wait for one another. The bucket of a name must be the same
/// in every instance and every version of the service that may share a database, so it comes
/// from a hash written here (FNV-1a over the UTF-8 bytes), not from the runtime's string hash,
/// which differs from process to process. With this many buckets, two writers' batches of a few
/// names rarely meet; a writer's locks are bounded by its batch (see the store's batch limit), so
/// they fit in the database's shared lock table beside many other writers'.
/// </summary>
public static class NameBuckets
{
    public const int Count = 1024;

    /// <summary>The first key of every bucket's advisory lock (two-key locks, apart from the service's one-key ones).</summary>
    public const int LockSpace = 0x4b43_4c42;

    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    /// <summary>The bucket of <paramref name="name"/> on <paramref name="board"/>: 0 to <see cref="Count"/> - 1.</summary>
    public static int Of(string board, string name)
    {
        uint hash = OffsetBasis;
        hash = Mix(hash, board);
        // A byte no board name holds, so that "a" + "bc" and "ab" + "c" part ways.
        hash = (hash ^ 0xFF) * Prime;
        hash = Mix(hash, name);
        return (int)(hash % Count);
    }

    /// <summary>The distinct buckets of the given rows, in ascending order: the order every writer takes their locks in.</summary>
    public static int[] Sorted(IEnumerable<(string Board, string Name)> rows)
    {
        var buckets = new SortedSet<int>();
        foreach ((string board, string name) in rows)
            buckets.Add(Of(board, name));
        return [.. buckets];
    }

    private static uint Mix(uint hash, string text)
    {
        Span<byte> buffer = stackalloc byte[256];
        int length = Encoding.UTF8.GetMaxByteCount(text.Length);
        Span<byte> bytes = length <= buffer.Length ? buffer : new byte[length];
        int written = Encoding.UTF8.GetBytes(text, bytes);
        foreach (byte b in bytes[..written])
            hash = (hash ^ b) * Prime;
        return hash;
    }
}
