/*
 * Exercises the text and JSON file helpers of Util on files written to the folders that
 * DataFolderFixture supplies. A read that is refused, missing, too large or malformed must give
 * null and leave a log entry, and a write that can't be done must return false and keep the
 * earlier file. The log is part of the evidence: the malformed-file test needs a history that
 * holds no other error.
 */
using System.Text.Json.Nodes;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Tests.Support;

public sealed class UtilTests : DataFolderFixture
{
    /// <summary>
    /// InlineData takes only constants, while the addresses depend on folders known at run time, so
    /// each case travels as an enum value and is turned into an address inside the test.
    /// </summary>
    public enum Address
    {
        LOOPBACK_HTTP,
        OUTSIDE_FILE,
        SIBLING_FOLDER,
        CLIMBS_OUT,
    }

    [Theory]
    [InlineData(Address.LOOPBACK_HTTP)]
    [InlineData(Address.OUTSIDE_FILE)]
    [InlineData(Address.SIBLING_FOLDER)]
    [InlineData(Address.CLIMBS_OUT)]
    public void An_address_outside_the_app_data_folder_is_refused_and_logged(Address kind)
    {
        string outside = Path.Combine(PersistentFolder, "x.json");
        // The target file exists, so a null result can't be explained by a missing file.
        File.WriteAllText(outside, "{}");
        // The name starts with the whole app folder path, so a prefix comparison without a closing
        // separator would take this folder for the app folder.
        string sibling = AppFolder + "-other";
        Directory.CreateDirectory(sibling);
        File.WriteAllText(Path.Combine(sibling, "x.json"), "{}");
        // The last case begins with the app folder's own path and leaves it through "..", which a
        // plain prefix comparison would also accept.
        string address = kind switch
        {
            Address.LOOPBACK_HTTP => "http://127.0.0.1:9/data/x.json",
            Address.OUTSIDE_FILE => new Uri(outside).AbsoluteUri,
            Address.SIBLING_FOLDER => new Uri(Path.Combine(sibling, "x.json")).AbsoluteUri,
            _ => "file://" + AppFolder + "/../persistent/x.json",
        };

        Assert.Null(Util.ReadTextFromResource(address));
        Assert.Null(Util.DeSerializeJsonDocFromResource(address));
        Assert.True(Log.Contains(LogLevel.Warning, "only files inside the app data folder"));
    }

    [Fact]
    public void A_file_address_inside_the_app_data_folder_is_read_and_trimmed()
    {
        string path = WriteApp("Nameplates.json", "  {\"Nameplates\": []}\n\n");

        Assert.Equal("{\"Nameplates\": []}", Util.ReadTextFromResource(new Uri(path).AbsoluteUri));
        // The leading space survives here. This call passes a plain path to a .txt file, where the
        // one above passed a file URI to a .json file, so trimming isn't unconditional.
        Assert.Equal(" x", Util.ReadTextFromResource(WriteApp("plain.txt", " x")));
    }

    [Theory]
    [InlineData("{ \"Nameplates\": [ ", "is not valid JSON")]
    [InlineData("", "is not valid JSON")]
    [InlineData("[{\"Name\": \"A\"}]", "holds a JSON array where an object was expected")]
    [InlineData("42", "holds a JSON number where an object was expected")]
    [InlineData("null", "holds a JSON null where an object was expected")]
    public void A_malformed_or_wrongly_typed_file_is_logged_with_its_name_and_read_as_missing(string text, string fault)
    {
        string path = WriteApp("Broken.json", text);

        Assert.Null(Util.DeSerializeJsonDocFromResource(path));

        // Single demands exactly one error, so a fault reported twice on its way up would fail.
        LogEntry error = Assert.Single(Log.History, e => e.Level == LogLevel.Error);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_over_a_megabyte_is_refused_unread_and_logged()
    {
        // The JSON around the filler adds 9 characters. The first file therefore has 1048576 + 9 =
        // 1048585, over the limit, and the second 1048566 + 9 = 1048575, one below it.
        string filler = new('x', (int)Util.k_MaxFileBytes);
        string path = WriteApp("Huge.json", "{\"a\": \"" + filler + "\"}");
        string atLimit = WriteApp("Big.json", "{\"a\": \"" + filler[..(int)(Util.k_MaxFileBytes - 10)] + "\"}");

        Assert.Null(Util.DeSerializeJsonDocFromResource(path));
        Assert.Null(Util.DeSerializeJsonDocFromFile(path, null));
        Assert.True(Log.Contains(LogLevel.Error, path));
        Assert.True(Log.Contains(LogLevel.Error, "more than the 1048576"));
        Assert.NotNull(Util.DeSerializeJsonDocFromResource(atLimit));
    }

    [Fact]
    public void A_missing_file_reads_as_null()
    {
        string path = Path.Combine(AppFolder, "Absent.json");

        Assert.Null(Util.DeSerializeJsonDocFromResource(path));
        Assert.Null(Util.DeSerializeJsonDocFromFile(path));
        Assert.True(Log.Contains(LogLevel.Warning, path));
    }

    [Fact]
    public void A_document_written_with_the_default_codec_is_not_plain_text_and_reads_back_whole()
    {
        string path = Path.Combine(PersistentFolder, "Settings.json");
        JsonObject doc = JsonNode.Parse("{\"Name\": \"VARKO\", \"Size\": 1.2, \"List\": [1, \"a\"]}")!.AsObject();

        Assert.True(Util.SerializeJsonDocToFile(path, doc));

        Assert.DoesNotContain("VARKO", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(doc.ToJsonString(), Util.DeSerializeJsonDocFromFile(path)!.ToJsonString());
        // A null codec parses the text as it stands, so the encoded file must read as null.
        Assert.Null(Util.DeSerializeJsonDocFromFile(path, null));
        // The settings file must be the only one left, which shows that the temporary file is gone
        // after a successful write.
        Assert.Equal(new[] { "Settings.json" }, Directory.GetFiles(PersistentFolder).Select(Path.GetFileName));
        Assert.False(Util.SerializeJsonDocToFile(path, null));
        // A codec that yields empty text counts as a failed write, like the null document above.
        Assert.False(Util.SerializeJsonDocToFile(path, doc, _ => string.Empty));
    }

    [Fact]
    public void A_write_that_fails_part_way_leaves_the_previous_file_whole()
    {
        string path = Path.Combine(PersistentFolder, "Settings.json");
        Assert.True(Util.SerializeJsonDocToFile(path, JsonNode.Parse("{\"v\": 1}")!.AsObject(), null));

        // The new text goes to a temporary file beside the target first; a folder in its place
        // makes that write fail the way a full disk would.
        Directory.CreateDirectory(Path.Combine(PersistentFolder, $".Settings.json.{Environment.ProcessId}.tmp"));
        // The folder above must bear the exact temporary name that Util builds, process id
        // included; otherwise this write succeeds and the test fails.
        bool written = Util.SerializeJsonDocToFile(path, JsonNode.Parse("{\"v\": 2}")!.AsObject(), null);

        Assert.False(written);
        // The old value 1 shows that the target was neither emptied nor replaced before the new
        // text was complete.
        Assert.Equal(1, Util.DeSerializeJsonDocFromFile(path, null)!["v"]!.GetValue<int>());
        Assert.True(Log.Contains(LogLevel.Warning, path));
    }
}
