namespace KelvoChase.Bench;

/// <summary>
/// The machine's load average over the last minute (Linux's /proc/loadavg), printed beside each
/// load run: on a shared machine it says which runs had others' work beside them. NaN where
/// the file does not exist.
/// </summary>
public static class MachineLoad
{
    public static double OneMinute()
    {
        const string loadavg = "/proc/loadavg";
        if (!File.Exists(loadavg))
            return double.NaN;
        string first = File.ReadAllText(loadavg).Split(' ', 2)[0];
        return double.TryParse(first, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double load) ? load : double.NaN;
    }
}
