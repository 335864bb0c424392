namespace KelvoChase.Engine.Timing;

/// <summary>
/// The calendar date, for the few things that follow the real calendar (a weekly road).
/// Game logic never times anything with it; tests set <see cref="Override"/>.
/// </summary>
public static class WallClock
{
    /// <summary>When set, the date the game sees instead of the local date.</summary>
    public static DateTime? Override { get; set; }

    public static DateTime LocalNow => Override ?? DateTime.Now;

    /// <summary>Day of the year, 1 to 366.</summary>
    public static int LocalDayOfYear => LocalNow.DayOfYear;
}
