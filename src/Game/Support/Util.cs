using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Game.Support;

/// <summary>
/// Reading and writing the game's JSON files. Every read that cannot give a JSON object (no
/// file, a file too big to be ours, text that is not JSON, a root that is not an object) logs
/// why, naming the file, and answers null: callers treat that as "no data" and carry on.
/// </summary>
public static class Util
{
    /// <summary>Our data files are a few kilobytes; anything past this is not one of them.</summary>
    public const long k_MaxFileBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions s_WriteOptions = new() { WriteIndented = true };

    /// <summary>The codec of the files written and read with the default encoding.</summary>
    public static readonly Func<string, string> JSON_ENCODER_DECODER = static text => ROT47Str(text);

    /// <summary>
    /// The document <paramref name="resourceName"/>: a copy in the persistent data folder, read as
    /// plain JSON, wins over the one shipped in the app data folder.
    /// </summary>
    public static JsonObject? DeSerializeJsonDocFromCacheOrResource(string resourceName) => DeSerializeJsonDocFromCacheOrResource(resourceName, null);

    /// <summary>
    /// As above, for a document holding a list under <paramref name="listKey"/>: an entry of the
    /// list that is damaged on its own is left out rather than the whole document.
    /// </summary>
    public static JsonObject? DeSerializeJsonDocFromCacheOrResource(string resourceName, string? listKey)
    {
        string cachePath = Path.Combine(DataFolders.Persistent, resourceName + ".json");
        if (File.Exists(cachePath))
        {
            string? text = ReadFile(cachePath, warnIfMissing: false);
            JsonObject? cached = string.IsNullOrEmpty(text) ? null : ParseObject(text, cachePath, listKey);
            if (cached is not null)
                return cached;
        }

        return DeSerializeJsonDocFromResource(DataFolders.AppData + "/" + resourceName + ".json", listKey);
    }

    public static JsonObject? DeSerializeJsonDocFromResource(string path) => DeSerializeJsonDocFromResource(path, null);

    public static JsonObject? DeSerializeJsonDocFromResource(string path, string? listKey)
    {
        string? text = ReadTextFromResource(path);
        return text is null ? null : ParseObject(text, path, listKey);
    }

    /// <summary>
    /// The text of a file. A path written as an address ("scheme://...") is only followed when it
    /// is a file:// address inside the app data folder: the game fetches nothing from anywhere else.
    /// </summary>
    public static string? ReadTextFromResource(string path)
    {
        if (!path.Contains("://", StringComparison.Ordinal))
            return ReadFile(path, warnIfMissing: true);

        string? local = AppDataFileOf(path);
        if (local is null)
        {
            Log.Warning($"Not reading {path}: only files inside the app data folder are read.");
            return null;
        }

        return ReadFile(local, warnIfMissing: true)?.Trim();
    }

    public static JsonObject? DeSerializeJsonDocFromFile(string path) => DeSerializeJsonDocFromFile(path, JSON_ENCODER_DECODER);

    /// <summary>The JSON object in the file, its text first passed through <paramref name="decodeMethod"/> when one is given.</summary>
    public static JsonObject? DeSerializeJsonDocFromFile(string path, Func<string, string>? decodeMethod)
    {
        if (!File.Exists(path))
            return null;
        string? text = ReadFile(path, warnIfMissing: false);
        if (string.IsNullOrEmpty(text))
            return null;
        if (decodeMethod is not null)
            text = decodeMethod(text);
        return string.IsNullOrEmpty(text) ? null : ParseObject(text, path, null);
    }

    public static bool SerializeJsonDocToFile(string path, JsonObject? jsonDoc) => SerializeJsonDocToFile(path, jsonDoc, JSON_ENCODER_DECODER);

