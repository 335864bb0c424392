using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>
/// A real leaderboard service on a loopback port with a database of its own, and an HTTP
/// client that speaks to it the way the game's client will (codes and escaped names in the path).
/// </summary>
public sealed class TestService : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    private readonly DirectoryInfo? _folder;

    private TestService(LeaderboardServer server, LeaderboardServerOptions options, DirectoryInfo? folder)
    {
        Server = server;
        Options = options;
        _folder = folder;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    /// <summary>Both stores, for tables that must hold on each.</summary>
    public static TheoryData<string> Databases => new(Sqlite, Postgres);

    public LeaderboardServer Server { get; }

    public LeaderboardServerOptions Options { get; }

    public HttpClient Http { get; }

    public string WriteCode => Options.WriteCode;

    public string ReadCode => Options.ReadCode;

    public static string NewCode() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    /// <summary>A database of the given kind, empty; a SQLite file lives in a temporary folder that <paramref name="folder"/> receives.</summary>
    public static async Task<string> NewDatabaseAsync(string kind, PostgresFixture postgres, DirectoryInfo folder) =>
        kind == Sqlite ? "sqlite:" + Path.Combine(folder.FullName, "scores.db") : await postgres.Server.CreateDatabaseAsync();

    public static async Task<TestService> StartAsync(string kind, PostgresFixture postgres, Action<LeaderboardServerOptions>? configure = null)
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("kelvo-lb-");
        try
        {
            return await StartOnAsync(await NewDatabaseAsync(kind, postgres, folder), configure, folder);
        }
        catch
        {
            folder.Delete(recursive: true);
            throw;
        }
    }

    /// <summary>Another service on an existing database, as a second instance behind a load balancer would be.</summary>
    public static async Task<TestService> StartOnAsync(string database, Action<LeaderboardServerOptions>? configure = null, DirectoryInfo? folder = null)
    {
        var options = new LeaderboardServerOptions
        {
            WriteCode = NewCode(),
            ReadCode = NewCode(),
            Database = database,
            // Most tests send more than a player would; the limits have a test of their own.
            RequestsPerWindow = 0,
            WritesPerWindow = 0,
        };
        configure?.Invoke(options);
        return new TestService(await LeaderboardServer.StartAsync(options), options, folder);
    }

    public Task<HttpResponseMessage> GetAsync(string path) => Http.GetAsync(new Uri(path, UriKind.Relative));

    /// <summary>Submits as the client does: the name escaped for an address.</summary>
    public Task<HttpResponseMessage> AddAsync(string name, string score, params string[] more)
    {
        string path = $"{WriteCode}/add/{Uri.EscapeDataString(name)}/{score}";
        foreach (string part in more)
            path += "/" + Uri.EscapeDataString(part);
        return GetAsync(path);
    }

    /// <summary>
    /// Sends the request text as it is, for targets HttpClient would rewrite (it resolves dot
    /// segments), and returns the whole answer once the server closes or has answered.
    /// </summary>
    public async Task<string> SendRawAsync(string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(Server.BaseAddress.Host, Server.BaseAddress.Port);
        NetworkStream stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        var answer = new StringBuilder();
        var buffer = new byte[4096];
        int read;
        while ((read = await stream.ReadAsync(buffer)) > 0)
        {
            answer.Append(Encoding.UTF8.GetString(buffer, 0, read));
            if (answer.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && !request.Contains("Connection: close", StringComparison.Ordinal))
                break;
        }

        return answer.ToString();
    }

    /// <summary>The status of a GET whose request line carries <paramref name="target"/> exactly as given.</summary>
    public async Task<HttpStatusCode> RawGetAsync(string target)
    {
        string answer = await SendRawAsync($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        // "HTTP/1.1 400 Bad Request": the number after the first space.
        string[] statusLine = answer.Split("\r\n")[0].Split(' ');
        return (HttpStatusCode)int.Parse(statusLine[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<string> PipeAsync(int count = 10)
    {
        using HttpResponseMessage response = await GetAsync($"{ReadCode}/pipe/{count}");
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>The listed names and scores, best first.</summary>
    public async Task<List<(string Name, int Score)>> ListAsync(int count = 10) =>
        (await PipeAsync(count)).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('|'))
            .Select(fields => (fields[0], int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        _folder?.Delete(recursive: true);
    }
}
