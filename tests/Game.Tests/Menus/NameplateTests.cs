/*
 * Drives the loadout's nameplate panel through its real buttons and checks that the text and size
 * chosen there reach the loadout button, the bike on the stand and the stored preferences. Each
 * test gets its own headless game, re-entered into the loadout by the constructor. Most tests then
 * write a style list into the fixture's data folder, press "Nameplate" and read the resulting
 * buttons back from the panel. The data folder path, the log history and the chosen style are
 * static state, so the constructor and Dispose reset what a test may have changed.
 */
using System.Globalization;
using System.Text.Json;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;
using KelvoChase.Engine.UI;
using KelvoChase.Game.App;
using KelvoChase.Game.Menus;
using KelvoChase.Game.Tests.App;

namespace KelvoChase.Game.Tests.Menus;

public sealed class NameplateTests : IDisposable
{
    private readonly GameFixture m_Fixture;
    private readonly string m_ShippedData;

    public NameplateTests()
    {
        m_Fixture = new GameFixture();
        // Remembered because one test points this static path at an empty folder. Left that way,
        // later tests would look for the shipped files there.
        m_ShippedData = DataFolders.AppData;
        m_Fixture.ReenterLoadout();
        // Cleared last, so a warning logged while the game started cannot satisfy a test that
        // looks for its own.
        Log.ClearHistory();
    }

    public void Dispose()
    {
        DataFolders.AppData = m_ShippedData;
        new NameplateManager().Clear();
        m_Fixture.Dispose();
    }

    private LoadoutState Loadout => m_Fixture.Scene.Loadout;

    private GotManager Panel => Loadout.nameplatePanel!;

    /// <summary>The player's own copy of the style list, which wins over the shipped one.</summary>
    private void WriteStyles(params (string Name, float Size)[] styles)
    {
        // The invariant culture keeps the decimal point: 1.4 written under a comma culture would
        // become "1,4" and break the JSON. Doubled braces come out as single ones. Names go in
        // unescaped, so a test must not pass one with a quote or a backslash.
        string items = string.Join(", ", styles.Select(s => string.Format(CultureInfo.InvariantCulture, "{{\"Name\": \"{0}\", \"Size\": {1}}}", s.Name, s.Size)));
        File.WriteAllText(Path.Combine(m_Fixture.DataDir, "Nameplates.json"), "{\"Nameplates\": [" + items + "]}");
    }

