using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.App;

namespace KelvoChase.Desktop.Commands;

/// <summary>"render-audio FILE": renders a headless session's sound to a WAV file, with a per-second log beside it.</summary>
public static class RenderAudioCommand
{
    public static int Run(string file, float seconds, int? seed, bool autopilot, string? dataDir)
    {
        string dataFolder = dataDir ?? Path.Combine(Path.GetTempPath(), "kelvo-render-" + Guid.NewGuid().ToString("N"));
        DataFolders.SetPersistent(dataFolder);
        Log.OpenFile(Path.Combine(DataFolders.Persistent, "kelvo-chase.log"));
        Log.ConsoleLevel = LogLevel.Warning;
        try
        {
            AudioRenderResult result = AudioRender.Render(new AudioRenderOptions(seconds, seed, autopilot));
            AudioRender.Write(result, file);
            Console.WriteLine($"{file}: {result.Samples.Length / 2 / (double)Engine.Audio.AudioMixer.SampleRate:0.###} s, log in {AudioRender.LogPathFor(file)}");
            return 0;
        }
        finally
        {
            Log.CloseFile();
            if (dataDir is null)
                TryDelete(dataFolder);
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
