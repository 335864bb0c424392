/*
 * Turns the command line, environment and an optional JSON file into one LeaderboardServerOptions
 * for the stand-alone program. Read builds two configurations, one from the command line alone and
 * one from the file with the environment over it, and its local Setting asks them in order of
 * strength. Pick, Number and Flag turn raw text into values or a
 * LeaderboardConfigurationException, which Main reports with exit code 2. LoadCertificate runs
 * only when a certificate is named.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.Configuration;

namespace KelvoChase.Leaderboard;

/// <summary>
/// The stand-alone program's settings, from (weakest first) an optional JSON settings file
/// (--settings FILE or LEADERBOARD_SETTINGS), the environment, and the command line. The
/// codes are never part of the source: LEADERBOARD_WRITE_CODE and LEADERBOARD_READ_CODE, or
/// WriteCode and ReadCode in the file.
/// </summary>
public static class LeaderboardSettings
{
    /// <summary>
    /// Main prints this for --help or -h. The defaults quoted here are plain text, so they must be
    /// changed together with the fallbacks in Read.
    /// </summary>
    public const string Usage = """
        Usage: KelvoChase.Leaderboard [--urls URL[;URL]] [--db sqlite:FILE | --db "Host=...;Database=..."]
                                      [--settings FILE] [--cert FILE [--cert-key FILE]]
                                      [--requests-per-minute N] [--writes-per-minute N] [--known-proxies IP[,IP]]
                                      [--keep-weeks N] [--verify-workers N] [--verify-seconds S] [--verified-only]

          --urls URL         where to listen (default http://127.0.0.1:5080); https:// needs --cert
          --db DATABASE      sqlite:FILE (default sqlite:leaderboard.db) or a PostgreSQL connection string
          --settings FILE    a JSON file with any of these settings (WriteCode, ReadCode, Database, ...)
          --cert FILE        the HTTPS certificate: a .pfx/.p12 (password in LEADERBOARD_CERT_PASSWORD)
                             or a PEM certificate with --cert-key FILE
          --requests-per-minute N, --writes-per-minute N
                             per-address limits (default 600 and 30; 0 for none)
          --known-proxies IP load balancers trusted to name the client in X-Forwarded-For
          --keep-weeks N     weekly boards (week-YYYY-Www) kept before the current week (default 52);
                             older ones are deleted
          --verify-workers N runs re-played from their replays at once (default: the processor count)
          --verify-seconds S the work one re-play may take (default 20)
          --verified-only    enter only re-played runs: add answers 403

        Environment: LEADERBOARD_WRITE_CODE (required), LEADERBOARD_READ_CODE (required),
                     LEADERBOARD_DB, LEADERBOARD_CERT_PASSWORD, LEADERBOARD_SETTINGS.
        """;

    /// <summary>
    /// Missing codes come back as empty strings, not as an error; malformed numbers, switches and
    /// proxies throw here.
    /// </summary>
    public static LeaderboardServerOptions Read(string[] args)
    {
        // Short names only from the command line, so a stray environment variable such as DB
        // or URLS is never taken for one; the environment speaks through LEADERBOARD_* names.
        // A bare switch reads as "true", as the command-line reader needs a value for every name.
        args = args.Select(static a => a == "--verified-only" ? "--verified-only=true" : a).ToArray();
        // Built first and kept apart, because it can name the settings file that the second
        // configuration is made from.
        IConfiguration line = new ConfigurationBuilder().AddCommandLine(args).Build();
        // Only a missing --settings falls back to the variable. An empty one is not null, so it
        // hides the variable and no file is read.
        string? settingsFile = line["settings"] ?? Environment.GetEnvironmentVariable("LEADERBOARD_SETTINGS");

        var builder = new ConfigurationBuilder();
        if (!string.IsNullOrEmpty(settingsFile))
        {
            // Checked here so that a wrong path ends as a configuration error with its own
            // message.
            if (!File.Exists(settingsFile))
                throw new LeaderboardConfigurationException($"The settings file {settingsFile} does not exist.");
            // GetFullPath resolves a relative name against the current directory; the builder
            // would otherwise use its own base path. The file is read once, at start.
            builder.AddJsonFile(Path.GetFullPath(settingsFile), optional: false, reloadOnChange: false);
        }

        // Added after the file, so an environment variable wins over a file entry with the same
        // key.
        IConfiguration config = builder.AddEnvironmentVariables().Build();
        // Tries the command-line option, then the variable, then the plain name, and takes the
        // first that is not empty. With --db absent and LEADERBOARD_DB empty, the file's Database
        // is used. A null option or variable means the setting has no such source.
        string? Setting(string? option, string? variable, string name) =>
            (option is null ? null : Pick(line, option)) ?? (variable is null ? null : Pick(config, variable)) ?? Pick(config, name);

        // The two codes pass null as the option, so they cannot be given on the command line. Each
        // number falls back to its default only when it is absent; a malformed one throws.
        var options = new LeaderboardServerOptions
        {
            WriteCode = Setting(null, "LEADERBOARD_WRITE_CODE", "WriteCode") ?? "",
            ReadCode = Setting(null, "LEADERBOARD_READ_CODE", "ReadCode") ?? "",
            Database = Setting("db", "LEADERBOARD_DB", "Database") ?? "sqlite:leaderboard.db",
            RequestsPerWindow = Number(Setting("requests-per-minute", null, "RequestsPerMinute"), "requests-per-minute") ?? 600,
            WritesPerWindow = Number(Setting("writes-per-minute", null, "WritesPerMinute"), "writes-per-minute") ?? 30,
            KeepWeeks = Number(Setting("keep-weeks", null, "KeepWeeks"), "keep-weeks") ?? 52,
            VerifyWorkers = Number(Setting("verify-workers", null, "VerifyWorkers"), "verify-workers") ?? Environment.ProcessorCount,
            VerifyBudget = TimeSpan.FromSeconds(Number(Setting("verify-seconds", null, "VerifySeconds"), "verify-seconds") ?? 20),
            VerifiedOnly = Flag(Setting("verified-only", null, "VerifiedOnly"), "verified-only"),
            RateWindow = TimeSpan.FromMinutes(1),
            HandleConsoleSignals = true,
        };

        string urls = Setting("urls", "LEADERBOARD_URLS", "Urls") ?? "http://127.0.0.1:5080";
        foreach (string url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            options.Urls.Add(url);

        string? proxies = Setting("known-proxies", null, "KnownProxies");
        foreach (string proxy in (proxies ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // One bad address stops the start; it is not skipped.
            if (!IPAddress.TryParse(proxy, out IPAddress? ip))
                throw new LeaderboardConfigurationException($"The known proxy '{proxy}' is not an IP address.");
            options.KnownProxies.Add(ip);
        }

        // Without a certificate, the key and password settings are not looked at. The password has
        // no command-line option.
        string? certificate = Setting("cert", null, "Certificate");
        if (!string.IsNullOrEmpty(certificate))
            options.Certificate = LoadCertificate(certificate, Setting("cert-key", null, "CertificateKey"), Setting(null, "LEADERBOARD_CERT_PASSWORD", "CertificatePassword"));

        // Only stored here; it runs when the server sets up its logging, and it keeps config alive
        // until then.
        options.ConfigureLogging = logging =>
        {
            logging.AddConfiguration(config.GetSection("Logging"));
            // Applies only where no filter rule matches, so a level set in the Logging section
            // wins over it.
            logging.SetMinimumLevel(LogLevel.Information);
            // The framework's per-request lines would cost more than the requests themselves.
            logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            logging.AddSimpleConsole(console =>
            {
                console.SingleLine = true;
                // The trailing space parts the time from the level that follows it.
                console.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
            });
        };
        return options;
    }

    public static X509Certificate2 LoadCertificate(string path, string? keyPath, string? password)
    {
        if (!File.Exists(path))
            throw new LeaderboardConfigurationException($"The certificate file {path} does not exist.");
        try
        {
            // A key path decides the format: with one, the file is read as PEM and the password is
            // not used; without one, it is read as PKCS#12.
            if (!string.IsNullOrEmpty(keyPath))
            {
                using X509Certificate2 pem = X509Certificate2.CreateFromPemFile(path, keyPath);
                // Kestrel needs the key in a form the platform's TLS can use; a PKCS#12 round trip gives it that.
                return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
            }

            return X509CertificateLoader.LoadPkcs12FromFile(path, password);
        }
        catch (CryptographicException e)
        {
            // A wrong password and a damaged file both arrive here, so the message names both
            // remedies.
            throw new LeaderboardConfigurationException($"The certificate {path} could not be read ({e.Message}); a .pfx needs LEADERBOARD_CERT_PASSWORD, a PEM file needs --cert-key.");
        }
    }

    /// <summary>
    /// Turns an empty value into null, which is what lets the ?? chain in Setting move on to the
    /// next source.
    /// </summary>
    private static string? Pick(IConfiguration config, string key)
    {
        string? value = config[key];
        return string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>
    /// Absent means false. TryParse ignores case, so "True" works, but "1" or "yes" throws.
    /// </summary>
    private static bool Flag(string? text, string name) => text is null ? false
        : bool.TryParse(text, out bool value) ? value
        : throw new LeaderboardConfigurationException($"The setting {name} must be true or false, not '{text}'.");

    /// <summary>
    /// Null stays null so that the caller can apply its default. NumberStyles.None takes digits
    /// only: "-1", "+5", " 5" and "1,000" all throw, as does 2147483648, which overflows an int.
    /// </summary>
    private static int? Number(string? text, string name)
    {
        if (text is null)
            return null;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
            throw new LeaderboardConfigurationException($"The setting {name} must be a whole number, not '{text}'.");
        return value;
    }
}
