using System.Text;

namespace KelvoChase.Game.Tests.Progress;

/// <summary>
/// Writes save files of any version by hand, so the reader is checked against the layout
/// itself rather than against our own writer.
/// </summary>
internal static class SaveBytes
{
    /// <summary>
    /// A record of <paramref name="version"/> owning: 120 coins, 7 premium, two coin magnets,
    /// riders "Kelvo Nomad" and <paramref name="secondRider"/> (the second chosen), one accessory,
    /// themes "Day" and "Night" (the second chosen), one high score, a mission of <paramref name="missionType"/> (10 of 1000, reward 1) and a
    /// sliding one (5 of 75, reward 3), and the
    /// later fields as each version has them.
    /// </summary>
    /// <remarks>
    /// <paramref name="riders"/> and <paramref name="themes"/> replace the two lists, and
    /// <paramref name="usedRider"/> and <paramref name="usedTheme"/> the chosen indexes, for
    /// records that read cleanly but do not fit the catalogue; <paramref name="coins"/> tells
    /// one record from another.
    /// </remarks>
    public static byte[] Build(
        int version,
        string secondRider = "Dune Racer",
        int missionType = 1,
        Action<BinaryWriter>? afterLastField = null,
        string[]? riders = null,
        int usedRider = 1,
        string[]? themes = null,
        int usedTheme = 1,
        int coins = 120,
        int premium = 7)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(version);
            w.Write(coins);
            w.Write(1);
            w.Write(1);
            w.Write(2);
            Strings(w, riders ?? new[] { "Kelvo Nomad", secondRider });
            w.Write(usedRider);
            Strings(w, "Kelvo Nomad:Helmet");
            Strings(w, themes ?? new[] { "Day", "Night" });
            w.Write(usedTheme);
            w.Write(premium);
            w.Write(1);
            w.Write("Ann");
            w.Write(500);
            w.Write(2);
            w.Write(missionType);
            w.Write(10f);
            w.Write(1000f);
            w.Write(1);
            w.Write(3);
            w.Write(5f);
            w.Write(75f);
            w.Write(3);
            if (version >= 7)
                w.Write("Ann");
            if (version >= 8)
                w.Write(true);
            if (version >= 9)
            {
                w.Write(-5f);
                w.Write(-6f);
                w.Write(-7f);
            }

            if (version >= 10)
            {
                w.Write(1);
                w.Write(3);
            }

            if (version >= 12)
                w.Write(true);
            afterLastField?.Invoke(w);
        }

        return buffer.ToArray();
    }

    private static void Strings(BinaryWriter w, params string[] values)
    {
        w.Write(values.Length);
        foreach (string value in values)
            w.Write(value);
    }
}
