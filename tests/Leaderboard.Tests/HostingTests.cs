/*
 * Drives the leaderboard service as an operator or client would. Most tests start it in-process
 * through TestService and send HTTP requests, one runs it as a separate process and reads its exit
 * code and output, and others call the settings reader or LeaderboardServer.StartAsync directly. A
 * failing store is made by dropping the scores table over a second connection while the service
 * keeps running. Tests that need files make a temporary folder and delete it in a finally block,
 * after whatever was started inside the try block has been disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Data.Sqlite;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>Starting, logging, failing and serving HTTPS the way an operator or the game would meet it.</summary>
public sealed class HostingTests
{
    private readonly PostgresFixture _postgres;

    public HostingTests(PostgresFixture postgres)
    {
        _postgres = postgres;
    }

    [Fact]
    public async Task The_write_code_reaches_no_log_even_with_every_level_on()
    {
        // Created before the service and added in its logging setup, so lines written during
        // start-up are captured as well as those from requests.
        var capture = new CapturingLoggerProvider();
        await using TestService service = await TestService.StartAsync(TestService.Sqlite, _postgres, o =>
            o.ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Trace).AddProvider(capture));

        (await service.AddAsync("Ann", "10")).Dispose();
        (await service.AddAsync("\u202E", "10")).Dispose();
        (await service.AddAsync(new string('a', 2000), "10")).Dispose();
        (await service.GetAsync($"{service.WriteCode}/nothing-here")).Dispose();
        (await service.GetAsync($"{service.ReadCode}/pipe/10")).Dispose();
        // A request line the server cannot parse is logged with its text and an exception.
        await service.SendRawAsync($"GET /{service.WriteCode}/add/a b/1 HTTP/1.1\r\nHost: x\r\n\r\n");
        // Comes after the requests that need a working store. The add that follows then fails,
        // which puts the error path's lines into the capture too.
        BreakTheStore(service);
        (await service.AddAsync("Bob", "20")).Dispose();

        // Copied to an array because the service is still running and may log more while the
        // checks read the lines.
        string[] lines = capture.Lines.ToArray();
        // These two positive checks give the last one its meaning: with an empty capture, a search
        // for the code would find nothing and pass. The path is still logged, with "(write code)"
        // where the code stood.
        Assert.Contains(lines, l => l.Contains("Request starting", StringComparison.Ordinal) && l.Contains("(write code)/add/Ann/10", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(service.WriteCode, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task A_failing_store_answers_500_without_internals(string database)
    {
        await using TestService service = await TestService.StartAsync(database, _postgres);
        (await service.AddAsync("Ann", "10")).Dispose();
        // Each store needs its own way in: the SQLite setting carries a prefix that must be cut
        // off, while the PostgreSQL one is a connection string as it stands.
        if (database == TestService.Sqlite)
            BreakTheStore(service);
        else
            await DropTableAsync(service.Options.Database);

        // One write and both list forms, since each must turn the missing table into the same
        // answer.
        foreach (string path in new[] { $"{service.WriteCode}/add/Bob/20", $"{service.ReadCode}/pipe/10", $"{service.ReadCode}/json/10" })
        {
            using HttpResponseMessage response = await service.GetAsync(path);
            string body = await response.Content.ReadAsStringAsync();
            Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
            // Compared whole rather than searched, so an exception text or table name added to the
            // body would fail the test.
            Assert.Equal("Server error", body);
        }
    }

    /// <summary>
    /// Each row names a text the refusal must contain. The row with equal codes uses 18 characters,
    /// inside the 16 to 128 range, so length is not what is wrong there; "fifteen-chars15" has 15
    /// and sits just under the lower limit.
    /// </summary>
    [Theory]
    [InlineData("", "read1", "LEADERBOARD_WRITE_CODE")]
    [InlineData("write1", "", "LEADERBOARD_READ_CODE")]
    [InlineData("same-code-for-both", "same-code-for-both", "different")]
    [InlineData("has/slash", "read1", "letters, digits")]
    // A one-letter write code once had the log redactor rewrite every "e" of every line.
    [InlineData("e", "read-code-long-enough", "16 to 128")]
    [InlineData("write-code-long-enough", "fifteen-chars15", "16 to 128")]
    public async Task The_service_refuses_to_start_without_usable_codes(string write, string read, string reason)
    {
        // The database path points into a folder that should not exist. The message check below
        // makes sure the refusal is about the codes and not about this path.
        var options = new LeaderboardServerOptions { WriteCode = write, ReadCode = read, Database = "sqlite:/nonexistent/never-opened.db" };

        LeaderboardConfigurationException refused = await Assert.ThrowsAsync<LeaderboardConfigurationException>(() => LeaderboardServer.StartAsync(options));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value selects which input the test spoils, the second is text that the single
    /// error line must contain.
    /// </summary>
    public static TheoryData<string, string> BadStarts() => new()
    {
        { "short", "16 to 128" },
        { "port-taken", "already in use" },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public async Task The_program_answers_a_bad_start_with_one_line_and_exit_code_2(string fault, string reason)
    {
        // Port 0 lets the system pick a free port. The listener stays open until the test ends, so
        // the program cannot bind the same port in the "port-taken" case.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        // The real port number is known only after Start.
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        DirectoryInfo folder = Directory.CreateTempSubdirectory("kelvo-lb-");
        try
        {
            // Only the input named by the fault is bad; the other keeps a usable value. With
            // "short", the code has one character and the address asks for any free port, so a
            // port clash cannot be the cause.
            string write = fault == "short" ? "e" : TestService.NewCode();
            string url = fault == "port-taken" ? $"http://127.0.0.1:{port}" : "http://127.0.0.1:0";
            using var program = ServiceProcess.Start(write, TestService.NewCode(), "sqlite:" + Path.Combine(folder.FullName, "scores.db"), "--urls", url);

            // Waiting for the exit comes first, so the output is examined after the program has
            // ended.
            Assert.Equal(2, await program.ExitCodeAsync());

            string line = Assert.Single(program.Errors);
            Assert.Contains(reason, line, StringComparison.Ordinal);
            // "   at " is how .NET begins a stack trace line. Both streams are searched, so a
            // trace printed to standard output is caught as well.
            Assert.DoesNotContain(program.Output.Concat(program.Errors), l => l.Contains("   at ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Settings_come_from_the_file_and_the_command_line_overrides_it()
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("kelvo-lb-");
        try
        {
            string file = Path.Combine(folder.FullName, "leaderboard.json");
            // Database is the one setting given both here and on the command line, so it alone
            // shows which source wins.
            File.WriteAllText(file, """{ "WriteCode": "w-file", "ReadCode": "r-file", "Database": "sqlite:file.db", "WritesPerMinute": 5 }""");

            LeaderboardServerOptions options = LeaderboardSettings.Read(["--settings", file, "--db", "Host=db.example;Database=lb", "--urls", "http://127.0.0.1:1;http://[::1]:2", "--keep-weeks", "8", "--verified-only", "--verify-workers", "3", "--verify-seconds", "7"]);

            Assert.Equal(("w-file", "r-file"), (options.WriteCode, options.ReadCode));
            Assert.Equal("Host=db.example;Database=lb", options.Database);
            // One --urls value holds several addresses separated by semicolons. The colons inside
            // the IPv6 address must not split it.
            Assert.Equal(["http://127.0.0.1:1", "http://[::1]:2"], options.Urls);
            // The file's WritesPerMinute ends up in WritesPerWindow, and it survives because no
            // argument replaces it.
            Assert.Equal(5, options.WritesPerWindow);
            Assert.Equal(8, options.KeepWeeks);
            // A bare switch, and the re-play limits.
            Assert.Equal((true, 3, TimeSpan.FromSeconds(7)), (options.VerifiedOnly, options.VerifyWorkers, options.VerifyBudget));
            // Read again without the switch, to show that the true above came from the command
            // line and is not the default.
            Assert.False(LeaderboardSettings.Read(["--settings", file]).VerifiedOnly);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task Https_serves_with_a_certificate_from_pem_files()
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("kelvo-lb-");
        try
        {
            using var key = RSA.Create(2048);
            // Self-signed, and in force from five minutes ago to an hour ahead, so it is already
            // valid when the test uses it.
            var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1));
            string certFile = Path.Combine(folder.FullName, "cert.pem");
            string keyFile = Path.Combine(folder.FullName, "key.pem");
            // This export holds only the public certificate, which is why the private key goes
            // into a file of its own.
            File.WriteAllText(certFile, made.ExportCertificatePem());
            File.WriteAllText(keyFile, key.ExportPkcs8PrivateKeyPem());
            using X509Certificate2 loaded = LeaderboardSettings.LoadCertificate(certFile, keyFile, null);

            // Declared after the loaded certificate, so it is disposed first and the server has
            // stopped before its certificate is released.
            await using TestService service = await TestService.StartAsync(TestService.Sqlite, _postgres, o =>
            {
                o.Urls.Add("https://127.0.0.1:0");
                o.Certificate = loaded;
            });
            Assert.Equal("https", service.Server.BaseAddress.Scheme);
            // A self-signed certificate fails the normal chain check, so the callback decides
            // instead. It accepts only the thumbprint made above, which also proves that the
            // server presents the certificate read from the files.
            using var handler = new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == made.Thumbprint,
            };
            using var client = new HttpClient(handler) { BaseAddress = service.Server.BaseAddress };

            using HttpResponseMessage added = await client.GetAsync(new Uri($"{service.WriteCode}/add/Tls/42", UriKind.Relative));
            Assert.Equal(HttpStatusCode.OK, added.StatusCode);
            // Only the start is compared, because the line goes on to a date that this test does
            // not fix.
            Assert.StartsWith("Tls|42|", await client.GetStringAsync(new Uri($"{service.ReadCode}/pipe/10", UriKind.Relative)));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Takes the table away under the running service, as a damaged file would.</summary>
    private static void BreakTheStore(TestService service)
    {
        // The "sqlite:" prefix belongs to the service's setting and SqliteConnection would not
        // understand it. Pooling is off so that disposing the connection closes the file instead
        // of keeping it open in a pool.
        using var connection = new SqliteConnection($"Data Source={service.Options.Database["sqlite:".Length..]};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "DROP TABLE scores";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Does for PostgreSQL what BreakTheStore does for SQLite; the table has the same name in both.
    /// </summary>
    private static async Task DropTableAsync(string connectionString)
    {
        await using var connection = new Npgsql.NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand("DROP TABLE scores", connection);
        await command.ExecuteNonQueryAsync();
    }
}
