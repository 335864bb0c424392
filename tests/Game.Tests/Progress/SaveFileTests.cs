/*
 * Checks how the save file is read and written across its versions, and what becomes of files that
 * can't be used. A test usually puts bytes from SaveBytes in the save's place, sometimes with a
 * backup beside it, before PlayerData.Create loads them. It then looks at the record, the files
 * left in the folder and the log. Files too old or too new are kept aside under their version,
 * while damaged ones go to a damaged copy and the backup takes over.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Progress;

public class SaveFileTests : SaveFolderFixture
{
    [Fact]
    public void A_first_start_makes_a_new_player_and_writes_a_version_12_file()
    {
        PlayerData.Create();

        Assert.Equal(0, Data.coins);
        Assert.Equal(0, Data.premium);
        Assert.Equal(new[] { "Kelvo Nomad" }, Data.characters);
        Assert.Equal(new[] { "Day" }, Data.themes);
        Assert.Equal(0, Data.usedCharacter);
        Assert.Equal(0, Data.usedTheme);
        Assert.Empty(Data.consumables);
        Assert.Empty(Data.characterAccessories);
        Assert.Empty(Data.highscores);
        Assert.Equal(-1, Data.usedAccessory);
        Assert.Equal(2, Data.missions.Count);
        Assert.All(Data.missions, m => Assert.Equal(0, m.progress));
        // The version is the first thing in the file, as a four-byte integer, so it can be read
        // without knowing the rest of the layout.
        Assert.Equal(12, BitConverter.ToInt32(File.ReadAllBytes(SavePath), 0));
    }

    [Fact]
    public void Reading_a_version_12_file_and_saving_it_unchanged_writes_the_same_bytes()
    {
        byte[] original = SaveBytes.Build(12);
        File.WriteAllBytes(SavePath, original);

        PlayerData.Create();
        Data.Save();

        // The input was laid out by hand, so equal bytes show that the order and size of each
        // field survive reading and writing.
        Assert.Equal(original, File.ReadAllBytes(SavePath));
    }

    public static TheoryData<int> Versions => new() { 6, 7, 8, 9, 10, 11, 12 };

    [Theory]
    [MemberData(nameof(Versions))]
    public void Each_readable_version_gives_its_own_fields_and_leaves_the_rest_as_they_were(int version)
    {
        File.WriteAllBytes(SavePath, SaveBytes.Build(version));

        PlayerData.Create();

        Assert.Equal(120, Data.coins);
        Assert.Equal(7, Data.premium);
        Assert.Equal(2, Data.consumables[Consumable.ConsumableType.COIN_MAG]);
        Assert.Equal(new[] { "Kelvo Nomad", "Dune Racer" }, Data.characters);
        Assert.Equal(1, Data.usedCharacter);
        Assert.Equal(new[] { "Kelvo Nomad:Helmet" }, Data.characterAccessories);
        Assert.Equal(new[] { "Day", "Night" }, Data.themes);
        Assert.Equal(1, Data.usedTheme);
        Assert.Equal(new[] { new HighscoreEntry("Ann", 500) }, Data.highscores);
        Assert.Equal(2, Data.missions.Count);
        Assert.IsType<PickupMission>(Data.missions[0]);
        Assert.IsType<SlidingMission>(Data.missions[1]);
        Assert.Equal((10f, 1000f, 1), (Data.missions[0].progress, Data.missions[0].max, Data.missions[0].reward));

        // A field the file is too old to hold must keep the new player's value: "Kelvo Nomad" as
        // the name below version 7, float.MinValue as the volume below 9. The -6 is the second of
        // the three volumes in the file, so it also shows that they are read in order.
        Assert.Equal(version >= 7 ? "Ann" : "Kelvo Nomad", Data.previousName);
        Assert.Equal(version >= 8, Data.licenceAccepted);
        Assert.Equal(version >= 9 ? -6f : float.MinValue, Data.musicVolume);
        Assert.Equal(version >= 10 ? (1, 3) : (0, 0), (Data.ftueLevel, Data.rank));
        Assert.Equal(version >= 12, Data.tutorialDone);
    }

    [Fact]
    public void An_older_file_is_brought_to_version_12_by_the_next_save_and_reads_back_the_same()
    {
        File.WriteAllBytes(SavePath, SaveBytes.Build(8));
        PlayerData.Create();
        // Version 8 holds the accepted licence but no volumes, ranks or tutorial flag, so this
        // save has to fill those in from the record to make a full version 12 file.
        Data.Save();

        SaveReadResult result = SaveFile.TryReadFile(SavePath, out PlayerData? reread);

        Assert.Equal((SaveReadStatus.OK, 12), (result.status, result.version));
        Assert.Equal(Data.characters, reread!.characters);
        Assert.True(reread.licenceAccepted);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_file_of_version_5_or_lower_is_kept_aside_under_its_version_and_replaced_by_a_new_player(int version)
    {
        byte[] old = SaveBytes.Build(version);
        File.WriteAllBytes(SavePath, old);
        // Takes the plain name beforehand. The old save must then go to the name ending in -2, and
        // the file that was already there must keep its single byte.
        File.WriteAllBytes(SavePath + $".v{version}", new byte[] { 42 });

        PlayerData.Create();

        Assert.Equal(0, Data.coins);
        Assert.Equal(new[] { "Kelvo Nomad" }, Data.characters);
        Assert.Equal(12, BitConverter.ToInt32(File.ReadAllBytes(SavePath), 0));
        // Being too old doesn't count as damage, so no damaged copy may appear.
        Assert.Empty(DamagedCopies());
        Assert.Equal(new byte[] { 42 }, File.ReadAllBytes(SavePath + $".v{version}"));
        Assert.Equal(old, File.ReadAllBytes(SavePath + $".v{version}-2"));
        Assert.True(Log.Contains(LogLevel.Warning, $"is of version {version}, too old to be read; it was kept as {SavePath}.v{version}-2"));
    }

    [Theory]
    [InlineData(13, true)]
    [InlineData(100, false)]
    [InlineData(int.MaxValue, true)]
    public void A_file_of_a_newer_version_is_kept_aside_untouched_and_the_game_plays_on_the_backup_or_a_new_record(int version, bool backup)
    {
        byte[] newer = SaveBytes.Build(12, coins: 900);
        // Just the first four bytes change, and a good version 12 body follows. The file is
        // therefore set aside for its version number alone.
        BitConverter.GetBytes(version).CopyTo(newer, 0);
        File.WriteAllBytes(SavePath, newer);
        if (backup)
            File.WriteAllBytes(SavePath + ".bak", SaveBytes.Build(12, coins: 64));

        PlayerData.Create();
        // Adds to what was loaded, 64 from the backup or 0 for a new player, which gives the 69 or
        // 5 checked below.
        Data.SetBalance(coins: Data.coins + 5);
        Data.Save();
        // Each save moves the file before it to the backup, so after two of them the newer file
        // would be gone from both places had it not been kept aside first.
        Data.Save();

        Assert.Equal(backup ? 69 : 5, Data.coins);
        Assert.Equal(newer, File.ReadAllBytes(SavePath + $".v{version}"));
        Assert.Equal(12, BitConverter.ToInt32(File.ReadAllBytes(SavePath), 0));
        Assert.Empty(DamagedCopies());
        Assert.True(Log.Contains(LogLevel.Warning, $"is of version {version}, newer than this game's 12; it was kept as {SavePath}.v{version}"));
    }

    [Fact]
    public void A_newer_backup_behind_a_newer_save_is_kept_aside_too()
    {
        byte[] newer = SaveBytes.Build(12, coins: 900);
        BitConverter.GetBytes(13).CopyTo(newer, 0);
        File.WriteAllBytes(SavePath, newer);
        // With the backup from a newer version too there is nothing left to load, so the player
        // starts at 0 coins. Each file is kept under its own name, so neither copy overwrites the
        // other.
        File.WriteAllBytes(SavePath + ".bak", newer);

        PlayerData.Create();
        Data.Save();

        Assert.Equal(0, Data.coins);
        Assert.Equal(newer, File.ReadAllBytes(SavePath + ".v13"));
        Assert.Equal(newer, File.ReadAllBytes(SavePath + ".bak.v13"));
        Assert.Empty(DamagedCopies());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_version_of_0_or_below_is_damage_so_the_backup_is_used(int version)
    {
        byte[] good = SaveBytes.Build(12, coins: 64);
        File.WriteAllBytes(SavePath, SaveBytes.Build(version));
        File.WriteAllBytes(SavePath + ".bak", good);

        PlayerData.Create();

        Assert.Equal(64, Data.coins);
        // Loading from the backup must leave it as it was, since at that point it is the one good
        // record.
        Assert.Equal(good, File.ReadAllBytes(SavePath + ".bak"));
        Assert.Single(DamagedCopies());
        Assert.True(Log.Contains(LogLevel.Error, $"its format version is {version}, which no save ever had"));
    }

    [Theory]
    [InlineData(-1, 7, "the negative balance of -1 coins")]
    [InlineData(int.MinValue, 7, "the negative balance of -2147483648 coins")]
    [InlineData(120, -5, "the negative balance of -5 premium")]
    public void A_negative_balance_is_damage_so_the_backup_is_used(int coins, int premium, string fault)
    {
        // Each row spoils one balance and leaves the other good, so the message must name the
        // right one. The rest of the file reads well, which means that the value itself is what
        // turns it down.
        File.WriteAllBytes(SavePath, SaveBytes.Build(12, coins: coins, premium: premium));
        File.WriteAllBytes(SavePath + ".bak", SaveBytes.Build(12, coins: 64));

        PlayerData.Create();

        Assert.Equal((64, 7), (Data.coins, Data.premium));
        Assert.Single(DamagedCopies());
        Assert.True(Log.Contains(LogLevel.Error, fault));
    }

    [Fact]
    public void Bytes_left_behind_after_the_last_field_are_ignored()
    {
        // The tutorial flag is the last field of version 12, so these five bytes come after a
        // complete record and must not make it count as damaged.
        File.WriteAllBytes(SavePath, SaveBytes.Build(12, afterLastField: w => w.Write(new byte[] { 0xFF, 0x00, 0x13, 0x37, 0x42 })));

        PlayerData.Create();

        Assert.Equal(120, Data.coins);
        Assert.True(Data.tutorialDone);
        Assert.Empty(DamagedCopies());
    }

    /// <summary>
    /// From version 11 on the name is taken as written, so the same spelling is corrected in
    /// version 10 and left alone in 11 and 12.
    /// </summary>
    [Theory]
    [InlineData(10, "Raccoon Rider")]
    [InlineData(11, "Racoon Rider")]
    [InlineData(12, "Racoon Rider")]
    public void The_misspelled_raccoon_is_corrected_only_in_files_before_version_11(int version, string expected)
    {
        File.WriteAllBytes(SavePath, SaveBytes.Build(version, secondRider: "Racoon Rider"));

        PlayerData.Create();

        Assert.Equal(expected, Data.characters[1]);
    }

    [Fact]
    public void Creating_again_keeps_the_record_in_memory_so_an_unsaved_change_survives()
    {
        // The music player, the shop and the terms prompt all call Create as they open.
        PlayerData.Create();
        PlayerData first = Data;
        Data.SetBalance(coins: 999);

        PlayerData.Create();

        // The same object is wanted and not an equal one, because code that already holds the
        // record must go on seeing its changes.
        Assert.Same(first, Data);
        Assert.Equal(999, Data.coins);
    }

    [Fact]
    public void Strings_carry_a_leb128_length_so_long_and_non_ascii_names_round_trip()
    {
        PlayerData.Create();
        // Each 'é' takes two bytes in UTF-8, so the length is 200 = 128 + 72. The low seven bits,
        // 72, go first with the high bit set, which gives 0xC8, and the remaining 1 follows as
        // 0x01.
        string longName = new string('é', 100);
        Data.previousName = longName;
        Data.Save();

        byte[] bytes = File.ReadAllBytes(SavePath);
        SaveFile.TryReadFile(SavePath, out PlayerData? reread);

        Assert.Equal(longName, reread!.previousName);
        // 200 UTF-8 bytes need two length bytes: 0xC8 0x01.
        int at = IndexOf(bytes, new byte[] { 0xC8, 0x01, 0xC3, 0xA9 });
        // A match can't be at 0, where the version stands, and -1 would mean that it wasn't found.
        // The pattern takes in the first 'é' too, so the two length bytes must stand right before
        // the text.
        Assert.True(at > 0);
    }

    [Fact]
    public void The_chosen_accessory_lives_in_the_stored_preferences_and_not_in_the_file()
    {
        PlayerData.Create();
        byte[] before = File.ReadAllBytes(SavePath);

        Data.usedAccessory = 2;
        // Unloading between the write and the read means that the 2 has to come back from what was
        // stored.
        Preferences.Unload();

        Assert.Equal(2, Data.usedAccessory);
        Data.Save();
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    /// <summary>
    /// Gives the first position where the needle starts, or -1. The loop stops where the needle
    /// would run past the end, so a needle longer than the haystack also gives -1.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
                return i;
        }

        return -1;
    }
}
