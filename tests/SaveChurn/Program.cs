using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.App;
using KelvoChase.Game.Progress;

// Starts the game's player record in the folder given, as the game does at start-up (recovery
// included), says what it loaded, then saves a new record in a loop until it is killed. The
// player's level tells one record from the next; each number printed is a save that has
// returned, so the killer knows the last record that was kept.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: KelvoChase.SaveChurn <data folder>");
    return 2;
}

using var engine = KelvoChase.Engine.Hosting.EngineInstance.Start();
Log.EchoToConsole = false;
GameServices.Start(args[0]);
PlayerData.Create();
PlayerData data = PlayerData.instance;
Console.Out.WriteLine($"loaded {data.rank}");
while (true)
{
    data.rank++;
    data.Save();
    Console.Out.WriteLine(data.rank);
}
