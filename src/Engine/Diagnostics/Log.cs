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
    private const int HistoryLength = 2000;
    private static readonly object s_lock = new();
    private static readonly Queue<LogEntry> s_history = new();
    private static TextWriter? s_file;
    private static string? s_filePath;
    private static long s_fileBytes;
    private static long s_dropped;
    private static long s_droppedUnreported;

    /// <summary>Whether lines are echoed to standard error (tests turn this off to stay quiet).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>The lowest level echoed to the console; the file and history keep everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static event Action<LogEntry>? Written;

    /// <summary>How many times a line could not be written to the log file or the console since the process started.</summary>
    public static long DroppedWrites => Interlocked.Read(ref s_dropped);

    public static void Info(string message, SceneObject? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, SceneObject? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, SceneObject? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, SceneObject? context)
    {
        var entry = new LogEntry(level, message, LogEntry.Describe(context), Time.RealTimeSinceStartup);
        lock (s_lock)
        {
            if (s_history.Count == HistoryLength)
                s_history.Dequeue();
            s_history.Enqueue(entry);
            if (s_file is not null)
                WriteToFile(entry.ToString());
        }

        if (EchoToConsole && level >= ConsoleLevel)
            WriteToConsole(entry.ToString());
        Written?.Invoke(entry);
    }

    /// <summary>An exception's message without its closing full stop, for messages that go on after it.</summary>
    public static string Reason(Exception e) => e.Message.TrimEnd().TrimEnd('.');

    /// <summary>Everything logged since the last <see cref="ClearHistory"/>, oldest first.</summary>
    public static IReadOnlyList<LogEntry> History
    {
        get
        {
            lock (s_lock)
                return s_history.ToArray();
        }
    }

    public static bool Contains(LogLevel level, string fragment)
    {
        lock (s_lock)
        {
            foreach (LogEntry entry in s_history)
            {
                if (entry.Level == level && entry.Message.Contains(fragment, StringComparison.Ordinal))
                    return true;
            }
        }

        return false;
    }

    public static void ClearHistory()
    {
        lock (s_lock)
            s_history.Clear();
    }

    /// <summary>
    /// Starts writing every line to <paramref name="path"/> as well. The file a previous session
    /// left there is kept as "path.1" (and older ones further back): the lines that said what
    /// was repaired, or why the game stopped, must outlive the next start.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            CloseQuietly();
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
            s_file = new StreamWriter(path, append: false) { AutoFlush = true };
            s_filePath = path;
            s_fileBytes = 0;
            if (continued)
                s_file.WriteLine($"This session's log continues here from {LogFileGenerations.NameOf(path, 1)}, which reached {LogFileGenerations.MaxFileBytes / (1024 * 1024)} MB.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            WriteToConsole($"Cannot open the log file {path}: {e.Message}");
        }
    }

    /// <summary>Writes every line to <paramref name="writer"/> as well, in place of a log file (tests stand in a full disk this way).</summary>
    public static void OpenFile(TextWriter writer)
    {
        lock (s_lock)
        {
            CloseQuietly();
            s_file = writer;
            s_filePath = null;
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
            CloseQuietly();
    }

    // Called under the lock. A line that cannot be written is dropped and counted; the first
    // line that goes through again says how many were lost, so the file shows the gap.
    private static void WriteToFile(string line)
    {
        try
        {
            if (s_droppedUnreported > 0)
            {
                s_file!.WriteLine($"{s_droppedUnreported} log lines were dropped here: the log file could not be written.");
                s_droppedUnreported = 0;
            }

            s_file!.WriteLine(line);
            s_fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (s_filePath is { } path && s_fileBytes > LogFileGenerations.MaxFileBytes)
            {
                // A long session (or a loop logging every frame) must not fill the disk.
                CloseQuietly();
                StartFile(path, continued: true);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            if (s_droppedUnreported == 0 && EchoToConsole)
                WriteToConsole($"The log file cannot be written ({Reason(e)}); lines are dropped until it can.");
            s_droppedUnreported++;
            Interlocked.Increment(ref s_dropped);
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
            Interlocked.Increment(ref s_dropped);
        }
    }

    private static void CloseQuietly()
    {
        TextWriter? file = s_file;
        s_file = null;
        s_filePath = null;
        s_droppedUnreported = 0;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            // The last buffered bytes could not reach a full disk; nothing more can be done.
            Interlocked.Increment(ref s_dropped);
        }
    }
}
