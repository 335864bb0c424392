using System.Globalization;

namespace KelvoChase.Leaderboard.Boards;

/// <summary>
/// Which board an address names. Without a board segment it is the all-time board, stored under
/// the empty name so that no name a client can write ever means it. Named boards are 1 to 32 of
/// a-z, 0-9 and '-'; a name starting with "week-" is a weekly board and must be a real ISO week
/// written as ISO writes it, "week-YYYY-Www" (capital W), so that the weeks sort by their names
/// (which is how old ones are found).
/// </summary>
public static class BoardName
{
    public const string AllTime = "";
    public const string WeekPrefix = "week-";
    public const int MaxLength = 32;

    /// <summary>Whether <paramref name="name"/> may be used as a board (the all-time one has no name and is not one of these).</summary>
    public static bool IsValid(string name)
    {
        // The ISO form's capital W is the one letter outside a-z a board name may hold.
        if (IsWeekly(name))
            return TryParseWeek(name, out _, out _);
        if (name.Length is 0 or > MaxLength)
            return false;
        foreach (char c in name)
        {
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '-'))
                return false;
        }

        return true;
    }

    public static bool IsWeekly(string name) => name.StartsWith(WeekPrefix, StringComparison.Ordinal);

    /// <summary>The weekly board of the ISO week (Monday to Sunday, UTC) that holds <paramref name="when"/>.</summary>
    public static string Week(DateTimeOffset when)
    {
        DateTime utc = when.UtcDateTime;
        return string.Create(CultureInfo.InvariantCulture, $"{WeekPrefix}{ISOWeek.GetYear(utc):D4}-W{ISOWeek.GetWeekOfYear(utc):D2}");
    }

    /// <summary>Reads "week-YYYY-Www"; false unless it names a week that exists (no week 53 in a 52-week year).</summary>
    public static bool TryParseWeek(string name, out int year, out int week)
    {
        year = week = 0;
        // "week-" + "YYYY" + "-W" + "ww"
        if (name.Length != WeekPrefix.Length + 8 || !IsWeekly(name) || name[WeekPrefix.Length + 4] != '-' || name[WeekPrefix.Length + 5] != 'W')
            return false;
        ReadOnlySpan<char> text = name.AsSpan(WeekPrefix.Length);
        if (!Digits(text[..4], out year) || !Digits(text[6..], out week))
            return false;
        return year is >= 1 and <= 9998 && week >= 1 && week <= ISOWeek.GetWeeksInYear(year);
    }

    /// <summary>
    /// The first weekly board that is kept when <paramref name="keepWeeks"/> weeks before the
    /// current one stay: every weekly board whose name sorts before it is deleted.
    /// </summary>
    public static string OldestKeptWeek(DateTimeOffset now, int keepWeeks)
    {
        DateTime monday = ISOWeek.ToDateTime(ISOWeek.GetYear(now.UtcDateTime), ISOWeek.GetWeekOfYear(now.UtcDateTime), DayOfWeek.Monday);
        return Week(new DateTimeOffset(monday.AddDays(-7.0 * keepWeeks), TimeSpan.Zero));
    }

    private static bool Digits(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
