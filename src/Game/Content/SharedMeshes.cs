using System.Collections.Concurrent;

namespace KelvoChase.Game.Content;

/// <summary>
/// Built geometry kept for the whole process and shared by every engine in it, as the sounds and
/// painted sprites are: the road's, the clouds' and the obstacles' meshes depend only on what they
/// are (their theme, their recipe), never change once made, and building them again for each
/// session was most of what a session allocated (a replay check's above all). The key names the
/// theme and the piece, as the meshes' own names do.
/// </summary>
public static class SharedMeshes
{
    private static readonly ConcurrentDictionary<string, Lazy<object>> s_Built = new(StringComparer.Ordinal);

    /// <summary>What <paramref name="build"/> makes for <paramref name="key"/>, made the first time it is asked for.</summary>
    public static T Get<T>(string key, Func<T> build)
        where T : class =>
        (T)s_Built.GetOrAdd(key, static (_, b) => new Lazy<object>(b, LazyThreadSafetyMode.ExecutionAndPublication), build).Value;
}
