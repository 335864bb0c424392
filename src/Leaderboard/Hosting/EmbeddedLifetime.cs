namespace KelvoChase.Leaderboard.Hosting;

/// <summary>
/// The lifetime of a service inside another program: it stops when disposed and never
/// takes Ctrl+C or SIGTERM from the program that hosts it.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
