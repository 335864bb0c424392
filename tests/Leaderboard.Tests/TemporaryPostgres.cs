using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>
/// A throw-away PostgreSQL server from the machine's own binaries: initdb into a temporary
/// folder, pg_ctl on a free loopback port, removed again on dispose. PostgreSQL refuses to run
/// as root, so under root the folder is handed to the postgres user and the tools run as it.
/// Durability is switched off: nothing here outlives the run.
/// </summary>
public sealed class TemporaryPostgres : IAsyncDisposable
{
    private readonly string _bin;
    private readonly string _folder;
    private readonly string _data;
    private readonly bool _asPostgresUser;
    private bool _running;

    private TemporaryPostgres(string bin, string folder, bool asPostgresUser)
    {
        _bin = bin;
        _folder = folder;
        _data = Path.Combine(folder, "data");
        _asPostgresUser = asPostgresUser;
        Password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
    }

    public int Port { get; private set; }

    /// <summary>The server's main process (the first line of its pid file), or null while it is not running.</summary>
    public int? ServerProcessId
    {
        get
        {
            string file = Path.Combine(_data, "postmaster.pid");
            return _running && File.Exists(file) && int.TryParse(File.ReadLines(file).FirstOrDefault(), out int pid) ? pid : null;
        }
    }

    public string Password { get; }

    /// <summary>The admin connection to the server's default database.</summary>
    public string AdminConnectionString => ConnectionString("postgres");

    /// <summary>
    /// The folder holding initdb and pg_ctl (LEADERBOARD_TEST_PG_BIN when set, else the newest
    /// /usr/lib/postgresql/N/bin), or null when there is none.
    /// </summary>
    public static string? FindBinaries()
    {
        string? configured = Environment.GetEnvironmentVariable("LEADERBOARD_TEST_PG_BIN");
        if (!string.IsNullOrEmpty(configured))
            return File.Exists(Path.Combine(configured, "initdb")) ? configured : null;
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root))
            return null;
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0)
            .FirstOrDefault();
    }

    public static async Task<TemporaryPostgres> StartAsync(string bin)
    {
        bool root = Environment.UserName == "root";
        DirectoryInfo folder = Directory.CreateTempSubdirectory("kelvo-pg-");
        var server = new TemporaryPostgres(bin, folder.FullName, root);
        try
        {
            await server.InitAndStartAsync().ConfigureAwait(false);
            return server;
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Username = "postgres",
        Password = Password,
        Database = database,
    }.ToString();

    /// <summary>A fresh, empty database of its own, so tests and runs never see each other's scores.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        string name = "lb_" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(AdminConnectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        return ConnectionString(name);
    }

    /// <summary>
    /// Drops a database made by <see cref="CreateDatabaseAsync"/> once nothing uses it, so that a
    /// long run of steps leaves no tables behind for the server to vacuum beside the next.
    /// </summary>
    public async Task DropDatabaseAsync(string connectionString)
    {
        string name = new NpgsqlConnectionStringBuilder(connectionString).Database
            ?? throw new ArgumentException("The connection string names no database.", nameof(connectionString));
        await using var connection = new NpgsqlConnection(AdminConnectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        await using var command = new NpgsqlCommand($"DROP DATABASE {name} WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        if (_running)
        {
            _running = false;
            try
            {
                await RunAsync("pg_ctl", "-D", _data, "-m", "immediate", "-w", "stop").ConfigureAwait(false);
            }
            catch (InvalidOperationException)
            {
                // Already gone; the folder still goes below.
            }
        }

        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private async Task InitAndStartAsync()
    {
        string passwordFile = Path.Combine(_folder, "password");
        await File.WriteAllTextAsync(passwordFile, Password).ConfigureAwait(false);
        if (_asPostgresUser)
            await RunToolAsync("/bin/chown", "-R", "postgres:", _folder).ConfigureAwait(false);

        await RunAsync("initdb", "-D", _data, "-U", "postgres", "-A", "scram-sha-256", "--pwfile=" + passwordFile,
            "-E", "UTF8", "--locale=C", "--no-sync").ConfigureAwait(false);

        // The free port may be taken between asking and binding; try a few.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            string settings = $"-p {Port} -k {_folder} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off " +
                "-c full_page_writes=off -c max_connections=300";
            try
            {
                await RunAsync("pg_ctl", "-D", _data, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "60", "-o", settings, "start").ConfigureAwait(false);
                _running = true;
                return;
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
            }
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private Task RunAsync(string tool, params string[] arguments)
    {
        string path = Path.Combine(_bin, tool);
        if (!_asPostgresUser)
            return RunToolAsync(path, arguments);
        return RunToolAsync("/sbin/runuser", ["-u", "postgres", "--", path, .. arguments]);
    }

    private async Task RunToolAsync(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _folder,
        };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {program}.");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        if (process.ExitCode != 0)
        {
            string log = Path.Combine(_folder, "server.log");
            string serverLog = File.Exists(log) ? await File.ReadAllTextAsync(log).ConfigureAwait(false) : "";
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', arguments)} exited with {process.ExitCode}:\n{await output.ConfigureAwait(false)}{await error.ConfigureAwait(false)}{serverLog}");
        }
    }
}
