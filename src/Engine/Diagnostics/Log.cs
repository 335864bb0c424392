using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Engine.Diagnostics;

/// <summary>
/// The engine's log. Lines go to standard error (standard output is kept free for the
/// command line's machine-readable answers), to a file once one is opened, and into a
/// short in-memory history that tests read.
/// </summary>
public static class Log
{
    private const int HistoryLength = 2000;
    private static readonly object s_lock = new();
    private static readonly Queue<LogEntry> s_history = new();
    private static StreamWriter? s_file;

    /// <summary>Whether lines are echoed to standard error (tests turn this off to stay quiet).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>The lowest level echoed to the console; the file and history keep everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static event Action<LogEntry>? Written;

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
            s_file?.WriteLine(entry.ToString());
        }

        if (EchoToConsole && level >= ConsoleLevel)
            Console.Error.WriteLine(entry.ToString());
        Written?.Invoke(entry);
    }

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

    /// <summary>Starts writing every line to <paramref name="path"/> as well (the file is replaced).</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                s_file = new StreamWriter(path, append: false) { AutoFlush = true };
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Cannot open the log file {path}: {e.Message}");
            }
            catch (UnauthorizedAccessException e)
            {
                Console.Error.WriteLine($"Cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }
}
