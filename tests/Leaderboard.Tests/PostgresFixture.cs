[assembly: AssemblyFixture(typeof(KelvoChase.Leaderboard.Tests.PostgresFixture))]

namespace KelvoChase.Leaderboard.Tests;

/// <summary>
/// One temporary PostgreSQL server for the whole test run. Where the machine has no PostgreSQL
/// binaries the PostgreSQL cases skip and say so; where it has them but the server will not
/// start, those cases fail with the reason, since that is a fault to see.
/// </summary>
public sealed class PostgresFixture : IAsyncLifetime
{
    private TemporaryPostgres? _server;
    private Exception? _failure;

    public string? SkipReason { get; private set; }

    public async ValueTask InitializeAsync()
    {
        string? bin = TemporaryPostgres.FindBinaries();
        if (bin is null)
        {
            SkipReason = "PostgreSQL cases skipped: no PostgreSQL binaries (/usr/lib/postgresql/*/bin/initdb) on this machine; install the postgresql package to run them.";
            return;
        }

        try
        {
            _server = await TemporaryPostgres.StartAsync(bin);
        }
        catch (InvalidOperationException e)
        {
            _failure = e;
        }
    }

    /// <summary>The running server; skips the calling test when there are no binaries.</summary>
    public TemporaryPostgres Server
    {
        get
        {
            Assert.SkipWhen(SkipReason is not null, SkipReason ?? "");
            if (_failure is not null)
                throw new InvalidOperationException("The temporary PostgreSQL server did not start.", _failure);
            return _server!;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
    }
}