    private IEnumerable<Engine.Scene.Transform> Choices()
    {
        // Walks the children anew on each enumeration, so a caller sees the buttons that exist
        // when it reads them.
        Engine.Scene.Transform parent = Panel.gotButtonParent!;
        return Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild);
    }

    private string[] ChoiceLabels() =>
        Choices().Select(c => c.SceneObject.GetComponent<GotButton>()!.btnText!.Content).ToArray();

    private BikeGot Bike()
    {
        // The bike arrives some frames after the loadout is entered, so this steps up to 300 times
        // for both it and the character. The instance is static, hence the check that it hangs
        // under this loadout's stand.
        Assert.True(m_Fixture.Host.StepUntil(() => BikeGot.Instance is not null && Loadout.shownCharacter is not null, 300), "no bike on the stand");
        BikeGot bike = BikeGot.Instance!;
        Assert.True(bike.Transform.IsChildOf(Loadout.charPosition!), "the live nameplate should be the one on the stand");
        return bike;
    }

    private static Dictionary<string, JsonElement> StoredPreferences()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Preferences.FilePath));
        // The document is disposed on return, and an element read after that throws; Clone gives
        // each value a life of its own.
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    [Fact]
    public void A_first_start_shows_VARKO_at_1_2_on_the_button_and_the_bike_and_writes_both_keys()
    {
        BikeGot bike = Bike();

        Assert.Equal("VARKO", Loadout.nameplateButton!.gotName!.Content);
        Assert.Equal("VARKO", bike.textMesh!.Content);
        Assert.Equal(1.2f, bike.shownSize);
        Assert.Equal(1.2f * bike.unitsPerSize, bike.textMesh.CharacterSize, 5);
        Assert.True(bike.textMesh.IsActiveAndEnabled);

        Dictionary<string, JsonElement> stored = StoredPreferences();
        Assert.Contains(GotManager.gotString, stored.Keys);
        Assert.Contains(GotManager.gotStringSize, stored.Keys);
        Assert.Contains("VARKO", stored[GotManager.gotString].GetRawText(), StringComparison.Ordinal);
    }

    [Fact]
    public void Choosing_a_style_stores_it_shows_it_at_once_closes_the_panel_and_survives_a_restart()
    {
        WriteStyles(("ACE", 1.4f), ("TINY", 0.8f));
        // Fetched before the choice is made, so the later checks prove that this same bike changed
        // without being replaced.
        BikeGot bike = Bike();

        Ui.Press("Nameplate");
        Assert.True(Panel.SceneObject.ActiveSelf);
        Ui.Press("TINY");

        Assert.False(Panel.SceneObject.ActiveSelf);
        Assert.Equal("TINY", GotManager.GotString);
        Assert.Equal(0.8f, GotManager.GotStringSize);
        Assert.Equal("TINY", Loadout.nameplateButton!.gotName!.Content);
        Assert.Equal("TINY", bike.textMesh!.Content);
        Assert.Equal(0.8f * bike.unitsPerSize, bike.textMesh.CharacterSize, 5);

        m_Fixture.Restart();
        m_Fixture.ReenterLoadout();
        // The restart leaves the earlier reference stale, so the bike is looked up again before
        // its text is read.
        bike = Bike();
        Assert.Equal("TINY", bike.textMesh!.Content);
        Assert.Equal(0.8f, bike.shownSize);
        Assert.Equal("TINY", m_Fixture.Scene.Loadout.nameplateButton!.gotName!.Content);
    }

    [Fact]
    public void Showing_the_panel_again_adds_no_second_set_of_buttons_and_marks_the_choice_made_since()
    {
        WriteStyles(("ONE", 1f), ("TWO", 1f));

        Ui.Press("Nameplate");
        // Nothing is marked at first because the default, VARKO, is in neither entry of this list.
        Assert.Equal(new[] { false, false }, Marks());
        Ui.Press("TWO");
        Ui.Press("Nameplate");

        Assert.Equal(new[] { "ONE", "TWO" }, ChoiceLabels());
        Assert.Single(Ui.Buttons("ONE"));
        Assert.Equal(new[] { false, true }, Marks());
    }

    private bool[] Marks() => Choices().Select(c => c.SceneObject.GetComponent<GotButton>()!.chosenMark!.ActiveSelf).ToArray();

    [Theory]
    [InlineData(new[] { "B", "A", "C" }, new[] { "A", "B", "C" })]
    // The current culture's order, not the character codes: lower case does not go after Z.
    [InlineData(new[] { "Zed", "apex", "Ace" }, new[] { "Ace", "apex", "Zed" })]
    public void The_buttons_are_sorted_by_text_with_the_current_culture(string[] inFile, string[] shown)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // CurrentCulture belongs to the thread, which other tests may reuse; the finally block
        // puts it back even when an assertion throws.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
        try
        {
            WriteStyles(inFile.Select(n => (n, 1f)).ToArray());
            Ui.Press("Nameplate");
            Assert.Equal(shown, ChoiceLabels());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Equal_texts_keep_their_order_from_the_file_and_styles_without_a_text_or_a_size_are_skipped()
    {
        File.WriteAllText(Path.Combine(m_Fixture.DataDir, "Nameplates.json"),
            "{\"Nameplates\": [{\"Name\": \"SAME\", \"Size\": 1.4}, {\"Size\": 1}, {\"Name\": \"SAME\", \"Size\": 0.9}, {\"Name\": \"FLAT\", \"Size\": 0}, {\"Name\": \"ACE\", \"Size\": 1}]}");

        Ui.Press("Nameplate");

        GotButton[] choices = Choices().Select(c => c.SceneObject.GetComponent<GotButton>()!).ToArray();
        // Of five entries, the nameless one and FLAT with size 0 drop out. ACE sorts first, and
        // the two SAME entries stay apart only by size: 1.4 before 0.9, as in the file. An
        // unstable sort could swap them.
        Assert.Equal(new[] { "ACE", "SAME", "SAME" }, choices.Select(c => c.GotString));
        Assert.Equal(new[] { 1f, 1.4f, 0.9f }, choices.Select(c => c.GotSize));
        Assert.True(Log.Contains(LogLevel.Warning, "FLAT"));
    }

    [Fact]
    public void Without_a_readable_style_list_there_are_no_buttons_and_a_warning_and_the_stored_choice_still_shows()
    {
        string empty = Path.Combine(m_Fixture.DataDir, "no-app-data");
        Directory.CreateDirectory(empty);
        // No list was written to the fixture's data folder either, so neither the player's copy
        // nor a shipped one can be found.
        DataFolders.AppData = empty;
        GotManager.GotString = "KEPT";
        // The text was set directly and not through a press in the panel, so the button has to be
        // told to read it again.
        Loadout.nameplateButton!.UpdateText();

        Ui.Press("Nameplate");

        Assert.Empty(ChoiceLabels());
        Assert.True(Panel.noStylesNotice!.ActiveSelf);
        Assert.True(Log.Contains(LogLevel.Warning, "Nameplates.json"));
        Ui.Press("Close");
        Assert.Equal("KEPT", Loadout.nameplateButton.gotName!.Content);
        Assert.Equal("KEPT", Bike().textMesh!.Content);
    }
}
