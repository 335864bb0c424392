/*
 * Drives the terms prompt in a game whose player has not accepted yet, pressing buttons by their
 * labels. Results are read from three places: the prompt itself, the player data in memory and the
 * save file on disk. Restarting the fixture stands for opening the game again, which shows whether
 * an answer outlived the session.
 */
using KelvoChase.Engine.Hosting;
using KelvoChase.Game.Content.Interface;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Tests.App;
using KelvoChase.Game.Settings;

namespace KelvoChase.Game.Tests.Audio;

public sealed class TermsPromptTests : IDisposable
{
    private readonly GameFixture m_Fixture = new(termsAccepted: false);

    public void Dispose() => m_Fixture.Dispose();

    private LicenceDisplayer Terms => m_Fixture.Scene.Terms!;

    private PlayerData Saved()
    {
        // Reads the file into a separate PlayerData, so the assertion sees what reached the disk
        // and not the flag held in PlayerData.instance.
        var saved = new PlayerData { saveFile = PlayerData.instance.saveFile };
        saved.Read();
        return saved;
    }

    [Fact]
    public void A_new_player_meets_the_terms_over_the_loadout_which_cannot_be_used_until_they_are_answered()
    {
        m_Fixture.ReenterLoadout();

        Assert.True(Terms.isShown);
        Assert.True(Ui.CanPress("Accept"));
        Assert.True(Ui.CanPress("Refuse"));
        Assert.False(Ui.CanPress("Run!"));
        Assert.False(Ui.CanPress("Settings"));
    }

    [Fact]
    public void Accepting_is_saved_at_once_and_the_terms_are_never_shown_again()
    {
        Ui.Press("Accept");

        Assert.False(Terms.isShown);
        Assert.True(PlayerData.instance.licenceAccepted);
        Assert.True(Saved().licenceAccepted);

        // Two restarts, because the first alone would not show that the acceptance survives a
        // further start.
        for (int start = 0; start < 2; start++)
        {
            m_Fixture.Restart();
            Assert.False(Terms.isShown);
            Assert.Empty(Ui.Buttons("Accept"));
        }
    }

    [Fact]
    public void Refusing_closes_the_game_and_writes_nothing()
    {
        // Comparing whole files byte for byte catches a write of any field, not just of the
        // licence flag.
        byte[] before = File.ReadAllBytes(PlayerData.instance.saveFile);

        Ui.Press("Refuse");

        Assert.True(Application.QuitRequested);
        Assert.Equal(before, File.ReadAllBytes(PlayerData.instance.saveFile));

        // Opened again, the game asks again.
        m_Fixture.Restart();
        Assert.True(Terms.isShown);
    }

    [Fact]
    public void The_terms_scroll_through_to_their_last_line()
    {
        TextScroller scroller = Terms.GetComponent<TextScroller>()!;
        Assert.True(scroller.lineCount > scroller.visibleLines, "the terms should need scrolling at this size");
        Assert.False(Ui.CanPress("Scroll Up"));
        string first = scroller.text!.Content;

        // Ends only when the scroller reports its end; the earlier assertion that there are more
        // lines than fit ensures at least one press is meaningful.
        while (!scroller.atEnd)
            Ui.Press("Scroll Down");

        Assert.NotEqual(first, scroller.text.Content);
        Assert.EndsWith("Press Refuse to close the game.", scroller.text.Content, StringComparison.Ordinal);
        Assert.False(Ui.CanPress("Scroll Down"));
        Assert.True(Ui.CanPress("Scroll Up"));
    }
}
