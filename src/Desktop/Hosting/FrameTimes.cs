using System.Globalization;
using System.Text;
using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Desktop.Hosting;

/// <summary>Each drawn frame's time and renderer count, kept without allocating and written out at the end.</summary>
public sealed class FrameTimes(int capacity)
{
    private readonly double[] _milliseconds = new double[capacity];
    private readonly int[] _renderers = new int[capacity];
    private readonly long[] _triangles = new long[capacity];

    public int Count { get; private set; }

    public void Add(double milliseconds, int renderers, long triangles)
    {
        if (Count >= _milliseconds.Length)
            return;
        _milliseconds[Count] = milliseconds;
        _renderers[Count] = renderers;
        _triangles[Count] = triangles;
        Count++;
    }

    /// <summary>One line a frame: "milliseconds renderers triangles".</summary>
    public bool Write(string path)
    {
        var text = new StringBuilder(Count * 24);
        for (int i = 0; i < Count; i++)
            text.Append(_milliseconds[i].ToString("F3", CultureInfo.InvariantCulture)).Append(' ').Append(_renderers[i].ToString(CultureInfo.InvariantCulture))
                .Append(' ').Append(_triangles[i].ToString(CultureInfo.InvariantCulture)).Append('\n');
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
}
