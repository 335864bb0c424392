/*
 * Plants damaged, missing, locked or leftover save files in the fixture's folder and checks what a
 * start makes of them. A typical test writes bytes to save.bin or save.bin.bak, calls
 * PlayerData.Create, then checks the record in memory through Data, the log, and the files now in
 * the folder. The files must be planted before Create, because that call does the reading and the
 * recovery. Tests that start more than once call PlayerData.ResetInstance first, so that Create
 * goes back to the disk.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Progress;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Progress;

public class SaveRecoveryTests : SaveFolderFixture
{
    /// <summary>
    /// Each row is a case name, the bytes to plant and a fragment the logged error must contain.
    /// The offsets follow the layout that PowerUpListedTwice rebuilds: with one power-up entry, its
    /// count sits at byte 16 and the length of the character list at byte 20.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "ends early", SaveBytes.Build(12)[..40], "ends early" },
        { "mission code 5", SaveBytes.Build(12, missionType: 5), "type code 5" },
        { "mission code -1", SaveBytes.Build(12, missionType: -1), "type code -1" },
        { "power-up twice", PowerUpListedTwice(), "listed twice" },
        { "negative list count", WithIntAt(SaveBytes.Build(12), 20, -3), "negative" },
        { "absurd list count", WithIntAt(SaveBytes.Build(12), 20, 50_000_000), "claims 50000000 entries" },
        { "negative power-up count", WithIntAt(SaveBytes.Build(12), 16, -2), "negative count" },
        { "empty file", Array.Empty<byte>(), "ends early" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_is_logged_kept_aside_and_replaced_by_a_new_player(string why, byte[] damaged, string problem)
    {
        _ = why;
        File.WriteAllBytes(SavePath, damaged);

        PlayerData.Create();

        Assert.True(Log.Contains(LogLevel.Error, SavePath), "the error names the file");
        Assert.True(Log.Contains(LogLevel.Error, problem), $"the error says what is wrong: {problem}");
        string aside = Assert.Single(DamagedCopies());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(new[] { "Kelvo Nomad" }, Data.characters);
        // Create must have written the new record itself, since the test does not call Save.
        Assert.Equal(SaveReadStatus.OK, SaveFile.TryReadFile(SavePath, out _).status);
    }

    [Fact]
    public void A_damaged_save_falls_back_to_the_previous_good_one()
    {
        PlayerData.Create();
        Data.SetBalance(coins: 300);
        Data.Save();
        Data.SetBalance(coins: 450);
        Data.Save();
        // The two saves left 450 in save.bin and 300 in the backup, because a save turns the
        // record before it into the backup. Cutting save.bin makes 300 the newest readable record.
        File.WriteAllBytes(SavePath, SaveBytes.Build(12)[..30]);

        PlayerData.ResetInstance();
        PlayerData.Create();

        Assert.Equal(300, Data.coins);
        Assert.True(Log.Contains(LogLevel.Warning, "restored from the backup"));
        Assert.Single(DamagedCopies());
        Assert.Equal(300, ReadCoins(SavePath));
        // If the recovery had treated the damaged file as the previous save, it would have
        // overwritten the one good copy here.
        Assert.Equal(300, ReadCoins(SavePath + ".bak"));
    }

    [Fact]
    public void A_save_cut_at_any_byte_never_crashes_and_never_loses_the_only_copy()
    {
        byte[] whole = SaveBytes.Build(12);
        for (int cut = 0; cut < whole.Length; cut++)
        {
            // The previous pass left a damaged copy and a fresh save.bin; without this sweep
            // Assert.Single would count the copies of earlier cuts.
            foreach (string name in Directory.GetFiles(Folder, "save.bin*"))
                File.Delete(name);
            byte[] part = whole[..cut];
            File.WriteAllBytes(SavePath, part);
            PlayerData.ResetInstance();

            PlayerData.Create();

            string aside = Assert.Single(DamagedCopies());
            Assert.Equal(part, File.ReadAllBytes(aside));
            // A whole Build(12) holds 120 coins, so 0 shows a new player and not a half-read
            // record. The longest cut lacks just the last byte, and even that must be refused.
            Assert.Equal(0, Data.coins);
        }
    }

    [Fact]
    public void A_save_cut_at_any_byte_is_replaced_by_the_backup_when_there_is_one()
    {
        byte[] whole = SaveBytes.Build(12);
        for (int cut = 0; cut < whole.Length; cut++)
        {
            foreach (string name in Directory.GetFiles(Folder, "save.bin*"))
                File.Delete(name);
            File.WriteAllBytes(SavePath, whole[..cut]);
            File.WriteAllBytes(SavePath + ".bak", whole);
            PlayerData.ResetInstance();

            PlayerData.Create();

            Assert.Equal(120, Data.coins);
            Assert.Equal(whole, File.ReadAllBytes(SavePath));
        }
    }

    [Fact]
    public void When_the_backup_is_damaged_too_both_are_kept_aside_and_a_new_player_starts()
    {
        File.WriteAllBytes(SavePath, SaveBytes.Build(12)[..10]);
        File.WriteAllBytes(SavePath + ".bak", SaveBytes.Build(12, missionType: 9));

        PlayerData.Create();

        Assert.Equal(0, Data.coins);
        // The pattern save.bin.damaged-* does not match save.bin.bak.damaged-*, so the two checks
        // count different files.
        Assert.Single(DamagedCopies());
        Assert.Single(Directory.GetFiles(Folder, "save.bin.bak.damaged-*"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_record_in_memory_and_is_tried_again()
    {
        PlayerData.Create();
        Data.SetBalance(coins: 40);
        Data.Save();
        // A folder where the file should be makes every replacement fail, even for root.
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath);

        Data.SetBalance(coins: 75);
        Data.Save();

        Assert.True(Log.Contains(LogLevel.Error, "could not be written"));
        Assert.Equal(75, Data.coins);

        // This call throws if the folder has anything in it, so it also shows that the failed save
        // left nothing inside. The Save after it must write 75 without any new change to the
        // record.
        Directory.Delete(SavePath);
        Data.Save();
        Assert.Equal(75, ReadCoins(SavePath));
    }

    [Fact]
    public void A_failed_write_leaves_the_last_good_file_whole()
    {
        PlayerData.Create();
        Data.SetBalance(coins: 40);
        Data.Save();
        byte[] good = File.ReadAllBytes(SavePath);
        // A read-only file system is out of reach in a test; a missing folder fails the same way.
        Data.saveFile = Path.Combine(SavePath, "nested", "save.bin");

        // The new path runs through save.bin, which is a file, so the folder "nested" cannot be
        // created and the write has to fail.
        Data.SetBalance(coins: 75);
        Data.Save();

        Assert.True(Log.Contains(LogLevel.Error, "could not be written"));
        Assert.Equal(good, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_missing_save_with_a_readable_backup_is_recovered_from_the_backup_and_the_backup_survives_the_next_saves()
    {
        // What a process that died between moving a damaged save aside and putting the
        // recovered record in place leaves behind.
        byte[] good = SaveBytes.Build(12, coins: 310);
        File.WriteAllBytes(SavePath + ".bak", good);
        File.WriteAllBytes(SavePath + ".damaged-20260101-000000", new byte[] { 1, 2, 3 });

        PlayerData.Create();

        Assert.Equal(310, Data.coins);
        Assert.True(Log.Contains(LogLevel.Warning, "is missing but its backup is there"));
        Assert.Equal(good, File.ReadAllBytes(SavePath));
        Assert.Equal(good, File.ReadAllBytes(SavePath + ".bak"));

        // Two saves are needed to see the backup move on: the first puts 311 in save.bin, the
        // second turns 311 into the backup and writes 312.
        Data.SetBalance(coins: 311);
        Data.Save();
        Data.SetBalance(coins: 312);
        Data.Save();
        Assert.Equal(312, ReadCoins(SavePath));
        Assert.Equal(311, ReadCoins(SavePath + ".bak"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_backup_cut_short_is_never_used_and_is_kept_aside(int length)
    {
        byte[] cut = SaveBytes.Build(12)[..length];
        File.WriteAllBytes(SavePath + ".bak", cut);

        PlayerData.Create();

        Assert.Equal(0, Data.coins);
        Assert.True(Log.Contains(LogLevel.Error, "cannot be used either"));
        Assert.Equal(cut, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Folder, "save.bin.bak.damaged-*"))));
        Assert.Equal(0, ReadCoins(SavePath));
    }

    [Fact]
    public void A_good_save_beside_an_empty_backup_is_read_and_becomes_the_backup_on_the_next_save()
    {
        byte[] good = SaveBytes.Build(12, riders: new[] { "Kelvo Nomad" }, usedRider: 0, coins: 77);
        File.WriteAllBytes(SavePath, good);
        File.WriteAllBytes(SavePath + ".bak", Array.Empty<byte>());

        PlayerData.Create();
        Data.SetBalance(coins: 78);
        Data.Save();

        Assert.Equal(78, ReadCoins(SavePath));
        Assert.Equal(good, File.ReadAllBytes(SavePath + ".bak"));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_process_are_removed_at_start_and_the_save_is_read()
    {
        File.WriteAllBytes(SavePath, SaveBytes.Build(12, coins: 55));
        // No process runs under an id this high, so these can only be leftovers.
        string leftover = Path.Combine(Folder, ".save.bin.2147483000.tmp");
        string leftoverBackup = Path.Combine(Folder, ".save.bin.bak.2147483001.tmp");
        // This leftover is a complete record with one coin more than save.bin, so loading 55 shows
        // that a temporary file is not taken for a newer save even when it is readable.
        File.WriteAllBytes(leftover, SaveBytes.Build(12, coins: 56));
        File.WriteAllBytes(leftoverBackup, Array.Empty<byte>());

        PlayerData.Create();

        Assert.Equal(55, Data.coins);
        Assert.False(File.Exists(leftover));
        Assert.False(File.Exists(leftoverBackup));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_the_process_may_not_read_is_left_untouched_and_play_goes_on_in_memory(bool withBackup)
    {
        byte[] locked = SaveBytes.Build(12, coins: 900);
        File.WriteAllBytes(SavePath, locked);
        if (withBackup)
            File.WriteAllBytes(SavePath + ".bak", SaveBytes.Build(12, coins: 800));
        Func<string, byte[]> read = PlayerData.s_ReadSaveBytes;
        // Only save.bin is refused; the backup still goes through the real reader.
        PlayerData.s_ReadSaveBytes = path => path == SavePath ? throw new UnauthorizedAccessException("Access to the path is denied.") : read(path);
        try
        {
            PlayerData.Create();
            Data.SetBalance(coins: Data.coins + 5);
            Data.Save();
        }
        finally
        {
            // The hook is static and would outlive this test, so it is put back even when Create
            // or Save throws.
            PlayerData.s_ReadSaveBytes = read;
        }

        // The exception's message ends in a full stop and the expected text has none before the
        // bracket, so the log has to trim it.
        Assert.True(Log.Contains(LogLevel.Error, "cannot be read (Access to the path is denied). It is left as it is"));
        // The balance starts at 800 from the backup, or at 0 for a new player, and gains 5. Those
        // 5 coins stay in memory: save.bin keeps its bytes and a backup still reads 800.
        Assert.Equal(withBackup ? 805 : 5, Data.coins);
        Assert.Equal(locked, File.ReadAllBytes(SavePath));
        Assert.Empty(DamagedCopies());
        Assert.Equal(withBackup ? 800 : -1, File.Exists(SavePath + ".bak") ? ReadCoins(SavePath + ".bak") : -1);
    }

    private static int ReadCoins(string path)
    {
        Assert.Equal(SaveReadStatus.OK, SaveFile.TryReadFile(path, out PlayerData? data).status);
        return data!.coins;
    }

    private static byte[] PowerUpListedTwice()
    {
        byte[] bytes = SaveBytes.Build(12);
        // One entry of two coin magnets becomes two entries of the same kind; the next count
        // (characters) then reads as the second entry's code and count, so rebuild by hand.
        var list = new List<byte>(bytes[..8]);
        // From here a count of 2 and the entries (1, 2) and (1, 3) take the place of bytes 8 to
        // 19, which held a count and one entry. The result is 8 bytes longer than the source.
        list.AddRange(BitConverter.GetBytes(2));
        list.AddRange(BitConverter.GetBytes(1));
        list.AddRange(BitConverter.GetBytes(2));
        list.AddRange(BitConverter.GetBytes(1));
        list.AddRange(BitConverter.GetBytes(3));
        list.AddRange(bytes[20..]);
        return list.ToArray();
    }

    /// <summary>
    /// Overwrites four bytes in the array it is given and returns that same array, so callers
    /// should pass one that nothing else uses.
    /// </summary>
    private static byte[] WithIntAt(byte[] bytes, int offset, int value)
    {
        BitConverter.GetBytes(value).CopyTo(bytes, offset);
        return bytes;
    }
}
