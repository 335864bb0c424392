/*
 * Checks the parts of the player record that change during play: the high scores, owned power-ups,
 * claimed missions and the reset to a new save. Each test starts from a record made by the
 * constructor, changes it through its own methods, and often reads the file again through ReadBack
 * to see that the change was saved without a call to Save. SetScores fills the score table
 * directly, so the order of its arguments is the order in the table.
 */
using KelvoChase.Game.Platform;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Progress;

public class PlayerDataTests : SaveFolderFixture
{
    public PlayerDataTests() => PlayerData.Create();

    [Theory]
    [InlineData(300, 1)]
    [InlineData(600, 0)]
    [InlineData(500, 0)]
    [InlineData(400, 1)]
    [InlineData(200, 3)]
    [InlineData(100, 3)]
    [InlineData(50, 4)]
    public void A_new_score_takes_the_place_the_binary_search_finds(int score, int place)
    {
        SetScores(500, 300, 300, 100);

        // The table runs from high to low: 400 fits between 500 and the first 300 and gets place
        // 1, and 50 is below all four and gets 4, one past the end.
        Assert.Equal(place, Data.GetScorePlace(score));
    }

    [Fact]
    public void An_equal_score_goes_ahead_of_the_equal_entry_first_probed()
    {
        SetScores(500, 300, 300, 100);

        Data.InsertScore(300, "New");

        Assert.Equal(new[] { "500", "New", "300", "300", "100" }, Data.highscores.Select(e => e.name));
    }

    [Fact]
    public void An_eleventh_score_drops_the_lowest_and_one_below_all_ten_changes_nothing()
    {
        SetScores(1000, 900, 800, 700, 600, 500, 400, 300, 200, 100);

        // 650 goes in behind 1000, 900, 800 and 700, so at index 4. The table is then one over its
        // limit of ten, and the 100 at the end falls out.
        Data.InsertScore(650, "New");
        Assert.Equal(10, Data.highscores.Count);
        Assert.Equal(650, Data.highscores[4].score);
        Assert.Equal(200, Data.highscores[^1].score);

        List<HighscoreEntry> before = Data.highscores.ToList();
        Data.InsertScore(50, "Low");
        Assert.Equal(before, Data.highscores);
    }

    [Fact]
    public void Consuming_the_last_power_up_removes_its_kind_and_an_unowned_kind_writes_nothing()
    {
        Data.Add(Consumable.ConsumableType.EXTRALIFE);
        Data.Add(Consumable.ConsumableType.EXTRALIFE);
        Assert.Equal(2, ReadBack().consumables[Consumable.ConsumableType.EXTRALIFE]);

        Data.Consume(Consumable.ConsumableType.EXTRALIFE);
        Data.Consume(Consumable.ConsumableType.EXTRALIFE);
        // The kind has to leave the dictionary altogether and not stay with a count of zero, both
        // in memory and in the file.
        Assert.Empty(Data.consumables);
        Assert.Empty(ReadBack().consumables);

        DateTime written = File.GetLastWriteTimeUtc(SavePath);
        // Put back by an hour so that a rewrite would show however coarse the file system's clock
        // is.
        File.SetLastWriteTimeUtc(SavePath, written.AddHours(-1));
        Data.Consume(Consumable.ConsumableType.COIN_MAG);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(SavePath));
    }

    /// <summary>
    /// With two missions a claim leaves one, and a new one is drawn to bring it back to two. With
    /// three it leaves two and none is added.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void Claiming_pays_the_reward_keeps_two_missions_and_saves(int active, int remaining)
    {
        while (Data.missions.Count < active)
            Data.AddMission();
        MissionBase claimed = Data.missions[0];
        claimed.reward = 3;
        Data.SetBalance(premium: 4);
        Data.rank = 2;
        // Copied before the claim, because the check below wants the other missions still in their
        // order, with any new one behind them.
        List<MissionBase> others = Data.missions.Skip(1).ToList();

        Data.ClaimMission(claimed);

        Assert.Equal(7, Data.premium);
        Assert.Equal(remaining, Data.missions.Count);
        Assert.DoesNotContain(claimed, Data.missions);
        Assert.Equal(others, Data.missions.Take(others.Count));
        Assert.Equal(7, ReadBack().premium);
        (string name, Dictionary<string, object?> fields) = Assert.Single(Recorded.Events);
        Assert.Equal("item_acquired", name);
        Assert.Equal(AnalyticsCurrency.PREMIUM, fields["currency"]);
        Assert.Equal("mission", fields["context"]);
        Assert.Equal(3, fields["amount"]);
        Assert.Equal("premium", fields["item_id"]);
        Assert.Equal(7, fields["balance"]);
        Assert.Equal("consumable", fields["item_type"]);
        Assert.Equal("2", fields["level"]);
        Assert.Null(fields["transaction_id"]);
    }

    [Fact]
    public void A_new_save_resets_what_the_player_owns_but_keeps_scores_name_and_settings()
    {
        Data.SetBalance(coins: 50);
        Data.AddCharacter("Dune Racer");
        Data.usedCharacter = 1;
        Data.usedAccessory = 1;
        Data.InsertScore(800, "Ann");
        Data.previousName = "Ann";
        Data.licenceAccepted = true;
        Data.masterVolume = -4f;
        Data.tutorialDone = true;
        Data.ftueLevel = 1;

        PlayerData.NewSave();

        PlayerData saved = ReadBack();
        Assert.Equal((0, 0, 0), (saved.coins, saved.usedCharacter, saved.ftueLevel));
        Assert.Equal(new[] { "Kelvo Nomad" }, saved.characters);
        // Read from the live record because the chosen accessory is not part of the save file.
        Assert.Equal(-1, Data.usedAccessory);
        Assert.Equal(800, Assert.Single(saved.highscores).score);
        Assert.Equal(("Ann", true, -4f, true), (saved.previousName, saved.licenceAccepted, saved.masterVolume, saved.tutorialDone));
    }

    [Fact]
    public void Any_mission_complete_is_true_once_one_mission_reaches_its_target()
    {
        // The target is set by hand so that 9.5 falls just short of it and 10 meets it exactly.
        Data.missions[0].max = 10;
        Data.missions[0].progress = 9.5f;
        Data.missions[1].progress = 0;
        Assert.False(Data.AnyMissionComplete());

        Data.missions[0].progress = 10;
        Assert.True(Data.AnyMissionComplete());
    }

    /// <summary>
    /// Scores must be given from highest to lowest, since the table isn't sorted here and the place
    /// search depends on that order. Each entry is named after its score, which makes the order
    /// easy to check by name.
    /// </summary>
    private void SetScores(params int[] scores)
    {
        Data.highscores.Clear();
        foreach (int score in scores)
            Data.highscores.Add(new HighscoreEntry(score.ToString(System.Globalization.CultureInfo.InvariantCulture), score));
    }

    /// <summary>
    /// Reads the file into a separate record, so the checks see what was stored and not what is in
    /// memory. A file that doesn't read cleanly fails the test here.
    /// </summary>
    private PlayerData ReadBack()
    {
        Assert.Equal(SaveReadStatus.OK, SaveFile.TryReadFile(SavePath, out PlayerData? data).status);
        return data!;
    }
}
