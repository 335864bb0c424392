/*
 * Parse turns one address text into a record that sets exactly one of Ip, Localhost and
 * AnyAddress, or throws LeaderboardConfigurationException quoting the text. The server parses each
 * entry twice: once to check the settings, and again to choose the Kestrel listen call.
 */
using System.Globalization;
using System.Net;

namespace KelvoChase.Leaderboard.Hosting;

/// <summary>One "--urls" entry: http or https, a host (an IP, localhost, or 0.0.0.0 / * / + for all) and a port.</summary>
public sealed record ListenAddress(bool Https, IPAddress? Ip, bool Localhost, bool AnyAddress, int Port)
{
    public static ListenAddress Parse(string url)
    {
        string text = url.Trim();
        bool https;
        if (text.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            https = false;
        else if (text.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            https = true;
        else
            throw new LeaderboardConfigurationException($"The address '{url}' must start with http:// or https://.");

        string rest = text[(https ? 8 : 7)..].TrimEnd('/');
        // The last colon parts host from port: "[::1]:5080" gives "[::1]" and "5080". A text
        // ending in ']' has colons only inside the address, so it has no port.
        int colon = rest.LastIndexOf(':');
        if (colon < 0 || rest.EndsWith(']'))
            throw new LeaderboardConfigurationException($"The address '{url}' needs a port, e.g. http://127.0.0.1:5080.");
        string host = rest[..colon];
        // NumberStyles.None accepts digits alone, so "-1" or "+80" fails; 0 passes.
        if (!int.TryParse(rest[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
            throw new LeaderboardConfigurationException($"The address '{url}' has no valid port.");

        if (host is "*" or "+" or "0.0.0.0" or "[::]")
            return new ListenAddress(https, null, false, true, port);
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return new ListenAddress(https, null, true, false, port);
        // The brackets go first, so "[::1]" is read as "::1".
        if (IPAddress.TryParse(host.Trim('[', ']'), out IPAddress? ip))
            return new ListenAddress(https, ip, false, false, port);
        throw new LeaderboardConfigurationException($"The address '{url}' must name an IP address, localhost, or 0.0.0.0 for all.");
    }
}
