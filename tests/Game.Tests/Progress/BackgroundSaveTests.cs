/*
 * Checks saves that are written on a pool thread: which state they hold, how they queue with
 * ordinary saves, and what happens when the write fails. Each test changes the rank, asks for a
 * save, and calls FinishSaves before it reads the disk, since the file could otherwise still be in
 * the writing. The rank serves as a marker that tells one save from another in the save file and
 * its backup.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Tests.Progress;

public class BackgroundSaveTests : SaveFolderFixture
{
    private static PlayerData? OnDisk(string path) =>
        SaveFile.TryReadFile(path, out PlayerData? data).ok ? data : null;

    [Fact]
    public void A_save_written_beside_the_game_holds_the_record_as_it_was_when_asked_for_and_keeps_the_previous_save()
    {
        PlayerData.Create();
        Data.rank = 3;
        Data.Save();

        Data.rank = 4;
        Data.SaveInBackground();
        // What changes after the request is not in that save.
        Data.rank = 5;
        Data.FinishSaves();

        Assert.Equal(4, OnDisk(SavePath)!.rank);
        Assert.Equal(3, OnDisk(Data.backupFile)!.rank);
        // Writing the record read back gives the same bytes, so the file holds one whole record
        // with nothing cut off or left over.
        Assert.Equal(SaveFile.Write(OnDisk(SavePath)!), File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_save_made_after_one_in_the_background_waits_for_it_and_is_the_one_that_stays()
    {
        PlayerData.Create();
        for (int rank = 1; rank <= 20; rank++)
        {
            Data.rank = rank;
            // Even ranks are saved directly and odd ones in the background. Rank 20 is thus a
            // direct save that follows a background one, and 19 in the backup shows that the
            // background write had landed first.
            if (rank % 2 == 0)
                Data.Save();
            else
                Data.SaveInBackground();
        }

        Data.FinishSaves();
        Assert.Equal(20, OnDisk(SavePath)!.rank);
        Assert.Equal(19, OnDisk(Data.backupFile)!.rank);
    }

    [Fact]
    public void A_background_save_that_cannot_be_written_is_reported_by_the_next_save_and_the_record_is_kept()
    {
        PlayerData.Create();
        Data.rank = 2;
        Data.Save();

        // A folder where the save file should be: the write fails on the pool thread.
        string blocked = Path.Combine(Path.GetDirectoryName(SavePath)!, "blocked");
        Directory.CreateDirectory(blocked);
        string kept = Data.saveFile;
        Data.saveFile = blocked;
        Data.rank = 3;
        Log.ClearHistory();
        Data.SaveInBackground();
        Data.FinishSaves();

        Assert.Contains(Log.History, e => e.Level == LogLevel.Error && e.Message.Contains("could not be written") && e.Message.Contains("next save tries again"));
        Assert.Equal(3, Data.rank);
        // The path must be put back before the next save, or that one would run into the folder as
        // well.
        Data.saveFile = kept;
        Data.Save();
        Assert.Equal(3, OnDisk(SavePath)!.rank);
    }
}
