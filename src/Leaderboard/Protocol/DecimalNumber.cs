namespace KelvoChase.Leaderboard.Protocol;

/// <summary>Scores and seconds: plain ASCII digits only, 0 to 2^31-1 (no sign, spaces, exponent or hex).</summary>
public static class DecimalNumber
{
    public static bool TryParse(string text, out int value)
    {
        value = 0;
        if (text.Length is 0 or > 32)
            return false;
        long total = 0;
        foreach (char c in text)
        {
            if (c is < '0' or > '9')
                return false;
            total = (total * 10) + (c - '0');
            if (total > int.MaxValue)
                return false;
        }

        value = (int)total;
        return true;
    }

    /// <summary>
    /// A count of entries: plain ASCII digits of any length, and anything above
    /// <paramref name="cap"/> is the cap (so 2147483647 and 2147483648 answer alike).
    /// </summary>
    public static bool TryParseCapped(string text, int cap, out int value)
    {
        value = 0;
        if (text.Length == 0)
            return false;
        long total = 0;
        foreach (char c in text)
        {
            if (c is < '0' or > '9')
                return false;
            total = Math.Min((total * 10) + (c - '0'), (long)cap + 1);
        }

        value = (int)Math.Min(total, cap);
        return true;
    }
}
