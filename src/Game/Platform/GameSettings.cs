/*
 * Holds one string for each defined setting, seeded from the defaults and then written over by
 * each later source. Load is the usual way in: it takes the file first, then the two environment
 * variables, then the overrides, so the last usable value wins. File values pass through
 * ReadValue, which goes by JSON type, and values from outside pass through Set, which parses text.
 * Both look the name up in the definitions before writing, and a refused value leaves the earlier
 * one standing with a warning in the log. The named properties read the same dictionary on each
 * call, so a later Set shows at once.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Game.Platform;

/// <summary>
/// The settings of the build: where the outside services are and what the game tells them.
/// They come from settings.json in the data folder (an object of sections, e.g.
/// <c>{"leaderboard": {"url": "http://127.0.0.1:5080/"}}</c>), then from the environment for the
/// leaderboard codes, then from the command line; every setting has a default listed in
/// <see cref="Definitions"/>. A damaged file is reported and the defaults are used; the file is
/// never rewritten by the game.
/// </summary>
public sealed class GameSettings
{
    public const string k_FileName = "settings.json";

    /// <summary>
    /// The part before the dot is the section in the file and the part after it the key, so
    /// changing one of these names makes existing files and command lines miss the setting.
    /// </summary>
    public const string k_LeaderboardUrl = "leaderboard.url";
    public const string k_LeaderboardSecureUrl = "leaderboard.secureUrl";
    public const string k_LeaderboardUseSecure = "leaderboard.useSecure";
    public const string k_LeaderboardWriteCode = "leaderboard.writeCode";
    public const string k_LeaderboardReadCode = "leaderboard.readCode";
    public const string k_AdsGameId = "ads.gameId";
    public const string k_AdsRewardedPlacement = "ads.rewardedPlacement";
    public const string k_AdsSkippablePlacement = "ads.skippablePlacement";
    public const string k_AdsVideoFill = "ads.videoFill";
    public const string k_AdsAltPlacement = "ads.altPlacement";
    public const string k_AdsAltFill = "ads.altFill";
    public const string k_AdsAltValidates = "ads.altValidates";
    public const string k_Website = "website.url";

    /// <summary>Environment variables that override the leaderboard codes (kept out of files where that matters).</summary>
    public const string k_WriteCodeVariable = "LEADERBOARD_WRITE_CODE";
    public const string k_ReadCodeVariable = "LEADERBOARD_READ_CODE";

    /// <summary>Every setting, its default and what it means. Settings whose value must never be shown are marked secret.</summary>
    public static IReadOnlyList<SettingDefinition> Definitions { get; } = new SettingDefinition[]
    {
        new(k_LeaderboardUrl, SettingKind.Text, "", "plain-HTTP base address of the leaderboard service, ending in /; empty: the game runs its own on this machine"),
        new(k_LeaderboardSecureUrl, SettingKind.Text, "", "HTTPS base address of the leaderboard service, used when leaderboard.useSecure is true"),
        new(k_LeaderboardUseSecure, SettingKind.Flag, "false", "use the HTTPS base address"),
        new(k_LeaderboardWriteCode, SettingKind.Text, "", "the leaderboard's write code (also " + k_WriteCodeVariable + "); empty: one is made for this data folder", Secret: true),
        new(k_LeaderboardReadCode, SettingKind.Text, "", "the leaderboard's read code (also " + k_ReadCodeVariable + "); empty: one is made for this data folder"),
        new(k_AdsGameId, SettingKind.Text, "kelvo-local", "the video ad service's game identifier"),
        new(k_AdsRewardedPlacement, SettingKind.Text, "rewardedVideo", "the video ad service's rewarded placement"),
        new(k_AdsSkippablePlacement, SettingKind.Text, "video", "the video ad service's skippable placement"),
        new(k_AdsVideoFill, SettingKind.Text, "always", "how the video ad service fills requests: always, never, alternate, or a failure rate such as 0.25"),
        new(k_AdsAltPlacement, SettingKind.Text, "kelvo-rewarded", "the second ad network's rewarded placement identifier"),
        new(k_AdsAltFill, SettingKind.Text, "always", "how the second ad network fills requests: always, never, alternate, or a failure rate"),
        new(k_AdsAltValidates, SettingKind.Flag, "true", "whether the second ad network validates its rewards"),
        new(k_Website, SettingKind.Text, "https://kelvochase.example/", "the web site the settings' button opens (http or https only)"),
    };

    /// <summary>
    /// Filled by the constructor with every defined name, and written afterwards only under names
    /// that Find knows, so a lookup by one of the constants above finds a value. Flags are held as
    /// exactly "true" or "false".
    /// </summary>
    private readonly Dictionary<string, string> m_Values = new(StringComparer.Ordinal);

    /// <summary>The defaults alone.</summary>
    public GameSettings()
    {
        // Defaults are copied as they stand, without the tidying Set does, so a flag's default
        // must be written in lower case for GetFlag to recognise it.
        foreach (SettingDefinition definition in Definitions)
            m_Values[definition.Name] = definition.Default;
    }

    public string leaderboardUrl => this[k_LeaderboardUrl];

    public string leaderboardSecureUrl => this[k_LeaderboardSecureUrl];

    public bool leaderboardUseSecure => GetFlag(k_LeaderboardUseSecure);

    public string leaderboardWriteCode => this[k_LeaderboardWriteCode];

    public string leaderboardReadCode => this[k_LeaderboardReadCode];

    public string adsGameId => this[k_AdsGameId];

    public string adsRewardedPlacement => this[k_AdsRewardedPlacement];

    public string adsSkippablePlacement => this[k_AdsSkippablePlacement];

    public string adsVideoFill => this[k_AdsVideoFill];

    public string adsAltPlacement => this[k_AdsAltPlacement];

    public string adsAltFill => this[k_AdsAltFill];

    public bool adsAltValidates => GetFlag(k_AdsAltValidates);

    public string websiteUrl => this[k_Website];

    /// <summary>The value of a setting by its dotted name.</summary>
    public string this[string name] => m_Values.TryGetValue(name, out string? value) ? value : throw new KeyNotFoundException("No setting is named " + name + ".");

    /// <summary>
    /// Names match exactly, case included: "Ads.gameId" finds nothing. Null means there is no such
    /// setting, and the callers turn that into a warning.
    /// </summary>
    public static SettingDefinition? Find(string name)
    {
        foreach (SettingDefinition definition in Definitions)
        {
            if (definition.Name == name)
                return definition;
        }

        return null;
    }

    /// <summary>
    /// Reads <paramref name="path"/> (a missing file gives the defaults), then the environment,
    /// then <paramref name="overrides"/> (dotted names, e.g. from the command line).
    /// </summary>
    public static GameSettings Load(string path, IReadOnlyDictionary<string, string>? overrides = null, Func<string, string?>? environment = null)
    {
        // The order of these steps is the precedence. With a read code of "a" in the file, "b" in
        // the environment and "c" in the overrides, "c" is kept; without the override it is "b".
        var settings = new GameSettings();
        settings.ReadFile(path);
        // A caller can pass its own lookup so that the process's real environment is not
        // consulted.
        environment ??= Environment.GetEnvironmentVariable;
        settings.SetFromOutside(k_LeaderboardWriteCode, environment(k_WriteCodeVariable), k_WriteCodeVariable);
        settings.SetFromOutside(k_LeaderboardReadCode, environment(k_ReadCodeVariable), k_ReadCodeVariable);
        if (overrides is not null)
        {
            foreach ((string name, string value) in overrides)
                settings.SetFromOutside(name, value, "the command line");
        }

        // Runs after the last source, so it judges the address that will be used and not one that
        // was overridden.
        settings.WarnOfUnusableWebsite();
        return settings;
    }

    // Said once at start, not only when a player presses the button and nothing opens. (The
    // leaderboard's addresses are checked as its connection is made, at start as well.)
    private void WarnOfUnusableWebsite()
    {
        string url = websiteUrl;
        if (url.Length == 0)
            return;
        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return;
        Log.Warning($"The setting {k_Website} is not an http or https address ('{url}'); the settings' web site button will not open it.");
    }

    /// <summary>Sets a value given by a caller (tests, the command line); false, with a warning, when the name or value is not valid.</summary>
    public bool Set(string name, string value)
    {
        SettingDefinition? definition = Find(name);
        if (definition is null)
        {
            Log.Warning($"There is no setting named '{name}'; it was ignored.");
            return false;
        }

        if (definition.Kind == SettingKind.Flag && !bool.TryParse(value, out _))
        {
            Log.Warning($"The setting {name} takes true or false; the value given was ignored.");
            return false;
        }

        // bool.TryParse accepts any letter case and surrounding spaces, so " TRUE " is stored as
        // "true", the form GetFlag compares with. Text is stored unchanged, even when empty.
        m_Values[name] = definition.Kind == SettingKind.Flag ? bool.Parse(value).ToString(CultureInfo.InvariantCulture).ToLowerInvariant() : value;
        return true;
    }

    private bool GetFlag(string name) => this[name] == "true";

    private void SetFromOutside(string name, string? value, string source)
    {
        // An unset or empty value counts as not given, so the environment and the command line
        // cannot blank out what the file set.
        if (string.IsNullOrEmpty(value))
            return;
        // Set has already logged what was wrong; this second line adds where the value came from.
        if (!Set(name, value))
            Log.Warning($"The value of {name} from {source} was not used.");
    }

    private void ReadFile(string path)
    {
        string text;
        try
        {
            // A missing file is an ordinary start and is not logged.
            if (!File.Exists(path))
                return;
            var info = new FileInfo(path);
            // The shift binds before the comparison, so the limit is 1,048,576 bytes and a file of
            // exactly that size is still read. Checking first keeps a huge file out of memory.
            if (info.Length > 1 << 20)
            {
                Log.Error($"Settings file {path} is larger than 1 MB; it was not read and the default settings are used.");
                return;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {path} could not be read ({e.Message.TrimEnd('.')}); the default settings are used.");
            return;
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: StrictJson.Lenient);
        }
        catch (JsonException e)
        {
            Log.Error($"Settings file {path} is not valid JSON ({e.Message.TrimEnd('.')}); the default settings are used and the file is left as it is.");
            return;
        }

        // Also catches a file holding only the word null, for which the parser returns a null
        // node.
        if (root is not JsonObject sections)
        {
            Log.Error($"Settings file {path} must hold a JSON object of sections; the default settings are used and the file is left as it is.");
            return;
        }

        // Nothing has been stored before this point, so each early return above leaves the
        // defaults whole. From here entries are taken one by one, and a bad one does not undo its
        // neighbours.
        foreach ((string sectionName, JsonNode? sectionNode) in sections)
        {
            if (sectionNode is not JsonObject section)
            {
                Log.Warning($"Settings file {path}: '{sectionName}' should be an object of settings; it was ignored.");
                continue;
            }

            // Key "url" in section "leaderboard" becomes "leaderboard.url", the form the
            // definitions use.
            foreach ((string key, JsonNode? valueNode) in section)
                ReadValue(path, sectionName + "." + key, valueNode);
        }
    }

    private void ReadValue(string path, string name, JsonNode? node)
    {
        SettingDefinition? definition = Find(name);
        if (definition is null)
        {
            Log.Warning($"Settings file {path}: there is no setting named '{name}'; it was ignored.");
            return;
        }

        // A JSON null arrives as a null node; it is given the Null kind, which fits neither sort
        // of setting and is refused below.
        JsonValueKind kind = node?.GetValueKind() ?? JsonValueKind.Null;
        // Stricter than Set: a flag must be a bare true or false, not the string "true", and a
        // text setting must be quoted, so a fill rate is written "0.25" and a bare 0.25 is
        // refused.
        bool fits = definition.Kind == SettingKind.Flag
            ? kind is JsonValueKind.True or JsonValueKind.False
            : kind == JsonValueKind.String;
        if (!fits)
        {
            string wanted = definition.Kind == SettingKind.Flag ? "true or false" : "a string";
            Log.Warning($"Settings file {path}: {name} should be {wanted}; the default is used.");
            return;
        }

        // The node cannot be null in the text case, since only the String kind gets this far.
        m_Values[name] = definition.Kind == SettingKind.Flag ? (kind == JsonValueKind.True ? "true" : "false") : node!.GetValue<string>();
    }
}
