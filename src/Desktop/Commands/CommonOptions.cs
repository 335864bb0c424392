using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using KelvoChase.Game.Platform;

namespace KelvoChase.Desktop.Commands;

/// <summary>Options several commands share, and the parsers that give their values clear refusals.</summary>
public static class CommonOptions
{
    public static Option<string?> DataDir(string description = "keep the save, preferences and logs in DIR")
    {
        var option = new Option<string?>("--data-dir") { HelpName = "DIR", Description = description };
        option.Validators.Add(static result =>
        {
            if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
                result.AddError("--data-dir needs a folder, not an empty string.");
        });
        return option;
    }

    /// <summary>
    /// "--set NAME=VALUE", as often as needed: a setting of settings.json (see the README) for
    /// this session only, over the file and the environment.
    /// </summary>
    public static Option<string[]> Settings()
    {
        var option = new Option<string[]>("--set")
        {
            HelpName = "NAME=VALUE",
            Description = "use a setting (such as ads.videoFill=never) over settings.json, for this session only",
            Arity = ArgumentArity.ZeroOrMore,
        };
        option.Validators.Add(static result =>
        {
            foreach (Token token in result.Tokens)
            {
                int equals = token.Value.IndexOf('=');
                if (equals <= 0)
                    result.AddError($"--set needs NAME=VALUE, not '{token.Value}'.");
                else if (GameSettings.Find(token.Value[..equals]) is null)
                    result.AddError($"--set: there is no setting named '{token.Value[..equals]}'.");
            }
        });
        return option;
    }

    /// <summary>"--leaderboard-url URL": the leaderboard service's base address, as "--set leaderboard.url=URL".</summary>
    public static Option<string?> LeaderboardUrl()
    {
        var option = new Option<string?>("--leaderboard-url")
        {
            HelpName = "URL",
            Description = "the leaderboard service's base address (as --set leaderboard.url=URL); without one the game runs its own",
        };
        option.Validators.Add(static result =>
        {
            if (result.Tokens.Count == 0)
                return;
            string text = result.Tokens[0].Value;
            if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                result.AddError($"--leaderboard-url needs an http:// or https:// address, not '{text}'.");
        });
        return option;
    }

    /// <summary>
    /// The "--set" values by name (the last one given wins), with "--leaderboard-url" over them;
    /// null when there are none.
    /// </summary>
    public static IReadOnlyDictionary<string, string>? SettingsOf(string[]? values, string? leaderboardUrl = null)
    {
        if ((values is null || values.Length == 0) && leaderboardUrl is null)
            return null;
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string value in values ?? Array.Empty<string>())
        {
            int equals = value.IndexOf('=');
            settings[value[..equals]] = value[(equals + 1)..];
        }

        if (leaderboardUrl is not null)
            settings[GameSettings.k_LeaderboardUrl] = leaderboardUrl;
        return settings;
    }

    /// <summary>A whole number above 0.</summary>
    public static Option<int?> PositiveWhole(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = result =>
        {
            string text = result.Tokens[0].Value;
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                result.AddError($"{name} needs a whole number, not '{text}'.");
                return null;
            }

            if (value <= 0)
                result.AddError($"{name} needs a number above 0, not {value}.");
            return value;
        },
    };

    /// <summary>A positive number of seconds up to <paramref name="max"/>.</summary>
    public static float ParseSeconds(ArgumentResult result, string name, float max)
    {
        string text = result.Tokens[0].Value;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !(seconds > 0f) || !float.IsFinite(seconds))
        {
            result.AddError($"{name} needs a positive number of seconds, not '{text}'.");
            return 0f;
        }

        if (seconds > max)
            result.AddError($"{name} can be at most {max.ToString(CultureInfo.InvariantCulture)} seconds{Spelled(max)}, not {text}.");
        return seconds;
    }

    /// <summary>A limit in seconds as a person also says it: " (ten minutes)", " (a day)"; empty when the seconds say it best.</summary>
    private static string Spelled(float seconds) => seconds switch
    {
        86_400f => " (a day of game time)",
        3600f => " (an hour)",
        600f => " (ten minutes)",
        _ => string.Empty,
    };
}
