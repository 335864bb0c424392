namespace KelvoChase.Engine.Timing;

/// <summary>
/// The calendar date, for the few things that follow the real calendar (a weekly road).
/// Game logic never times anything with it; tests set <see cref="Override"/>.
/// </summary>
public static class WallClock
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal DateTime? Override;
    }

    private static State S => Hosting.EngineInstance.Current.WallClockState;

    /// <summary>When set, the date the game sees instead of the local date.</summary>
    public static DateTime? Override { get => S.Override; set => S.Override = value; }

    public static DateTime LocalNow => Override ?? DateTime.Now;

    /// <summary>Day of the year, 1 to 366.</summary>
    public static int LocalDayOfYear => LocalNow.DayOfYear;
}
