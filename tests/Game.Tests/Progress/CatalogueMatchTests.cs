/*
 * Checks how a player record is matched against the riders and themes the game holds. Each test
 * sets the owned lists and the chosen index by hand, calls MatchCatalogue, and looks at the
 * record, the log and the save folder. A true result goes with a changed record that has been
 * saved, and false with one left as it was. The constructor creates the record first, because the
 * tests work on its Data.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Tests.Progress;

public class CatalogueMatchTests : SaveFolderFixture
{
    private static readonly string[] s_Riders = { "Kelvo Nomad", "Juno Vex", "Ada Spark" };
    private static readonly string[] s_Themes = { "Day", "Night" };

    public CatalogueMatchTests() => PlayerData.Create();

    /// <summary>
    /// The chosen index has to follow the name and not the position. In the first row index 2 is
    /// "Juno Vex"; once "Ghost" is gone that name stands at 1, so the index becomes 1.
    /// </summary>
    public static TheoryData<string, string[], int, string[], int> Records => new()
    {
        // owned riders, chosen index -> riders kept, chosen index after the match
        { "the chosen rider stays chosen when an earlier one goes", new[] { "Ghost", "Kelvo Nomad", "Juno Vex" }, 2, new[] { "Kelvo Nomad", "Juno Vex" }, 1 },
        { "a dropped chosen rider gives way to the first kept", new[] { "Juno Vex", "Ghost" }, 1, new[] { "Juno Vex" }, 0 },
        { "nothing left gives the new player's rider", new[] { "Ghost", "Phantom" }, 1, new[] { "Kelvo Nomad" }, 0 },
        { "an empty list gives the new player's rider", Array.Empty<string>(), 0, new[] { "Kelvo Nomad" }, 0 },
        { "an index out of range points at the first", new[] { "Juno Vex", "Ada Spark" }, 9, new[] { "Juno Vex", "Ada Spark" }, 0 },
        { "a repeated unknown name goes with all its copies", new[] { "Ghost", "Ada Spark", "Ghost" }, 1, new[] { "Ada Spark" }, 0 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Unknown_riders_are_dropped_and_the_choice_is_kept_where_it_can_be(string why, string[] owned, int chosen, string[] kept, int chosenAfter)
    {
        // The text is there to label the case in the test results, and the discard marks it as
        // unused on purpose.
        _ = why;
        Data.characters = owned.ToList();
        Data.usedCharacter = chosen;

        Assert.True(Data.MatchCatalogue(s_Riders, s_Themes));

        Assert.Equal(kept, Data.characters);
        Assert.Equal(chosenAfter, Data.usedCharacter);
        Assert.Single(Log.History, e => e.Level == LogLevel.Warning && e.Message.Contains("brought into line", StringComparison.Ordinal));
        // No Save is called in this test, so finding the kept riders on disk shows that the match
        // wrote the record itself.
        Assert.True(SaveFile.TryReadFile(SavePath, out PlayerData? saved).ok);
        Assert.Equal(kept, saved!.characters);
    }

    [Fact]
    public void Themes_are_matched_the_same_way_and_the_file_as_it_was_is_kept_beside_the_save()
    {
        Data.themes = new List<string> { "Moon", "Night" };
        Data.usedTheme = 1;
        Data.Save();
        // Taken after the save and before the match, as these are the bytes the copy beside the
        // save must hold.
        byte[] before = File.ReadAllBytes(SavePath);

        Assert.True(Data.MatchCatalogue(s_Riders, s_Themes));

        Assert.Equal(new[] { "Night" }, Data.themes);
        Assert.Equal(0, Data.usedTheme);
        Assert.True(Log.Contains(LogLevel.Warning, "the unknown themes \"Moon\" were dropped"));
        Assert.Equal(before, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Folder, "save.bin.before-repair*"))));
    }

    [Fact]
    public void When_the_catalogue_lacks_the_new_players_rider_the_first_it_holds_by_name_is_given()
    {
        Data.characters = new List<string> { "Ghost" };

        // "Ada Spark" stands second in the list but first by name, so the pick can't come from the
        // order of the catalogue.
        Data.MatchCatalogue(new[] { "Zed", "Ada Spark" }, s_Themes);

        Assert.Equal(new[] { "Ada Spark" }, Data.characters);
    }

    [Fact]
    public void A_record_that_fits_or_an_empty_catalogue_changes_nothing_and_writes_nothing()
    {
        Data.characters = new List<string> { "Kelvo Nomad", "Ghost" };
        Data.usedCharacter = 1;
        Log.ClearHistory();

        // An empty catalogue would make each owned rider unknown. The match refuses instead, so
        // even "Ghost" stays, and a warning is logged.
        Assert.False(Data.MatchCatalogue(Array.Empty<string>(), s_Themes));
        Assert.Equal(new[] { "Kelvo Nomad", "Ghost" }, Data.characters);
        Assert.True(Log.Contains(LogLevel.Warning, "rider catalogue is empty"));

        Data.characters = new List<string> { "Kelvo Nomad", "Juno Vex" };
        Data.Save();
        byte[] before = File.ReadAllBytes(SavePath);
        Assert.False(Data.MatchCatalogue(s_Riders, s_Themes));
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // The pattern covers the whole test, so neither the refused match nor the one that fitted
        // left a copy behind.
        Assert.Empty(Directory.GetFiles(Folder, "save.bin.before-repair*"));
    }
}
