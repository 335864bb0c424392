using System.CommandLine;
using System.Globalization;
using KelvoChase.Desktop.Hosting;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.App;

namespace KelvoChase.Desktop.Commands;

/// <summary>
/// "render-audio FILE": renders the sound of a headless session to a 16-bit stereo WAV at 44.1
/// kHz, the same for a seed, with a per-second log of the screens and the sounds beside it
/// (FILE with ".log"). Without --data-dir it plays in a fresh folder of its own, removed
/// afterwards, so a player's save neither changes the render nor is changed by it.
/// </summary>
public static class RenderAudioCommand
{
    public const string Name = "render-audio";

    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "the WAV file to write (its log goes beside it)" };
        var seconds = new Option<float>("--seconds")
        {
            HelpName = "S",
            Required = true,
            Description = $"seconds of the session to render (at most {AudioRenderOptions.k_MaxSeconds:0})",
            CustomParser = static result => CommonOptions.ParseSeconds(result, "--seconds", AudioRenderOptions.k_MaxSeconds),
        };
        var seed = new Option<int?>("--seed")
        {
            HelpName = "N",
            Description = "the road's seed (any whole number)",
            CustomParser = static result =>
            {
                string text = result.Tokens[0].Value;
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                    return value;
                result.AddError($"--seed needs a whole number, not '{text}'.");
                return null;
            },
        };
        var autopilot = new Option<bool>("--autopilot") { Description = "let the built-in player ride (it lets go after a while, so the run is lost)" };
        Option<string?> dataDir = CommonOptions.DataDir("play in DIR (default: a fresh folder, removed afterwards)");
        var command = new Command(Name, "Render a headless session's sound to a WAV file, with a per-second log beside it.")
        {
            file, seconds, seed, autopilot, dataDir,
        };
        command.SetAction(result => Run(
            result.GetValue(file)!,
            new AudioRenderOptions(result.GetValue(seconds), result.GetValue(seed), result.GetValue(autopilot)),
            result.GetValue(dataDir),
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error));
        return command;
    }

    public static int Run(string file, AudioRenderOptions options, string? dataDir, TextWriter output, TextWriter errors)
    {
        using ScratchFolder? scratch = dataDir is null ? new ScratchFolder("kelvo-render-") : null;
        string folder = dataDir ?? scratch!.Path;
        // Without this a signal would end the process at once and leave the temporary folder behind.
        using QuitSignals signals = QuitSignals.Listen();
        try
        {
            if (!GameStartup.Begin(folder, errors))
                return 2;
            Log.ConsoleLevel = LogLevel.Warning;
            AudioRenderResult? result = AudioRender.Render(options with { StopRequested = static () => QuitSignals.Requested }, out float played);
            if (result is null)
            {
                GameStartup.End();
                errors.WriteLine($"The render was stopped after {played:0.#} of its {options.Seconds} seconds; nothing was written.");
                return 1;
            }

            AudioRender.Write(result, file);
            GameStartup.End();
            output.WriteLine($"{file}: {result.Samples.Length / 2 / (double)AudioMixer.SampleRate:0.###} s of 16-bit stereo at {AudioMixer.SampleRate} Hz; log in {AudioRender.LogPathFor(file)}");
            return 0;
        }
        catch (IOException e)
        {
            errors.WriteLine($"The render could not be written to {file}: {e.Message}");
            GameStartup.End();
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            errors.WriteLine($"The render could not be written to {file}: {e.Message}");
            GameStartup.End();
            return 1;
        }
    }
}
