/*
 * Checks that Preferences keeps values across a reload and copes with files it can't read in full.
 * The constructor points the persistent data folder at a temporary one and unloads, so that the
 * next access loads from there. Tests store values or write the file by hand, call Unload to drop
 * what is in memory, and then read, so the answers must come from disk. Preferences is static and
 * outlives a test object, which is why both the constructor and Dispose unload it.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Engine.Tests;

public sealed class PreferencesTests : EngineTest, IDisposable
{
    private readonly TempFolder _folder = new();

    public PreferencesTests()
    {
        DataFolders.SetPersistent(_folder.Path);
        Preferences.Unload();
    }

    /// <summary>
    /// Unloading comes first, while the folder it refers to still exists.
    /// </summary>
    public void Dispose()
    {
        Preferences.Unload();
        _folder.Dispose();
    }

    private string[] DamagedCopies() => Directory.GetFiles(_folder.Path, Preferences.FileName + ".damaged-*");

    [Fact]
    public void Stored_values_come_back_after_the_preferences_are_loaded_again()
    {
        Preferences.SetInt("usedAccessory", -1);
        Preferences.SetFloat("GotStringSize", 0.1f);
        Preferences.SetString("GotString", "Kelvo \"K\" ünïcode");
        Preferences.SetInt("gone", 5);
        Preferences.DeleteKey("gone");

        Preferences.Unload();

        Assert.Equal(-1, Preferences.GetInt("usedAccessory"));
        Assert.Equal(0.1f, Preferences.GetFloat("GotStringSize"));
        Assert.Equal("Kelvo \"K\" ünïcode", Preferences.GetString("GotString"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal(7, Preferences.GetInt("missing", 7));
        // The key exists but holds an int, so asking for a float gives the default and does not
        // convert -1.
        Assert.Equal(2.5f, Preferences.GetFloat("usedAccessory", 2.5f));
    }

    /// <summary>
    /// The rows cover text that is no JSON, an empty file, a root that is no object, an entry
    /// without a type, a value of the wrong kind, an int out of range, an unknown type name and a
    /// missing closing brace. One bad entry of these kinds condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {\"int\": \"five\"}}")]
    [InlineData("{\"a\": {\"int\": 1e40}}")]
    [InlineData("{\"a\": {\"colour\": 1}}")]
    [InlineData("{\"a\": {\"int\": 1}")]
    public void A_damaged_file_is_logged_moved_aside_and_replaced_by_empty_preferences(string content)
    {
        File.WriteAllText(Path.Combine(_folder.Path, Preferences.FileName), content);

        // This first access triggers the load, and with it the logging and the moving aside that
        // are checked below.
        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(3, Preferences.GetInt("a", 3));

        Assert.True(Log.Contains(LogLevel.Error, "unreadable"));
        string aside = Assert.Single(DamagedCopies());
        Assert.Equal(content, File.ReadAllText(aside));

        // The store must be usable again after the damage, so a new value has to survive a reload.
        Preferences.SetInt("b", 1);
        Preferences.Unload();
        Assert.Equal(1, Preferences.GetInt("b"));
    }

    /// <summary>
    /// 1e400 is too large even for a double, while 1e300 fits a double and overflows only as a
    /// float. Both must be caught.
    /// </summary>
    [Theory]
    [InlineData("1e400")]
    [InlineData("-1e400")]
    [InlineData("1e300")]
    public void A_float_that_is_no_finite_number_is_dropped_with_a_warning_and_never_written_back(string number)
    {
        string path = Path.Combine(_folder.Path, Preferences.FileName);
        File.WriteAllText(path, $"{{\"GotStringSize\": {{\"float\": {number}}}, \"GotString\": {{\"string\": \"Kelvo\"}}}}");

        Assert.Equal(0.1f, Preferences.GetFloat("GotStringSize", 0.1f));
        Assert.False(Preferences.HasKey("GotStringSize"));
        Assert.Equal("Kelvo", Preferences.GetString("GotString"));
        Assert.True(Log.Contains(LogLevel.Warning, $"holds {number}, which is not a finite number"));
        // Unlike the damaged files above, this one stays in place and loses only the bad entry;
        // GotString is still read.
        Assert.Empty(DamagedCopies());

        // Storing another value makes the file be written again, which is when the dropped entry
        // could slip back in.
        Preferences.SetInt("usedAccessory", 2);
        Preferences.Unload();

        Assert.Equal(2, Preferences.GetInt("usedAccessory"));
        Assert.Equal("Kelvo", Preferences.GetString("GotString"));
        Assert.DoesNotContain("GotStringSize", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void Setting_a_float_that_is_no_finite_number_keeps_the_old_value_and_later_writes_work(float value)
    {
        Preferences.SetFloat("GotStringSize", 0.25f);

        // The call must be refused with a warning and leave 0.25 standing, and the value set after
        // it must still reach the disk.
        Preferences.SetFloat("GotStringSize", value);
        Preferences.SetInt("usedAccessory", 1);
        Preferences.Unload();

        Assert.True(Log.Contains(LogLevel.Warning, "is not a finite number"));
        Assert.Equal(0.25f, Preferences.GetFloat("GotStringSize"));
        Assert.Equal(1, Preferences.GetInt("usedAccessory"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_write_is_removed_when_the_preferences_load()
    {
        Preferences.SetInt("a", 1);
        Preferences.Unload();
        string leftover = Path.Combine(_folder.Path, "." + Preferences.FileName + ".2147483000.tmp");
        File.WriteAllText(leftover, "{");

        // The read triggers the load, which has to delete the leftover and still take its values
        // from the real file.
        Assert.Equal(1, Preferences.GetInt("a"));
        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_kept_aside()
    {
        string path = Path.Combine(_folder.Path, Preferences.FileName);
        File.WriteAllText(path, "first damage");
        Preferences.HasKey("x");
        // Without this the second HasKey would answer from memory and never look at the new file.
        Preferences.Unload();
        File.WriteAllText(path, "second damage");
        Preferences.HasKey("x");

        string[] copies = DamagedCopies();
        Assert.Equal(2, copies.Length);
        // The contents are sorted because Directory.GetFiles promises no order.
        Assert.Equal(new[] { "first damage", "second damage" }, copies.Select(File.ReadAllText).Order());
    }
}
