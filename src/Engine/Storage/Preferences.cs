using System.Globalization;
using System.Text.Json;
using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Engine.Storage;

/// <summary>
/// Small stored values by key (integers, floats, strings), kept in prefs.json in the persistent
/// folder. Every change is written at once, atomically. A file that cannot be read is logged,
/// moved aside and replaced by empty preferences. A float that is not a finite number (an
/// overflowed 1e400, a NaN set by mistake) is a damaged value: it is dropped with a warning, the
/// caller's default is used, and it is never written back, since the file format has no way to
/// hold it.
/// </summary>
public static class Preferences
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal Dictionary<string, StoredValue>? Values;
        internal string? Path;
    }

    private static State S => Hosting.EngineInstance.Current.Prefs;

    public const string FileName = "prefs.json";

    private static Dictionary<string, StoredValue> Values => S.Values ??= Load();

    public static string FilePath => S.Path ??= Path.Combine(DataFolders.Persistent, FileName);

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out StoredValue v) && v.Kind == ValueKind.Int ? (int)v.Number : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out StoredValue v) && v.Kind == ValueKind.Float ? (float)v.Number : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out StoredValue v) && v.Kind == ValueKind.String ? v.Text ?? defaultValue : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new StoredValue(ValueKind.Int, value, null));

    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference '{key}' was not stored: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number; it keeps its previous value.");
            return;
        }

        Set(key, new StoredValue(ValueKind.Float, value, null));
    }

    public static void SetString(string key, string value) => Set(key, new StoredValue(ValueKind.String, 0, value));

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key))
            Save();
    }

    public static void DeleteAll()
    {
        Values.Clear();
        Save();
    }

    /// <summary>Forgets the loaded values; the next read loads the file again (after a folder change, in tests).</summary>
    public static void Unload()
    {
        S.Values = null;
        S.Path = null;
    }

    private static void Set(string key, StoredValue value)
    {
        Values[key] = value;
        Save();
    }

    private static void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Document());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to {FilePath}: {Log.Reason(e)}. They are kept in memory.");
        }
    }

    /// <summary>
    /// The file's text: each key holds an object naming its kind ({"int": 3}). Written straight
    /// to the JSON writer: the serializer's first use in a session would cost a frame's time.
    /// </summary>
    private static byte[] Document()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach ((string key, StoredValue v) in Values)
            {
                json.WriteStartObject(key);
                switch (v.Kind)
                {
                    case ValueKind.Int:
                        json.WriteNumber("int", (int)v.Number);
                        break;
                    case ValueKind.Float:
                        json.WriteNumber("float", v.Number);
                        break;
                    default:
                        json.WriteString("string", v.Text ?? string.Empty);
                        break;
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static Dictionary<string, StoredValue> Load()
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        string path = FilePath;
        AtomicFile.DeleteLeftovers(path);
        if (!File.Exists(path))
            return values;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path), StrictJson.Exact);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            foreach (JsonProperty property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Object)
                    throw new JsonException($"the value of '{property.Name}' is not an object");
                foreach (JsonProperty typed in property.Value.EnumerateObject())
                {
                    StoredValue value = typed.Name switch
                    {
                        "int" => new StoredValue(ValueKind.Int, typed.Value.GetInt32(), null),
                        "float" => new StoredValue(ValueKind.Float, typed.Value.GetDouble(), null),
                        "string" => new StoredValue(ValueKind.String, 0, typed.Value.GetString()),
                        _ => throw new JsonException($"unknown kind '{typed.Name}' for '{property.Name}'"),
                    };

                    // Checked as the float the game reads: 1e300 is a finite double but no float.
                    if (value.Kind == ValueKind.Float && !float.IsFinite((float)value.Number))
                    {
                        Log.Warning($"Preference '{property.Name}' in {path} holds {typed.Value.GetRawText()}, which is not a finite number; it is dropped and its default is used.");
                        values.Remove(property.Name);
                        continue;
                    }

                    values[property.Name] = value;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            string aside = FreeAsideName(path);
            Log.Error($"Preferences file {path} is unreadable ({Log.Reason(e)}); moved to {aside} and starting with empty preferences.");
            try
            {
                File.Move(path, aside, overwrite: false);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not move the damaged preferences aside: {moveError.Message}");
            }

            values.Clear();
        }

        return values;
    }

    /// <summary>A name beside the file that no earlier damaged copy holds, so none of them is overwritten.</summary>
    private static string FreeAsideName(string path)
    {
        string stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = stem;
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{stem}-{n}";
        return aside;
    }

    internal enum ValueKind
    {
        Int,
        Float,
        String,
    }

    internal readonly record struct StoredValue(ValueKind Kind, double Number, string? Text);
}
