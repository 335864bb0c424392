/*
 * Starts the game on a bad save and checks that it can still be played. The cases in s_Faults are
 * of two kinds: records that read but name unusable riders or themes, which are repaired and kept,
 * and saves that cannot be read, which give way to the backup or to a new player. A test plants
 * its files first, then builds a HeadlessGame, calls StartUp and only then RunMoves. Disposing the
 * game resets shared engine state, so one game must be closed before the next starts.
 */
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.App;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Progress;

/// <summary>
/// Saves that are damaged, or that read cleanly but cannot be played, each with and without a
/// good backup beside them: the game starts, a run moves, the log says what happened, and the
/// bytes of the good file are still somewhere in the folder.
/// </summary>
public sealed class SaveRepairTests : SaveFolderFixture
{
    /// <summary>
    /// Build gives a record 120 coins when the caller names no amount, as in the faults below. 120,
    /// 200 and a new player's 0 all differ, so the balance alone tells which record is in play.
    /// </summary>
    private const int k_SaveCoins = 120;
    private const int k_BackupCoins = 200;

    private static readonly byte[] s_GoodBackup = SaveBytes.Build(12, riders: new[] { "Kelvo Nomad", "Juno Vex" }, coins: k_BackupCoins);

    /// <summary>How a save goes wrong, and whether the game should play it (repaired) or give up on it.</summary>
    public sealed record Fault(string Name, byte[]? Bytes, bool Playable, LogLevel Level, string Logged)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Null bytes mean that a folder is put in the file's place. With two riders or themes the
    /// valid choices are 0 and 1, so 5 and -1 are out of range. Dropping "Dune Racer" from index 1
    /// moves "Juno Vex" from 2 to 1, so a stored index can change its meaning during a repair.
    /// </summary>
    private static readonly Fault[] s_Faults =
    {
        new("chosen rider past the end", Riders(usedRider: 5), true, LogLevel.Warning, "the chosen rider 5 is not one of its 2"),
        new("chosen theme negative", SaveBytes.Build(12, riders: KnownRiders, usedTheme: -1), true, LogLevel.Warning, "the chosen theme -1 is not one of its 2"),
        new("no rider at all", SaveBytes.Build(12, riders: Array.Empty<string>(), usedRider: 0), true, LogLevel.Warning, "it owned no rider"),
        new("no theme at all", SaveBytes.Build(12, riders: KnownRiders, themes: Array.Empty<string>(), usedTheme: 0), true, LogLevel.Warning, "it owned no theme"),
        new("chosen rider unknown", SaveBytes.Build(12, riders: new[] { "Kelvo Nomad", "Dune Racer", "Juno Vex" }, usedRider: 1), true, LogLevel.Warning, "the unknown riders \"Dune Racer\" were dropped"),
        new("only rider unknown", SaveBytes.Build(12, riders: new[] { "Ghost" }, usedRider: 0), true, LogLevel.Warning, "no rider was left, so \"Kelvo Nomad\" is owned again"),
        new("chosen theme unknown", SaveBytes.Build(12, riders: KnownRiders, themes: new[] { "Day", "Moon" }), true, LogLevel.Warning, "the unknown themes \"Moon\" were dropped"),
        new("version 0", SaveBytes.Build(0), false, LogLevel.Error, "its format version is 0"),
        new("version -1", SaveBytes.Build(-1), false, LogLevel.Error, "its format version is -1"),
        new("ends early", SaveBytes.Build(12)[..33], false, LogLevel.Error, "ends early"),
        new("empty file", Array.Empty<byte>(), false, LogLevel.Error, "ends early"),
        new("a folder where the file should be", null, false, LogLevel.Error, "it is a folder, not a file"),
    };

    /// <summary>
    /// This is a property because s_Faults uses it during static initialization, when a static
    /// field declared down here would still be null.
    /// </summary>
    private static string[] KnownRiders => new[] { "Kelvo Nomad", "Juno Vex" };

