namespace KelvoChase.Bench;

/// <summary>
/// How much of the machine's processor time went unused between two readings (Linux's
/// /proc/stat, every core together): a load run whose machine had none to spare measures the
/// machine, not the service. NaN where the file does not exist.
/// </summary>
public sealed class MachineIdle
{
    private readonly (long Busy, long Idle)? _start = Read();

    /// <summary>The unused share since this was made, 0 to 1.</summary>
    public double Share()
    {
        (long Busy, long Idle)? end = Read();
        if (_start is not { } start || end is not { } now)
            return double.NaN;
        long busy = now.Busy - start.Busy;
        long idle = now.Idle - start.Idle;
        return busy + idle <= 0 ? double.NaN : (double)idle / (busy + idle);
    }

    private static (long Busy, long Idle)? Read()
    {
        const string stat = "/proc/stat";
        if (!File.Exists(stat))
            return null;
        // "cpu  user nice system idle iowait irq softirq steal ..."
        string[] fields = File.ReadLines(stat).First().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        long[] ticks = fields.Skip(1).Take(8).Select(f => long.Parse(f, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        long idle = ticks[3] + ticks[4];
        return (ticks.Sum() - idle, idle);
    }
}
