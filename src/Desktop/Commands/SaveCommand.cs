/*
 * Looks up a player's save and shows it as JSON. Create nests "show" under "save" and hands the
 * parsed folder and the invocation's writers to Show. Show settles the path, stops early when no
 * file is there, then lets SaveFile.TryReadFile judge the content and turns its status into JSON
 * with exit code 0 or one error line with exit code 1.
 */
using System.CommandLine;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.Progress;

namespace KelvoChase.Desktop.Commands;

/// <summary>
/// "save show": prints the player record of a data folder as JSON. It only reads: a missing or
/// damaged save is reported and left exactly as it is.
/// </summary>
public static class SaveCommand
{
    public const string Name = "save";

    public static Command Create()
    {
        Option<string?> dataDir = CommonOptions.DataDir("the data folder whose save to read (default: the usual one)");
        var show = new Command("show", "Print the save of a data folder as JSON (it is only read).") { dataDir };
        show.SetAction(result => Show(result.GetValue(dataDir), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return new Command(Name, "Look at a save file.") { show };
    }

    public static int Show(string? dataDir, TextWriter output, TextWriter errors)
    {
        // The default folder is only looked at, never created.
        string folder = dataDir is not null ? Path.GetFullPath(dataDir) : DataFolders.DefaultPersistent();
        string path = folder + "/" + SaveFile.k_FileName;
        if (!File.Exists(path))
        {
            errors.WriteLine($"No save file at {path}.");
            return 1;
        }

        // Data may be used under OK alone; the other cases work from the result's version or
        // error.
        SaveReadResult result = SaveFile.TryReadFile(path, out PlayerData? data);
        switch (result.status)
        {
            case SaveReadStatus.OK:
                output.WriteLine(SaveFileJson.ToJson(data!, result.version));
                return 0;
            case SaveReadStatus.TOO_OLD:
                // A save of version 3 is reported with the file name followed by .v3; this method
                // only prints that name and moves nothing.
                errors.WriteLine($"Save file {path} is of version {result.version}, too old to be read; the game keeps it aside as {SaveFile.k_FileName}.v{result.version} and starts a new save.");
                return 1;
            case SaveReadStatus.TOO_NEW:
                errors.WriteLine($"Save file {path} is of version {result.version}, written by a later version of the game than this one ({PlayerData.s_Version}); the game keeps it aside as {SaveFile.k_FileName}.v{result.version} and never writes over it.");
                return 1;
            // A status without its own case lands here and is reported as damage, so a new one
            // needs a case above.
            default:
                errors.WriteLine($"Save file {path} is damaged: {result.error}.");
                return 1;
        }
    }
}
