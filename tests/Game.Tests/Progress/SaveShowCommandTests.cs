/*
 * Runs the `save show` command in-process and checks its exit code, its two output streams and the
 * save folder. Each test puts the folder into a known state, either by saving through the game's
 * player data or by writing bytes built for one format version, and then calls Show. Show sends
 * the console to string writers, because Program.Main prints to the process-wide console and only
 * returns a code. The command must be read-only, so the tests also compare the folder or the
 * file's bytes with what was there before.
 */
using System.Text.Json;
using KelvoChase.Desktop;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Progress;

[Collection(ProcessWide.Name)]
public class SaveShowCommandTests : SaveFolderFixture
{
    [Fact]
    public void Save_show_prints_the_record_as_json_keyed_by_field_name()
    {
        // The bytes are read after the last Save, so the comparison at the end can only fail on
        // something the command wrote. The score name has a non-ASCII letter and quotation marks,
        // so unescaped output would break the parse or change the name.
        PlayerData.Create();
        Data.SetBalance(coins: 321);
        Data.Add(Consumable.ConsumableType.INVINCIBILITY);
        Data.InsertScore(900, "Zoë \"Z\"");
        Data.Save();
        byte[] before = File.ReadAllBytes(SavePath);

        (int code, string output, _) = Show();

        Assert.Equal(0, code);
        JsonElement root = JsonDocument.Parse(output).RootElement;
        Assert.Equal(12, root.GetProperty("version").GetInt32());
        Assert.Equal(321, root.GetProperty("coins").GetInt32());
        Assert.Equal(1, root.GetProperty("consumables").GetProperty("3").GetInt32());
        Assert.Equal("Kelvo Nomad", root.GetProperty("characters")[0].GetString());
        Assert.Equal("Day", root.GetProperty("themes")[0].GetString());
        JsonElement score = root.GetProperty("highscores")[0];
        Assert.Equal(("Zoë \"Z\"", 900), (score.GetProperty("name").GetString(), score.GetProperty("score").GetInt32()));
        JsonElement mission = root.GetProperty("missions")[0];
        Assert.Equal((int)Data.missions[0].GetMissionType(), mission.GetProperty("type").GetInt32());
        Assert.Equal(Data.missions[0].max, mission.GetProperty("max").GetSingle());
        // The volume is an extreme but finite number and has to come back from the JSON as exactly
        // the same float, not rounded.
        Assert.Equal(float.MinValue, root.GetProperty("masterVolume").GetSingle());
        // These fields are only checked for being present; passing the key as the message makes a
        // failure name the missing field.
        foreach (string key in new[] { "premium", "usedCharacter", "characterAccessories", "usedTheme", "previousName", "licenceAccepted", "musicVolume", "masterSFXVolume", "ftueLevel", "rank", "tutorialDone" })
            Assert.True(root.TryGetProperty(key, out _), key);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    /// <summary>
    /// The command must give the version stored in the file: 9 here, although a save written by the
    /// game now shows 12.
    /// </summary>
    [Fact]
    public void Save_show_reports_the_version_found_in_an_older_file()
    {
        File.WriteAllBytes(SavePath, SaveBytes.Build(9));

        (int code, string output, _) = Show();

        Assert.Equal(0, code);
        Assert.Equal(9, JsonDocument.Parse(output).RootElement.GetProperty("version").GetInt32());
    }

    [Fact]
    public void Save_show_without_a_save_says_so_and_creates_nothing()
    {
        string empty = Path.Combine(Folder, "never-played");

        (int code, string output, string errors) = Show(empty);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains("No save file", errors, StringComparison.Ordinal);
        Assert.False(Directory.Exists(empty));
    }

    [Fact]
    public void Save_show_on_a_damaged_save_explains_it_and_leaves_the_file_untouched()
    {
        byte[] damaged = SaveBytes.Build(12, missionType: 7);
        File.WriteAllBytes(SavePath, damaged);

        (int code, string output, string errors) = Show();

        // Failure is a non-zero code with nothing on standard output, so a script that reads the
        // JSON never gets half a record.
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains("damaged", errors, StringComparison.Ordinal);
        Assert.Contains("type code 7", errors, StringComparison.Ordinal);
        // The listing proves that no backup or renamed copy appeared beside the damaged save.
        Assert.Equal(new[] { "save.bin" }, SaveFiles());
        Assert.Equal(damaged, File.ReadAllBytes(SavePath));
    }

    /// <summary>
    /// The return tuple is built before the finally block runs, so both texts are captured while
    /// the writers are still open. The old writers go back even if Main throws, since otherwise
    /// later tests would print into a disposed writer.
    /// </summary>
    private (int Code, string Output, string Errors) Show(string? folder = null)
    {
        TextWriter oldOut = Console.Out;
        TextWriter oldError = Console.Error;
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            int code = Program.Main(new[] { "save", "show", "--data-dir", folder ?? Folder });
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }
}
