namespace KelvoChase.Leaderboard;

/// <summary>The leaderboard web service; its endpoints arrive with the online leaderboard.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        WebApplication app = builder.Build();
        app.MapGet("/health", () => "ok");
        app.Run();
    }
}
