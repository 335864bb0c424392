using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Game.Progress;

/// <summary>
/// Keeping the record to what the game can show. A save can name a rider or a theme that the
/// catalogue does not hold (a damaged name, a save from another build); the loadout and the run
/// would then wait for it for ever, so once the catalogues have loaded the record is brought
/// into line with them.
/// </summary>
public partial class PlayerData
{
    /// <summary>
    /// Drops the riders and themes the catalogue does not hold (an empty list gets the new
    /// player's rider or theme back) and keeps the chosen ones chosen where they remain. A change
    /// is logged once and saved; when names were dropped, the file as it was is kept beside the
    /// save first, so nothing the player had is lost for good. An empty catalogue (its load
    /// failed) checks nothing. True when the record changed.
    /// </summary>
    public bool MatchCatalogue(IEnumerable<string> knownCharacters, IEnumerable<string> knownThemes)
    {
        var riders = new HashSet<string>(knownCharacters, StringComparer.Ordinal);
        var themeNames = new HashSet<string>(knownThemes, StringComparer.Ordinal);
        var fixes = new List<string>();
        bool dropped = false;
        dropped |= KeepKnown(characters, ref usedCharacter, riders, k_FirstCharacter, "rider", fixes);
        dropped |= KeepKnown(themes, ref usedTheme, themeNames, k_FirstTheme, "theme", fixes);
        if (fixes.Count == 0)
            return false;

        Log.Warning($"The player record was brought into line with the catalogue: {string.Join("; ", fixes)}.");
        if (dropped)
            KeepCopyBeforeRepair();
        Save();
        return true;
    }

    /// <summary>Removes the names <paramref name="known"/> lacks and fixes the chosen index; true when a name was dropped.</summary>
    private static bool KeepKnown(List<string> owned, ref int chosen, HashSet<string> known, string first, string what, List<string> fixes)
    {
        if (known.Count == 0)
        {
            // A failed load, not a sign that the player owns nothing: dropping would lose it all.
            Log.Warning($"The {what} catalogue is empty, so the player's {what}s are left unchecked.");
            return false;
        }

        string? chosenName = chosen >= 0 && chosen < owned.Count ? owned[chosen] : null;
        var unknown = owned.Where(name => !known.Contains(name)).Distinct(StringComparer.Ordinal).ToList();
        owned.RemoveAll(name => !known.Contains(name));
        if (unknown.Count > 0)
            fixes.Add($"the unknown {what}s {string.Join(", ", unknown.Select(n => $"\"{n}\""))} were dropped");

        if (owned.Count == 0)
        {
            // The new player's pick when the catalogue has it, else the catalogue's first by name.
            string fallback = known.Contains(first) ? first : known.Order(StringComparer.Ordinal).First();
            owned.Add(fallback);
            fixes.Add($"no {what} was left, so \"{fallback}\" is owned again");
        }

        int index = chosenName is null ? -1 : owned.IndexOf(chosenName);
        if (index < 0)
            index = 0;
        if (index != chosen)
        {
            if (chosenName is null || !known.Contains(chosenName))
                fixes.Add($"the chosen {what} is now \"{owned[index]}\"");
            chosen = index;
        }

        return unknown.Count > 0;
    }

    /// <summary>A copy of the save as it was before names were dropped, beside it and never read again.</summary>
    private void KeepCopyBeforeRepair()
    {
        if (!File.Exists(saveFile))
            return;
        string kept = FreeName(saveFile + ".before-repair");
        try
        {
            File.Copy(saveFile, kept);
            Log.Info($"The save file as it was before the repair was kept as {kept}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"The save file as it was before the repair could not be kept aside ({Log.Reason(e)}); the repaired record is saved all the same.");
        }
    }
}
