using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Support.Schema;

namespace KelvoChase.Game.Support;

/// <summary>
/// One JSON object and typed reads of its values by key. The object is shared with whoever
/// handed it over, not copied: <see cref="Set"/> changes the document it came from. Reads never
/// throw on data: a value of the wrong kind is logged and read as the kind's empty value, so a
/// damaged data file cannot stop the game.
/// </summary>
public class BaseModel
{
    protected JsonObject? _Record;

    public BaseModel(JsonObject? doc) => UpdateDoc(doc);

    public virtual string? Id => GetString(BaseSchema.Id);

    public virtual void UpdateDoc(JsonObject? updatedDoc) => _Record = updatedDoc;

    public JsonObject? GetRaw() => _Record;

    /// <summary>The value under <paramref name="key"/>, which must be present; setting adds or replaces it.</summary>
    public JsonNode? this[string key]
    {
        get
        {
            if (_Record is null || !_Record.TryGetPropertyValue(key, out JsonNode? value))
                throw new KeyNotFoundException($"The record has no \"{key}\".");
            return value;
        }
        set => Set(key, value);
    }

    public void Set(string key, JsonNode? value)
    {
        if (_Record is not null)
            _Record[key] = value;
    }

    /// <summary>The value under <paramref name="key"/> if it is a T (a node kind, or a value such as string), else null.</summary>
    public T? Get<T>(string key)
        where T : class
    {
        JsonNode? node = Node(key);
        if (node is T asNode)
            return asNode;
        return node is JsonValue value && value.TryGetValue(out T? asValue) ? asValue : null;
    }

    public string? GetString(string key) => Get<string>(key);

    /// <summary>The value's text form (a string as it is, anything else as JSON), or "" when absent.</summary>
    public string GetAsString(string key) => TextOf(Node(key)) ?? string.Empty;

    public int GetInt(string key) => Number<int>(key, NumberStyles.Integer);

    public long GetLong(string key) => Number<long>(key, NumberStyles.Integer);

    public float GetFloat(string key) => Number<float>(key, NumberStyles.Float);

    public double GetDouble(string key) => Number<double>(key, NumberStyles.Float);

    public bool GetBool(string key)
    {
        JsonNode? node = Node(key);
        if (node is null)
            return false;
        JsonValueKind kind = node.GetValueKind();
        if (kind is JsonValueKind.True or JsonValueKind.False)
            return kind == JsonValueKind.True;
        Log.Warning($"\"{key}\" holds {node.ToJsonString()}, not true or false; reading false.");
        return false;
    }

    /// <summary>The string elements of the array under <paramref name="key"/>, in order; others are skipped.</summary>
    public List<string> GetStringList(string key)
    {
        var list = new List<string>();
        if (Node(key) is not JsonArray array)
            return list;
        foreach (JsonNode? element in array)
        {
            if (element is JsonValue value && value.GetValueKind() == JsonValueKind.String)
                list.Add(value.GetValue<string>());
        }

        return list;
    }

    /// <summary>The string under <paramref name="key"/> as a member of T; the default member when absent or unknown (logged).</summary>
    public T GetEnum<T>(string key)
        where T : struct, Enum
    {
        string? text = GetString(key);
        if (text is null)
            return default;
        if (Enum.TryParse(text, ignoreCase: false, out T member) && Enum.GetName(member) == text)
            return member;
        Log.Warning($"\"{key}\" holds \"{text}\", which is no {typeof(T).Name}; reading {default(T)}.");
        return default;
    }

    public T? GetModel<T>(string key, Func<JsonObject, T> converter)
        where T : class =>
        Node(key) is JsonObject obj ? converter(obj) : null;

    /// <summary>
    /// <paramref name="converter"/> applied to each element of kind TNode of the array under
    /// <paramref name="key"/>, in order, others skipped; null without a converter or an array.
    /// </summary>
    public List<T>? GetModelListFromArray<T, TNode>(string key, Func<TNode, T>? converter)
        where TNode : JsonNode
    {
        if (converter is null || Node(key) is not JsonArray array)
            return null;
        var list = new List<T>(array.Count);
        foreach (JsonNode? element in array)
        {
            if (element is TNode typed)
                list.Add(converter(typed));
        }

        return list;
    }

    public List<T>? GetModelListFromArray<T>(string key, Func<JsonObject, T>? converter) =>
        GetModelListFromArray<T, JsonObject>(key, converter);

    private JsonNode? Node(string key) =>
        _Record is not null && _Record.TryGetPropertyValue(key, out JsonNode? node) ? node : null;

    private static string? TextOf(JsonNode? node)
    {
        if (node is null)
            return null;
        return node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : node.ToJsonString();
    }

    private T Number<T>(string key, NumberStyles style)
        where T : struct, INumberBase<T>
    {
        string? text = TextOf(Node(key));
        if (text is null)
            return T.Zero;
        if (T.TryParse(text, style, CultureInfo.InvariantCulture, out T number))
            return number;
        Log.Warning($"\"{key}\" holds {text}, which is no {typeof(T).Name}; reading 0.");
        return T.Zero;
    }
}
