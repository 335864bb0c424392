using System.Diagnostics;
using System.Globalization;
using System.Text;
using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Each drawn frame's figures, kept in buffers made beforehand (so keeping them allocates
/// nothing) and written out at the end: its time, where the game was (the top state and the
/// panel in front), renderers, triangles and the bytes the frame allocated.
/// </summary>
public sealed class FrameTimes(int capacity)
{
    private readonly double[] _milliseconds = new double[capacity];
    private readonly string[] _states = new string[capacity];
    private readonly string?[] _screens = new string?[capacity];
    private readonly int[] _renderers = new int[capacity];
    private readonly long[] _triangles = new long[capacity];
    private readonly long[] _bytes = new long[capacity];

    public int Count { get; private set; }

    /// <summary>Milliseconds from the process's start to the end of its first drawn frame; negative until then.</summary>
    public double StartUpMilliseconds { get; private set; } = -1;

    /// <summary>The buffers are full: later frames are not kept (a run longer than it was made for).</summary>
    public bool Full => Count >= _milliseconds.Length;

    public void Add(double milliseconds, string state, string? screen, int renderers, long triangles, long bytes)
    {
        if (StartUpMilliseconds < 0)
            StartUpMilliseconds = SinceProcessStart();
        if (Full)
            return;
        _milliseconds[Count] = milliseconds;
        _states[Count] = state;
        _screens[Count] = screen;
        _renderers[Count] = renderers;
        _triangles[Count] = triangles;
        _bytes[Count] = bytes;
        Count++;
    }

    /// <summary>The time since the operating system started this process, the runtime's own start included.</summary>
    public static double SinceProcessStart()
    {
        using Process self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// A "# start-up MS" line, then one line a frame: "milliseconds where renderers triangles
    /// bytes", where is the state and, after a slash, the canvas in front (spaces become '_').
    /// </summary>
    public bool Write(string path)
    {
        var text = new StringBuilder(64 + Count * 48);
        text.Append("# start-up ").Append(StartUpMilliseconds.ToString("F1", CultureInfo.InvariantCulture)).Append('\n');
        for (int i = 0; i < Count; i++)
        {
            text.Append(_milliseconds[i].ToString("F3", CultureInfo.InvariantCulture)).Append(' ').Append(Token(_states[i]));
            if (_screens[i] is { } screen)
                text.Append('/').Append(Token(screen));
            text.Append(' ').Append(_renderers[i].ToString(CultureInfo.InvariantCulture))
                .Append(' ').Append(_triangles[i].ToString(CultureInfo.InvariantCulture))
                .Append(' ').Append(_bytes[i].ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text.ToString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The frame times could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private static string Token(string name) => name.Length == 0 ? "-" : name.Replace(' ', '_');
}
