using KelvoChase.Engine.Storage;
using KelvoChase.Game.Progress;

namespace KelvoChase.Desktop.Commands;

/// <summary>
/// "save show": prints the player record of a data folder as JSON. It only reads: a missing or
/// damaged save is reported and left exactly as it is.
/// </summary>
public static class SaveCommand
{
    public static int Run(CommandLine options) => Run(options, Console.Out, Console.Error);

    internal static int Run(CommandLine options, TextWriter output, TextWriter errors)
    {
        if (options.Words.Count != 1 || options.Words[0] != "show")
        {
            errors.WriteLine("Usage: KelvoChase save show [--data-dir DIR]");
            return 2;
        }

        // The default folder is only looked at, never created.
        string folder = options.DataDir is not null ? Path.GetFullPath(options.DataDir) : DataFolders.DefaultPersistent();
        string path = folder + "/" + SaveFile.k_FileName;
        if (!File.Exists(path))
        {
            errors.WriteLine($"No save file at {path}.");
            return 1;
        }

        SaveReadResult result = SaveFile.TryReadFile(path, out PlayerData? data);
        switch (result.status)
        {
            case SaveReadStatus.OK:
                output.WriteLine(SaveFileJson.ToJson(data!, result.version));
                return 0;
            case SaveReadStatus.TOO_OLD:
                errors.WriteLine($"Save file {path} is of version {result.version}, too old to be read; the game keeps it aside as {SaveFile.k_FileName}.v{result.version} and starts a new save.");
                return 1;
            default:
                errors.WriteLine($"Save file {path} is damaged: {result.error}.");
                return 1;
        }
    }
}
