/*
 * Shows a finished run's results on Enter and settles the run on Exit. Enter fills the display and
 * the small leaderboard, then credits the run's coins. The buttons only choose the next state;
 * SwitchState calls Exit, so FinishRun has recorded the score and ended the track before the next
 * state's Enter begins. The track manager must be set, and its rider and collider must still exist
 * on leaving.
 */
using KelvoChase.Engine.Hosting;
using System.Globalization;
using KelvoChase.Engine.Audio;
using KelvoChase.Game.Audio;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Menus;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Replays;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Services;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.App;

/// <summary>
/// The results of a finished run. Entering saves the record and reports the currencies gained;
/// leaving enters the score into the local table, reports the game over, saves again and
/// releases the run's track.
/// </summary>
public partial class GameOverState : AState
{
    public const string k_DefaultName = "Kelvo Nomad";

    public TrackManager? trackManager;
    public MissionUI? missionPopup;
    public Leaderboard? miniLeaderboard;
    public Leaderboard? fullLeaderboard;
    public AudioClip? gameOverTheme;

    public string ScoreString => "YOUR SCORE";

    public override string GetName() => "GameOver";

    public override void Enter(AState? from)
    {
        ShowResults(true);

        // The entry is filled before Populate runs, so the list is built with this run's score
        // already in it.
        if (miniLeaderboard?.playerEntry is { } entry)
        {
            entry.inputName = ScoreString;
            entry.score = trackManager!.score.ToString(CultureInfo.InvariantCulture);
        }

        miniLeaderboard?.Populate();

        if (PlayerData.instance.AnyMissionComplete() && missionPopup is not null)
            StartTask(missionPopup.Open());
        else
            missionPopup?.Close();

        CreditCoins();
        if (MusicPlayer.instance is { } music && gameOverTheme is not null)
            music.SwapTheme(gameOverTheme, this);
    }

    public override void Exit(AState to)
    {
        ShowResults(false);
        FinishRun();
    }

    public override void Tick()
    {
    }

    public void OpenLeaderboard()
    {
        if (fullLeaderboard is null)
            return;
        if (fullLeaderboard.playerEntry is { } entry)
        {
            entry.playerName = ScoreString;
            entry.score = trackManager!.score.ToString(CultureInfo.InvariantCulture);
        }

        fullLeaderboard.Open();
    }

    public void GoToStore() => SceneManager.LoadSceneAdditive(LoadoutState.k_ShopSceneName);

    public void GoToLoadout()
    {
        trackManager!.isRerun = false;
        manager!.SwitchState("Loadout");
    }

    public void RunAgain()
    {
        // Set before the switch, because SwitchState runs this state's Exit and the next state's
        // Enter before it returns.
        trackManager!.isRerun = false;
        manager!.SwitchState("Game");
    }

    protected void CreditCoins() => PlayerData.instance.wallet.CreditRun();

    protected void FinishRun()
    {
        PlayerData data = PlayerData.instance;
        HighscoreUI? entry = miniLeaderboard?.playerEntry;
        // Only an existing entry with a blank name gets the default. Every other case, a missing
        // mini leaderboard included, stores GotManager.GotString as previousName.
        if (entry is not null && string.IsNullOrEmpty(entry.inputName))
            entry.inputName = k_DefaultName;
        else
            data.previousName = GotManager.GotString;

        data.InsertScore(trackManager!.score, GotManager.GotString);
        // Follows InsertScore, so the shelf compares its replays with a table that already
        // includes this run.
        if (Application.Services.Get<ReplayShelf>() is { } shelf)
            shelf.KeepForTable(data.highscores, shelf.lastRun);

        DeathEvent de = trackManager.Rider()!.characterCollider!.deathData;
        Analytics.Service.GameOver(null, new Dictionary<string, object?>
        {
            ["coins"] = de.coins,
            ["premium"] = de.premium,
            ["score"] = de.score,
            ["distance"] = de.worldDistance,
            ["obstacle"] = de.obstacleType,
            ["theme"] = de.themeUsed,
            ["character"] = de.character,
        });

        // Saved after the insertion, so the new score and previousName are part of what is
        // written.
        data.Save();

        // Stays last: the score and the death data above are read through the track manager while
        // its run still stands.
        trackManager.End();
    }
}
