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
    /// Moves a running process and its children onto <paramref name="cores"/>; what they start
    /// later inherits them. False where there is no taskset or no /proc to find the children in.
    /// </summary>
    public static bool Pin(int process, string cores)
    {
        if (Taskset is null || !Directory.Exists("/proc"))
            return false;
        var pids = new List<int> { process };
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid))
                continue;
            try
            {
                // "pid (name) state ppid ...": the name may hold spaces, so read after its ')'.
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                string[] after = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(after[1], CultureInfo.InvariantCulture) == process)
                    pids.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException)
            {
                // Gone meanwhile, or not ours to read.
            }
        }

        bool all = true;
        foreach (int pid in pids)
        {
            var start = new System.Diagnostics.ProcessStartInfo(Taskset) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string argument in new[] { "-a", "-p", "-c", cores, pid.ToString(CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(argument);
            using System.Diagnostics.Process taskset = System.Diagnostics.Process.Start(start)!;
            taskset.StandardOutput.ReadToEnd();
            taskset.StandardError.ReadToEnd();
            taskset.WaitForExit();
            all &= taskset.ExitCode == 0;
        }

        return all;
    }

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