    /// <summary>
    /// Writes the document, through <paramref name="encodeMethod"/> when one is given, replacing the
    /// file. The text goes to a temporary file first and replaces the old one in a single rename,
    /// so a failure or a crash part way leaves the previous file whole. False on any failure.
    /// </summary>
    public static bool SerializeJsonDocToFile(string path, JsonObject? jsonDoc, Func<string, string>? encodeMethod)
    {
        if (jsonDoc is null)
            return false;
        try
        {
            string text = jsonDoc.ToJsonString(s_WriteOptions);
            if (encodeMethod is not null)
                text = encodeMethod(text);
            if (string.IsNullOrEmpty(text))
                return false;
            AtomicFile.WriteAllText(path, text);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// ROT47: each printable character from '!' to '~' moves 47 places round that range, others
    /// stay. Doing it twice gives the text back, so the one function encodes and decodes.
    /// </summary>
    [return: NotNullIfNotNull(nameof(value))]
    public static string? ROT47Str(string? value)
    {
        if (string.IsNullOrEmpty(value))
            return value;
        return string.Create(value.Length, value, static (span, source) =>
        {
            for (int i = 0; i < source.Length; i++)
            {
                char c = source[i];
                span[i] = c is >= (char)33 and <= (char)126 ? (char)(33 + ((c + 14) % 94)) : c;
            }
        });
    }

    private static JsonObject? ParseObject(string text, string path, string? listKey)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: StrictJson.Lenient);
        }
        catch (JsonException e)
        {
            if (listKey is not null && ParseListEntryByEntry(text, path, listKey) is { } kept)
                return kept;
            Log.Error($"{path} is not valid JSON ({e.Message}); ignoring it.");
            return null;
        }

        if (root is JsonObject obj)
            return obj;
        string kind = root is null ? "null" : root.GetValueKind().ToString().ToLowerInvariant();
        Log.Error($"{path} holds a JSON {kind} where an object was expected; ignoring it.");
        return null;
    }

    /// <summary>
    /// A list document whose only fault lies inside some of its entries (a key written twice in
    /// one of them): those entries are left out, one log line each, and the rest is kept. Null
    /// when the fault lies anywhere else, so the caller reports the file as a whole.
    /// </summary>
    private static JsonObject? ParseListEntryByEntry(string text, string path, string listKey)
    {
        JsonDocumentOptions loose = StrictJson.Lenient with { AllowDuplicateProperties = true };
        try
        {
            using JsonDocument document = JsonDocument.Parse(text, loose);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var root = new JsonObject();
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (root.ContainsKey(property.Name))
                    return null;
                if (property.Name != listKey || property.Value.ValueKind != JsonValueKind.Array)
                {
                    root[property.Name] = JsonNode.Parse(property.Value.GetRawText(), documentOptions: StrictJson.Lenient);
                    continue;
                }

                var list = new JsonArray();
                int index = 0;
                foreach (JsonElement entry in property.Value.EnumerateArray())
                {
                    index++;
                    try
                    {
                        list.Add(JsonNode.Parse(entry.GetRawText(), documentOptions: StrictJson.Lenient));
                    }
                    catch (JsonException e)
                    {
                        Log.Error($"{path}: entry {index} of \"{listKey}\" is damaged ({e.Message}); it is left out.");
                    }
                }

                root[property.Name] = list;
            }

            return root;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? ReadFile(string path, bool warnIfMissing)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                if (warnIfMissing)
                    Log.Warning($"{path} does not exist.");
                return null;
            }

            if (info.Length > k_MaxFileBytes)
            {
                Log.Error($"{path} is {info.Length} bytes, more than the {k_MaxFileBytes} a data file may have; ignoring it.");
                return null;
            }

            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The local path of a file:// address that lies inside the app data folder, else null.</summary>
    private static string? AppDataFileOf(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || !uri.IsFile)
            return null;
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(DataFolders.AppData)) + Path.DirectorySeparatorChar;
        string file = Path.GetFullPath(uri.LocalPath);
        return file.StartsWith(folder, StringComparison.Ordinal) ? file : null;
    }
}
