/*
 * Runs the service as a process: settings are read, the server is started, and Main waits until it
 * shuts down. The exit code is 0 after help or a normal stop, 2 for a configuration error and 1
 * for the listed start-up failures.
 */
namespace KelvoChase.Leaderboard;

/// <summary>The leaderboard service on its own: reads its settings, serves until Ctrl+C or SIGTERM.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // Answered before settings are read, so help works without the codes.
        if (args.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine(LeaderboardSettings.Usage);
            return 0;
        }

        // Declared outside the try, so the catches cover start-up only.
        LeaderboardServer server;
        try
        {
            LeaderboardServerOptions options = LeaderboardSettings.Read(args);
            server = await LeaderboardServer.StartAsync(options).ConfigureAwait(false);
        }
        catch (LeaderboardConfigurationException e)
        {
            Console.Error.WriteLine($"The leaderboard service cannot start: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"The leaderboard service cannot start: {e.Message}");
            return 1;
        }

        await using (server.ConfigureAwait(false))
            await server.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }
}
