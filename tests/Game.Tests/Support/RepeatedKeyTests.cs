/*
 * Runs one theory over JSON texts in which a key repeats, each put where its reader looks and then
 * loaded through that reader. Files pairs a case name with its text, and the switch picks the
 * reader and the expected outcome by that name, so a new row without a matching case ends in the
 * throwing default. The constructor copies the shipped catalogue and nameplates into the test's
 * own app folder, which gives the cases a file to alter or fall back on. AssertOneError can only
 * come after the load, since loading is what writes the log line.
 */
using System.Text.Json.Nodes;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.Content;
using KelvoChase.Game.Menus;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Services;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Tests.Support;

/// <summary>
/// A key written twice in any JSON file the game reads is damage like any other: one log line
/// naming the file, then the file's safe outcome, never an exception out of the start.
/// </summary>
public sealed class RepeatedKeyTests : DataFolderFixture
{
    private static readonly string s_Shipped = Path.Combine(AppContext.BaseDirectory, "data");

    public RepeatedKeyTests()
    {
        // The base constructor has already run, so AppFolder exists by now.
        File.Copy(Path.Combine(s_Shipped, Catalogue.k_FileName), Path.Combine(AppFolder, Catalogue.k_FileName));
        File.Copy(Path.Combine(s_Shipped, NameplateManager.k_ResourceName + ".json"), Path.Combine(AppFolder, NameplateManager.k_ResourceName + ".json"));
    }

    public static TheoryData<string, string> Files => new()
    {
        // The whole file is damage: the defaults.
        { "settings", """{"ads":{"videoFill":"never","videoFill":"always"},"website":{"url":"https://elsewhere.example/"}}""" },
        // Fresh codes.
        { "codes", """{"writeCode":"aaaaaaaaaaaaaaaa","writeCode":"bbbbbbbbbbbbbbbb","readCode":"cccccccccccccccc"}""" },
        // One entry: only that entry is left out.
        { "catalogue entry", """{"Kind":"THEME","Name":"Night","Cost":5000,"Cost":1,"PremiumCost":0}""" },
        // The player's own styles: the one damaged style is left out.
        { "nameplate entry", """{"Nameplates":[{"Name":"MINE","Size":1.2},{"Name":"TWICE","Name":"AGAIN","Size":1.0}]}""" },
        // A repeated key outside the list: the player's copy is unreadable and the shipped one is used.
        { "nameplate root", """{"Nameplates":[{"Name":"MINE","Size":1.2}],"Nameplates":[]}""" },
        // Preferences: set aside, as any unreadable preferences file is.
        { "preferences", """{"MasterVolume":{"float":0.5,"float":0.25}}""" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_repeated_key_is_logged_with_its_file_and_the_safe_outcome_follows(string file, string text)
    {
        switch (file)
        {
            case "settings":
            {
                string path = WritePersistent(GameSettings.k_FileName, text);
                // The lookup answers null for every name, so variables set on the machine cannot
                // change the outcome.
                GameSettings settings = GameSettings.Load(path, environment: static _ => null);
                Assert.Equal("always", settings.adsVideoFill);
                // The address in the text is not repeated, yet the default comes back: one
                // repeated key discards the whole file, not just its own section.
                Assert.Equal("https://kelvochase.example/", settings.websiteUrl);
                AssertOneError(path, "Duplicate property 'videoFill'");
                Assert.Equal(text, File.ReadAllText(path));
                break;
            }

            case "codes":
            {
                string path = WritePersistent(LeaderboardCodes.k_FileName, text);
                LeaderboardCodes codes = LeaderboardCodes.ForFolder(PersistentFolder);
                Assert.NotEqual("aaaaaaaaaaaaaaaa", codes.writeCode);
                Assert.NotEqual("bbbbbbbbbbbbbbbb", codes.writeCode);
                Assert.True(LeaderboardCodes.IsWellFormed(codes.writeCode));
                AssertOneError(path, "damaged");
                // A second call gives the same code, so the replacement is not made anew each
                // time.
                Assert.Equal(codes.writeCode, LeaderboardCodes.ForFolder(PersistentFolder).writeCode);
                break;
            }

            case "catalogue entry":
            {
                string path = Path.Combine(AppFolder, Catalogue.k_FileName);
                JsonObject doc = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
                int shipped = doc[Catalogue.k_RootKey]!.AsArray().Count;
                // ToJsonString writes without spaces, which the search text below relies on, along
                // with Kind and Name being the first two keys of the entry.
                string items = doc[Catalogue.k_RootKey]!.ToJsonString();
                // The entry goes in as text: no JSON writer lets a key repeat.
                string night = "{\"Kind\":\"THEME\",\"Name\":\"Night\"";
                int at = items.IndexOf(night, StringComparison.Ordinal);
                Assert.True(at >= 0, "the shipped catalogue sells the Night theme");
                // The first closing brace ends the entry only while entries hold no nested
                // objects.
                int end = items.IndexOf('}', at);
                File.WriteAllText(path, "{\"Items\":" + items[..at] + text + items[(end + 1)..] + "}");

                CatalogueCheck.Run();
                Catalogue catalogue = Catalogue.Instance;
                Assert.True(catalogue.IsReadable);
                Assert.False(catalogue.Price(CatalogueKind.THEME, "Night").IsForSale);
                Assert.Equal(shipped - 1, catalogue.Entries.Count);
                // Entries are numbered from 1. Each earlier entry contributes one opening brace,
                // so with two before the cut the log must say entry 3.
                AssertOneError(path, "entry " + (items[..at].Count(c => c == '{') + 1) + " of \"Items\"");
                break;
            }

            case "nameplate entry":
            case "nameplate root":
            {
                string path = WritePersistent(NameplateManager.k_ResourceName + ".json", text);
                List<string?> names = NameplateManager.AllNameplates!.Select(n => n.Name).ToList();
                if (file == "nameplate entry")
                {
                    Assert.Equal(new[] { "MINE" }, names);
                    AssertOneError(path, "entry 2 of \"Nameplates\"");
                }
                else
                {
                    // "VARKO" comes from the shipped copy; "MINE" would mean that the first of the
                    // two lists had been used.
                    Assert.Contains("VARKO", names);
                    Assert.DoesNotContain("MINE", names);
                    AssertOneError(path, "Duplicate property 'Nameplates'");
                }

                Assert.Equal(text, File.ReadAllText(path));
                break;
            }

            case "preferences":
            {
                string path = WritePersistent(Preferences.FileName, text);
                // The caller's fallback of 1 comes back, neither 0.5 nor 0.25.
                Assert.Equal(1f, Preferences.GetFloat("MasterVolume", 1f));
                AssertOneError(path, "Duplicate property 'float'");
                // Exactly one file whose name extends the preferences name must hold the damaged
                // text unchanged, so the player's data is not lost.
                Assert.Single(Directory.GetFiles(PersistentFolder, Preferences.FileName + ".*"), aside => File.ReadAllText(aside) == text);
                break;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(file), file, "no such case");
        }
    }

    /// <summary>
    /// Passes when exactly one entry of warning level or above names the path and that entry
    /// contains the fault. Entries that do not mention the path are ignored.
    /// </summary>
    private static void AssertOneError(string path, string fault)
    {
        string[] errors = Log.History.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();
        string error = Assert.Single(errors, e => e.Contains(path, StringComparison.Ordinal));
        Assert.Contains(fault, error, StringComparison.Ordinal);
        // Stack trace frames start this way; the log should state the fault without a trace.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }
}