    public static TheoryData<Fault, bool> Faults()
    {
        var data = new TheoryData<Fault, bool>();
        foreach (Fault fault in s_Faults)
        {
            data.Add(fault, false);
            data.Add(fault, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_game_plays_says_what_it_did_and_keeps_the_good_file(Fault fault, bool withBackup)
    {
        string inFolder = Path.Combine(SavePath, "kept.txt");
        if (fault.Bytes is null)
        {
            Directory.CreateDirectory(SavePath);
            File.WriteAllText(inFolder, "not a save");
        }
        else
        {
            File.WriteAllBytes(SavePath, fault.Bytes);
        }

        if (withBackup)
            File.WriteAllBytes(SavePath + ".bak", s_GoodBackup);

        using var game = new HeadlessGame();
        game.StartUp();

        PlayerData data = Data;
        // With an empty list the upper bound is -1 and no index passes, so this also proves that a
        // rider is owned.
        Assert.InRange(data.usedCharacter, 0, data.characters.Count - 1);
        Assert.InRange(data.usedTheme, 0, data.themes.Count - 1);
        Assert.All(data.characters, name => Assert.NotNull(CharacterDatabase.GetCharacter(name)));
        Assert.All(data.themes, name => Assert.NotNull(ThemeDatabase.GetThemeData(name)));
        Assert.True(Log.Contains(fault.Level, fault.Logged), $"the log says: {fault.Logged}");
        // Catches a quoted reason that brings its own full stop to the end of a sentence.
        Assert.DoesNotContain(Log.History, e => e.Message.Contains("..", StringComparison.Ordinal));

        // A playable record is the newest one and is repaired, not swapped for the backup; a
        // damaged one gives way to the backup when there is one.
        int expectedCoins = fault.Playable ? k_SaveCoins : withBackup ? k_BackupCoins : 0;
        // Playable faults give 120 with or without a backup; the others give 200 with one and 0
        // without. The file is read back next because the result must have reached the disk too.
        Assert.Equal(expectedCoins, data.coins);
        Assert.Equal(SaveReadStatus.OK, SaveFile.TryReadFile(SavePath, out PlayerData? onDisk).status);
        Assert.Equal(expectedCoins, onDisk!.coins);

        if (fault.Bytes is null)
            Assert.Equal("not a save", File.ReadAllText(Assert.Single(Directory.GetDirectories(Folder, "save.bin.damaged-*")) + "/kept.txt"));
        else
            Assert.True(HeldByAFile(fault.Bytes), "the file as it was is still in the folder");
        // Playable faults are left out because saving the repaired record may put another file in
        // the backup's place.
        if (withBackup && !fault.Playable)
            Assert.True(HeldByAFile(s_GoodBackup), "the good backup is still in the folder");

        Assert.True(game.RunMoves(), "a run starts and moves");
    }

    [Fact]
    public void A_record_repaired_once_is_not_repaired_or_logged_again()
    {
        File.WriteAllBytes(SavePath, SaveBytes.Build(12, riders: new[] { "Kelvo Nomad", "Dune Racer" }, usedRider: 1));
        // The block disposes the first game before the second is built, because both use the same
        // static scene and engine state.
        using (var first = new HeadlessGame())
        {
            first.StartUp();
            Assert.True(first.RunMoves());
        }

        Assert.Single(Log.History, e => e.Message.Contains("brought into line", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(Folder, "save.bin.before-repair*"));

        // From here the log holds only the second start's lines, and that start has to read the
        // repaired file from disk.
        Log.ClearHistory();
        PlayerData.ResetInstance();
        using var second = new HeadlessGame();
        second.StartUp();

        Assert.DoesNotContain(Log.History, e => e.Message.Contains("brought into line", StringComparison.Ordinal) || e.Message.Contains("repaired", StringComparison.Ordinal));
        Assert.Equal(new[] { "Kelvo Nomad" }, Data.characters);
        Assert.Single(Directory.GetFiles(Folder, "save.bin.before-repair*"));
        Assert.True(second.RunMoves());
    }

    [Fact]
    public void A_log_on_a_full_disk_does_not_stop_the_game()
    {
        File.WriteAllBytes(SavePath, SaveBytes.Build(-1));
        // The counter is static and other tests may have raised it already, so only its growth is
        // checked.
        long droppedBefore = Log.DroppedWrites;
        Log.OpenFile(new FullDiskWriter());
        try
        {
            using var game = new HeadlessGame();
            game.StartUp();
            Assert.True(game.RunMoves());
        }
        finally
        {
            Log.CloseFile();
        }

        Assert.True(Log.DroppedWrites > droppedBefore, "the lines the disk refused were counted");
        Assert.True(Log.Contains(LogLevel.Error, "its format version is -1"));
    }

    private static byte[] Riders(int usedRider) => SaveBytes.Build(12, riders: KnownRiders, usedRider: usedRider);

    /// <summary>
    /// Compares contents and not names, because the bytes may end up in save.bin, in the backup or
    /// in a copy set aside. Temporary files begin with a dot, so the pattern leaves them out.
    /// </summary>
    private bool HeldByAFile(byte[] bytes) =>
        Directory.GetFiles(Folder, "save.bin*").Any(path => File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes));

    private sealed class FullDiskWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("No space left on device");

        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    /// <summary>The main scene headless, started as the game starts it, with the loadout's run button pressed as a player would.</summary>
    private sealed class HeadlessGame : IDisposable
    {
        private readonly HeadlessHost m_Host = new(1f / 60f);
        private MainSceneRefs? m_Scene;

        /// <summary>
        /// Must run before RunMoves, which uses the scene stored here. The button gets up to 600
        /// steps of 1/60 second, ten seconds of game time, to become ready.
        /// </summary>
        public void StartUp()
        {
            GameBoot.Initialize();
            SceneManager.LoadSceneNow(MainScene.k_Name);
            m_Scene = MainScene.Current!;
            Assert.True(m_Host.StepUntil(() => m_Scene.Loadout.isRunButtonReady, 60 * 10), "the run button never became ready");
        }

        /// <summary>
        /// False means that the track was not moving within 900 steps, or got no further in the
        /// next 30, half a second. The distance is compared because isMoving alone does not show
        /// any progress.
        /// </summary>
        public bool RunMoves()
        {
            PlayerData.instance.tutorialDone = true;
            m_Scene!.Loadout.StartGame();
            if (!m_Host.StepUntil(() => m_Scene.Track.isMoving, 60 * 15))
                return false;
            float from = m_Scene.Track.worldDistance;
            m_Host.StepFrames(30);
            return m_Scene.Track.worldDistance > from;
        }

        public void Dispose()
        {
            // The time scale, the runtime and the asset registrations are static and would
            // otherwise carry over into the next game.
            Time.TimeScale = 1f;
            Runtime.Reset();
            AssetLoader.ClearRegistrations();
        }
    }
}
