/*
 * Pins down what BaseModel returns for JSON values that are present, absent or of the wrong kind.
 * For the number, bool and enum reads, an absent key gives the default silently, while an unusable
 * value gives the default and a warning naming the key. The log is therefore half of the result:
 * tests check its history as well as the value, and the constructor empties it because it is
 * shared. The remaining tests cover lists, nested models and writes, which go straight into the
 * JSON object the model was given.
 */
using System.Text.Json.Nodes;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Tests.Support;

public class BaseModelTests
{
    public BaseModelTests()
    {
        Log.EchoToConsole = false;
        Log.ClearHistory();
    }

    [Theory]
    [InlineData("{\"n\": 7}", 7)]
    [InlineData("{}", 0)]
    [InlineData("{\"n\": \"12\"}", 12)]
    [InlineData("{\"n\": -3}", -3)]
    public void GetInt_reads_the_number_by_its_text_and_0_when_absent(string json, int expected)
    {
        Assert.Equal(expected, Model(json).GetInt("n"));
        Assert.Empty(Log.History);
    }

    [Fact]
    public void GetStringList_keeps_the_strings_in_order_and_skips_the_rest()
    {
        BaseModel model = Model("{\"l\": [\"a\", 1, \"b\", null, {\"c\": 1}], \"s\": \"x\"}");

        Assert.Equal(new[] { "a", "b" }, model.GetStringList("l"));
        Assert.Empty(model.GetStringList("missing"));
        Assert.Empty(model.GetStringList("s"));
    }

    /// <summary>
    /// The last three are valid JSON but not an int: 2.5 is not cut to 2, and 99999999999, beyond
    /// the int limit of 2147483647, does not wrap. Each reads 0.
    /// </summary>
    [Theory]
    [InlineData("{\"n\": \"seven\"}")]
    [InlineData("{\"n\": 2.5}")]
    [InlineData("{\"n\": [1]}")]
    [InlineData("{\"n\": 99999999999}")]
    public void A_number_of_the_wrong_kind_reads_0_and_is_logged_instead_of_throwing(string json)
    {
        Assert.Equal(0, Model(json).GetInt("n"));
        Assert.True(Log.Contains(LogLevel.Warning, "\"n\""));
    }

    [Fact]
    public void Typed_reads_of_present_and_absent_values()
    {
        BaseModel model = Model("{\"id\": \"r1\", \"size\": 1.2, \"big\": 5000000000, \"on\": true, \"word\": \"yes\", \"obj\": {\"k\": 1}, \"num\": 7}");

        Assert.Equal("r1", model.Id);
        Assert.Equal(1.2f, model.GetFloat("size"));
        Assert.Equal(1.2, model.GetDouble("size"), 10);
        // 5000000000 does not fit an int, so this fails if the read ever goes through one.
        Assert.Equal(5000000000L, model.GetLong("big"));
        Assert.True(model.GetBool("on"));
        Assert.False(model.GetBool("absent"));
        // GetString takes only JSON strings and gives null for the number, without a log line;
        // GetAsString turns the same 7 into text.
        Assert.Null(model.GetString("num"));
        Assert.Equal("7", model.GetAsString("num"));
        Assert.Equal("yes", model.GetAsString("word"));
        Assert.Equal(string.Empty, model.GetAsString("absent"));
        Assert.NotNull(model.Get<JsonObject>("obj"));
        Assert.Null(model.Get<JsonArray>("obj"));
        // Has to come before the read of "word", which does log.
        Assert.Empty(Log.History);

        Assert.False(model.GetBool("word"));
        Assert.True(Log.Contains(LogLevel.Warning, "\"word\""));
    }

    [Fact]
    public void The_model_shares_its_document_and_reading_a_missing_key_through_the_indexer_fails()
    {
        JsonObject doc = JsonNode.Parse("{\"Name\": \"A\"}")!.AsObject();
        var model = new BaseModel(doc);

        model.Set("Name", "B");
        model["Size"] = 0.8f;

        Assert.Equal("B", doc["Name"]!.GetValue<string>());
        Assert.Equal(0.8f, model.GetFloat("Size"));
        Assert.Throws<KeyNotFoundException>(() => model["missing"]);
        // A model without a document drops the write; the test passes as long as nothing is
        // thrown.
        new BaseModel(null).Set("Name", "ignored");
    }

    [Fact]
    public void Model_lists_convert_the_elements_of_the_wanted_kind_in_order()
    {
        BaseModel model = Model("{\"l\": [{\"id\": \"a\"}, 3, {\"id\": \"b\"}], \"o\": {}}");

        Assert.Equal(new[] { "a", "b" }, model.GetModelListFromArray("l", o => new BaseModel(o))!.Select(m => m.Id));
        // The node type picks the elements: JsonValue finds only the 3, where the line above,
        // working on objects, skipped it.
        Assert.Equal(new[] { 3 }, model.GetModelListFromArray<int, JsonValue>("l", v => v.GetValue<int>()));
        Assert.Null(model.GetModelListFromArray("o", o => new BaseModel(o)));
        Assert.Null(model.GetModelListFromArray<BaseModel>("l", null));
        Assert.Null(model.GetModel("missing", o => new BaseModel(o)));
    }

    /// <summary>
    /// RIDER is the fallback in the last three rows, and only the absent key yields it without a
    /// log line. "3" is refused although Enum.Parse would accept a number as text.
    /// </summary>
    [Theory]
    [InlineData("{\"k\": \"POWERUP\"}", CatalogueKind.POWERUP, false)]
    [InlineData("{}", CatalogueKind.RIDER, false)]
    [InlineData("{\"k\": \"powerup\"}", CatalogueKind.RIDER, true)]
    [InlineData("{\"k\": \"3\"}", CatalogueKind.RIDER, true)]
    public void GetEnum_reads_member_names_only(string json, CatalogueKind expected, bool logged)
    {
        Assert.Equal(expected, Model(json).GetEnum<CatalogueKind>("k"));
        Assert.Equal(logged, Log.History.Count > 0);
    }

    private static BaseModel Model(string json) => new(JsonNode.Parse(json)!.AsObject());
}
