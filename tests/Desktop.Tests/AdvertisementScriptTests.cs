/*
 * Plays the game as a child program from written scripts, then checks that each step passed and,
 * for the missions, what the save holds. ScriptFolder owns the data folder, the runs and the
 * reading back of the save. xUnit makes a new instance of the class for each test case, so each
 * starts with its own ScriptFolder, with the tutorial skipped before the first script.
 */
using System.Text.Json;
using KelvoChase.Game.Progress;

namespace KelvoChase.Desktop.Tests;

/// <summary>
/// The advertisement and mission board paths played by the real program from the title on,
/// with the local stand-in ad providers and the house advertisement, and what the save keeps after.
/// </summary>
public sealed class AdvertisementScriptTests : IDisposable
{
    private readonly ScriptFolder m_Folder = new();

    public AdvertisementScriptTests() => m_Folder.SkipTutorial();

    public void Dispose() => m_Folder.Dispose();

    private string Data => m_Folder.Data;

    private string SavePath => Path.Combine(Data, SaveFile.k_FileName);

    private ChildProgram.Outcome Play(string script, params string[] options) => m_Folder.Play(script, options);

    private static void AssertAllStepsPassed(ChildProgram.Outcome run) => ScriptFolder.AssertEveryStepPassed(run);

    private JsonElement SaveShow() => m_Folder.SaveShow();

    [Theory]
    // The second network's video may be closed after five seconds and still continues the run.
    [InlineData("always", "wait-until Close 10\npress Close")]
    // The video service's rewarded video runs its fifteen seconds.
    [InlineData("never", "wait 15.5")]
    public void A_lost_run_is_continued_by_watching_an_advertisement_and_can_be_lost_again(string altFill, string watch)
    {
        // The watch text fills a place in the script and may be two lines, as in the first case;
        // the raw string strips its own indentation, so both line up with the steps around them.
        // The ads.altFill option picks which video is shown, and so which way of sitting through
        // it fits.
        ChildProgram.Outcome run = Play($"""
            press Start
            wait-until Run 20
            press Run
            wait 2
            expect-state Game
            wait-until Watch to continue 180
            press Watch to continue
            expect Get it in the shop
            {watch}
            wait 1
            expect-state Game
            # The run goes on from where it was lost, until the road stops the rider again.
            wait-until No thanks 180
            expect Watch to continue
            press No thanks
            # A mission the run finished may put its board over the results: the state tells.
            wait 1
            expect-state GameOver
            """, "--set", "ads.altFill=" + altFill);

        AssertAllStepsPassed(run);
    }

    [Fact]
    public void A_mission_claimed_and_one_more_watched_for_on_the_loadouts_board_are_kept_in_the_save()
    {
        SaveFile.TryReadFile(SavePath, out PlayerData? before);
        // Filling the first mission's progress to its max makes it claimable without riding a run,
        // so the script finds a Claim button.
        before!.missions[0].progress = before.missions[0].max;
        File.WriteAllBytes(SavePath, SaveFile.Write(before));
        // The reward and the second mission are noted before the program runs, since claiming
        // changes the list in the save.
        int reward = before.missions[0].reward;
        (int Type, float Max) kept = ((int)before.missions[1].GetMissionType(), before.missions[1].max);

        ChildProgram.Outcome run = Play("""
            press Start
            wait-until Run 20
            # The board offers a mission only for an advertisement ready when it opens.
            wait 3
            expect Missions 1
            press Missions
            wait-until Claim 5
            press Claim
            # The board builds itself again, a row at a time.
            wait 1
            press Watch
            expect Get it in the shop
            wait-until Close 10
            press Close
            wait 1
            expect Missions
            press Done
            wait 0.5
            expect-state Loadout
            """);

        AssertAllStepsPassed(run);
        JsonElement save = SaveShow();
        // The premium grows by exactly the claimed reward, so watching for another mission adds
        // none.
        Assert.Equal(before.premium + reward, save.GetProperty("premium").GetInt32());
        JsonElement[] missions = save.GetProperty("missions").EnumerateArray().ToArray();
        // One mission left by the claim and one came by the advertisement, which brings the list
        // to three.
        Assert.Equal(3, missions.Length);
        // With the claimed mission gone, the one that stood second is now first, recognised by its
        // type and max.
        Assert.Equal(kept, (missions[0].GetProperty("type").GetInt32(), missions[0].GetProperty("max").GetSingle()));
        // The claimed mission was at its max, so finding all of them below it shows that it did
        // not stay and that the new one is not already complete.
        Assert.All(missions, m => Assert.True(m.GetProperty("progress").GetSingle() < m.GetProperty("max").GetSingle()));
    }
}
