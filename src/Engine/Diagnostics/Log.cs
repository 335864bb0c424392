using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Engine.Diagnostics;

/// <summary>
/// The engine's log. Lines go to standard error (standard output is kept free for the
/// command line's machine-readable answers), to a file once one is opened, and into a
/// short in-memory history that tests read. Writing a line never fails the caller: a sink that
/// cannot be written (a full disk, a closed pipe) loses the line, the loss is counted, and the
/// game plays on.
/// </summary>
public static class Log
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly object Lock = new();
        internal readonly Queue<LogEntry> History = new();
        internal TextWriter? File;
        internal string? FilePath;
        internal string? Heading;
        internal long FileBytes;
        internal long Dropped;
        internal long DroppedUnreported;
        internal bool EchoToConsole = true;
        internal LogLevel ConsoleLevel = LogLevel.Info;
    }

    // Lines written where no engine runs (before a host starts one, or from a thread of no
    // engine) still reach the console.
    private static readonly State s_withoutEngine = new();

    private static State S => Hosting.EngineInstance.CurrentOrNull?.Logs ?? s_withoutEngine;

    private const int HistoryLength = 2000;

    /// <summary>Whether lines are echoed to standard error (tests turn this off to stay quiet).</summary>
    public static bool EchoToConsole { get => S.EchoToConsole; set => S.EchoToConsole = value; }

    /// <summary>The lowest level echoed to the console; the file and history keep everything.</summary>
    public static LogLevel ConsoleLevel { get => S.ConsoleLevel; set => S.ConsoleLevel = value; }

    /// <summary>How many times a line could not be written to the log file or the console since the process started.</summary>
    public static long DroppedWrites => Interlocked.Read(ref S.Dropped);

    public static void Info(string message, SceneObject? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, SceneObject? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, SceneObject? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, SceneObject? context)
    {
        var entry = new LogEntry(level, message, LogEntry.Describe(context), Hosting.EngineInstance.CurrentOrNull is null ? 0f : Time.RealTimeSinceStartup);
        lock (S.Lock)
        {
            if (S.History.Count == HistoryLength)
                S.History.Dequeue();
            S.History.Enqueue(entry);
            if (S.File is not null)
                WriteToFile(entry.ToString());
        }

        if (EchoToConsole && level >= ConsoleLevel)
            WriteToConsole(entry.ToString());
    }

    /// <summary>An exception's message without its closing full stop, for messages that go on after it.</summary>
    public static string Reason(Exception e) => e.Message.TrimEnd().TrimEnd('.');

    /// <summary>Everything logged since the last <see cref="ClearHistory"/>, oldest first.</summary>
    public static IReadOnlyList<LogEntry> History
    {
        get
        {
            lock (S.Lock)
                return S.History.ToArray();
        }
    }

    public static bool Contains(LogLevel level, string fragment)
    {
        lock (S.Lock)
        {
            foreach (LogEntry entry in S.History)
            {
                if (entry.Level == level && entry.Message.Contains(fragment, StringComparison.Ordinal))
                    return true;
            }
        }

        return false;
    }

    public static void ClearHistory()
    {
        lock (S.Lock)
            S.History.Clear();
    }

    /// <summary>
    /// Starts writing every line to <paramref name="path"/> as well. The file a previous session
    /// left there is kept as "path.1" (and older ones further back): the lines that said what
    /// was repaired, or why the game stopped, must outlive the next start. A
    /// <paramref name="heading"/> (the program and its version) is the first line of the file, and
    /// of each file a long session goes on in, so any one of them names the build that wrote it.
    /// </summary>
    public static void OpenFile(string path, string? heading = null)
    {
        lock (S.Lock)
        {
            CloseQuietly();
            S.Heading = heading;
            StartFile(path, continued: false);
        }
    }

    // Called under the lock.
    private static void StartFile(string path, bool continued)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            string? notMoved = LogFileGenerations.ShiftBack(path);
            if (notMoved is not null)
                WriteToConsole($"The earlier log {path} could not be kept ({notMoved}); it is written over.");
            S.File = new StreamWriter(path, append: false) { AutoFlush = true };
            S.FilePath = path;
            S.FileBytes = 0;
            if (S.Heading is not null)
                S.File.WriteLine(S.Heading);
            if (continued)
                S.File.WriteLine($"This session's log continues here from {LogFileGenerations.NameOf(path, 1)}, which reached {LogFileGenerations.MaxFileBytes / (1024 * 1024)} MB.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            WriteToConsole($"Cannot open the log file {path}: {e.Message}");
        }
    }

    /// <summary>Writes every line to <paramref name="writer"/> as well, in place of a log file (tests stand in a full disk this way).</summary>
    public static void OpenFile(TextWriter writer)
    {
        lock (S.Lock)
        {
            CloseQuietly();
            S.File = writer;
            S.FilePath = null;
            S.Heading = null;
        }
    }

    public static void CloseFile()
    {
        lock (S.Lock)
            CloseQuietly();
    }

    // Called under the lock. A line that cannot be written is dropped and counted; the first
    // line that goes through again says how many were lost, so the file shows the gap.
    private static void WriteToFile(string line)
    {
        try
        {
            if (S.DroppedUnreported > 0)
            {
                S.File!.WriteLine($"{S.DroppedUnreported} log lines were dropped here: the log file could not be written.");
                S.DroppedUnreported = 0;
            }

            S.File!.WriteLine(line);
            S.FileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (S.FilePath is { } path && S.FileBytes > LogFileGenerations.MaxFileBytes)
            {
                // A long session (or a loop logging every frame) must not fill the disk.
                CloseQuietly();
                StartFile(path, continued: true);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            if (S.DroppedUnreported == 0 && EchoToConsole)
                WriteToConsole($"The log file cannot be written ({Reason(e)}); lines are dropped until it can.");
            S.DroppedUnreported++;
            Interlocked.Increment(ref S.Dropped);
        }
    }

    private static void WriteToConsole(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            Interlocked.Increment(ref S.Dropped);
        }
    }

    private static void CloseQuietly()
    {
        TextWriter? file = S.File;
        S.File = null;
        S.FilePath = null;
        S.DroppedUnreported = 0;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            // The last buffered bytes could not reach a full disk; nothing more can be done.
            Interlocked.Increment(ref S.Dropped);
        }
    }
}
