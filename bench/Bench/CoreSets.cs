using System.Globalization;

namespace KelvoChase.Bench;

/// <summary>
/// Sets of this machine's cores for programs that should each have processors of their own, as
/// if on hosts of their own: a service instance pinned to its set cannot borrow another's, so
/// adding an instance adds processors, as adding a host does. Pinning is done with taskset
/// (util-linux); where it is missing, nothing is pinned and the caller says so.
/// </summary>
public static class CoreSets
{
    /// <summary>taskset, or null when the machine has none.</summary>
    public static string? Taskset { get; } = new[] { "/usr/bin/taskset", "/bin/taskset" }.FirstOrDefault(File.Exists);

    /// <summary>The cores from <paramref name="first"/> on, <paramref name="count"/> of them, as taskset's list ("3-5").</summary>
    public static string Range(int first, int count) =>
        count == 1 ? first.ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{first}-{first + count - 1}");

    /// <summary>
    /// The program and arguments that run <paramref name="program"/> on <paramref name="cores"/>
    /// (unpinned when <paramref name="cores"/> is null or there is no taskset).
    /// </summary>
    public static (string Program, List<string> Arguments) On(string? cores, string program, IEnumerable<string> arguments)
    {
        if (cores is null || Taskset is null)
            return (program, [.. arguments]);
        return (Taskset, ["-c", cores, program, .. arguments]);
    }
}
