using System.Globalization;

namespace KelvoChase.Bench;

/// <summary>
/// A frame-times file as the game and the bare program write it: "# start-up MS", then a line a
/// frame, "milliseconds where renderers triangles bytes".
/// </summary>
public sealed class FrameTimesFile
{
    private FrameTimesFile(double startUpMs, List<FrameLine> frames)
    {
        StartUpMs = startUpMs;
        Frames = frames;
    }

    /// <summary>From the process's start to the end of its first drawn frame; negative when not written.</summary>
    public double StartUpMs { get; }

    public IReadOnlyList<FrameLine> Frames { get; }

    public static FrameTimesFile Read(string path)
    {
        double startUp = -1;
        var frames = new List<FrameLine>();
        foreach (string line in File.ReadLines(path))
        {
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 3 && parts[0] == "#" && parts[1] == "start-up")
            {
                startUp = double.Parse(parts[2], CultureInfo.InvariantCulture);
                continue;
            }

            if (parts.Length < 5 || parts[0].StartsWith('#'))
                continue;
            frames.Add(new FrameLine(
                double.Parse(parts[0], CultureInfo.InvariantCulture),
                parts[1],
                int.Parse(parts[2], CultureInfo.InvariantCulture),
                long.Parse(parts[3], CultureInfo.InvariantCulture),
                long.Parse(parts[4], CultureInfo.InvariantCulture)));
        }

        return new FrameTimesFile(startUp, frames);
    }

    /// <summary>The value at fraction <paramref name="q"/> (0.5 the median) of the sorted values; 0 for none.</summary>
    public static double Quantile(IEnumerable<double> values, double q)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }
}
