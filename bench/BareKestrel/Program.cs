using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace KelvoChase.BareKestrel;

/// <summary>
/// The stack's limit for the leaderboard benchmark: Kestrel on a loopback port answering every
/// request with a constant, built the same way as the service (no logging, no config) but with
/// no routing, limits or database. Prints its address, then serves until its input closes.
/// </summary>
public static class Program
{
    public static async Task Main()
    {
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        WebApplication app = builder.Build();
        app.Run(context =>
        {
            context.Response.ContentType = "text/plain; charset=utf-8";
            return context.Response.WriteAsync("OK");
        });
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Console.WriteLine($"listening {address}/");
        // The benchmark closes standard input when it is done, so an abandoned server never lingers.
        await Console.In.ReadToEndAsync();
        await app.StopAsync();
    }
}
