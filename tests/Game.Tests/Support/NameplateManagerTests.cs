/*
 * Checks which Nameplates.json supplies NameplateManager.AllNameplates: the persistent copy
 * replaces the one in the app folder, and a copy that cannot be parsed gives way to it. The files
 * must be written before AllNameplates is first read.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Menus;

namespace KelvoChase.Game.Tests.Support;

public sealed class NameplateManagerTests : DataFolderFixture
{
    private const string k_AppStyles = "{\"Nameplates\": [{\"Name\": \"APP\", \"Size\": 1.1}]}";

    [Fact]
    public void The_copy_in_the_persistent_folder_is_used_instead_and_read_as_plain_json()
    {
        WriteApp("Nameplates.json", k_AppStyles);
        // Incomplete entries stay in the list: "TWO" gets size 0 and the last one a null name.
        // "APP" is missing from the result because the two files are not merged.
        WritePersistent("Nameplates.json", "{\"Nameplates\": [{\"Name\": \"MINE\", \"Size\": 0.8}, {\"Name\": \"TWO\"}, {\"Size\": 1}]}");

        List<Nameplate> styles = NameplateManager.AllNameplates!;

        Assert.Equal(new[] { "MINE", "TWO", null }, styles.Select(s => s.Name));
        Assert.Equal(new[] { 0.8f, 0f, 1f }, styles.Select(s => s.Size));
        Assert.Empty(Log.History);
    }

    [Fact]
    public void A_damaged_persistent_copy_is_logged_and_the_shipped_styles_are_used()
    {
        WriteApp("Nameplates.json", k_AppStyles);
        string damaged = WritePersistent("Nameplates.json", "{\"Nameplates\": [{\"Name\": ");

        Assert.Equal(new[] { "APP" }, NameplateManager.AllNameplates!.Select(s => s.Name));
        Assert.True(Log.Contains(LogLevel.Error, damaged));
    }

    /// <summary>
    /// Null means that no file is written at all; the other two parse but hold no array under
    /// "Nameplates".
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"Styles\": []}")]
    [InlineData("{\"Nameplates\": 3}")]
    public void Without_a_readable_list_there_are_no_styles(string? text)
    {
        if (text is not null)
            WriteApp("Nameplates.json", text);

        Assert.Null(NameplateManager.AllNameplates);
    }
}
