using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Content.Interface;

namespace KelvoChase.Game.App.Interface;

/// <summary>
/// The results of a run over the stopped road: "YOUR SCORE" and the score big, the run's
/// distance, coins and gems, the short leaderboard with the player's own line (its name can be
/// typed), and the buttons to run again, go to the loadout, open the full leaderboard or the shop.
/// </summary>
public static class ResultsScreen
{
    public static void Build(GameOverState state)
    {
        Canvas canvas = UiKit.Canvas("Results Display", 15);
        state.canvas = canvas;
        SceneObject ui = canvas.SceneObject;
        UiKit.Shade(ui, "Shade").Color = new Color(0.05f, 0.04f, 0.12f, 0.6f);

        RectTransform sheet = UiKit.Group(ui, "Sheet", UiKit.Center, new Vector2(0f, 40f), new Vector2(1040f, 470f));
        SceneObject s = sheet.SceneObject;
        Score(s, state);
        UiKit.Panel(s, "Board Panel", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(500f, 470f), UiKit.PanelFill);
        state.miniLeaderboard = LeaderboardPanel.BuildShort(s, new Vector2(1f, 1f), new Vector2(-250f, -24f), 460f);
        state.miniLeaderboard.rankText = UiKit.Body(s, "Rank", string.Empty, 30f, new Vector2(1f, 0f), new Vector2(-20f, 14f), new Vector2(460f, 44f));

        Buttons(ui, state);
        ui.SetActive(false);

        Canvas popups = UiKit.Canvas("Results Leaderboard", 30);
        state.fullLeaderboard = LeaderboardPanel.BuildFull(popups.SceneObject, "Leaderboard", withPlayer: true);
    }

    private static void Score(SceneObject sheet, GameOverState state)
    {
        Image panel = UiKit.Panel(sheet, "Score Panel", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(520f, 470f), UiKit.PanelFill);
        SceneObject p = panel.SceneObject;
        Text title = UiKit.Label(p, "Title", state.ScoreString, 40f, UiKit.TopCenter, new Vector2(0f, -20f), new Vector2(480f, 56f));
        title.Color = UiKit.Accent;
        title.OutlineColor = UiKit.AccentEdge;
        Text score = UiKit.Label(p, "Score", "0", 104f, UiKit.TopCenter, new Vector2(0f, -80f), new Vector2(500f, 124f));
        score.Color = UiKit.Gold;
        score.OutlineWidth = 4f;
        state.scoreText = score;
        state.distanceText = UiKit.Body(p, "Distance", "0 m", 30f, UiKit.TopCenter, new Vector2(0f, -206f), new Vector2(480f, 40f));

        // The run's takings, side by side; the panel's height is shared out evenly between the
        // score, the takings and the name so no part of it stands empty.
        Tally(p, "Coins", InterfaceSprites.Coin, new Vector2(-120f, -272f), out state.coinText);
        Tally(p, "Gems", InterfaceSprites.Gem, new Vector2(120f, -272f), out state.premiumText);
        UiKit.Caption(p, "Takings", "collected this run", UiKit.TopCenter, new Vector2(0f, -354f), new Vector2(400f, 26f)).Bold = false;
        EnteredUnder(p);
    }

    /// <summary>The nameplate the score is entered under, as on the bike.</summary>
    private static void EnteredUnder(SceneObject panel)
    {
        RectTransform row = UiKit.Group(panel, "Entered Under", UiKit.BottomCenter, new Vector2(0f, 24f), new Vector2(440f, 44f));
        SceneObject r = row.SceneObject;
        UiKit.Body(r, "Caption", "Entered as", 24f, new Vector2(0.5f, 0.5f), new Vector2(-100f, 0f), new Vector2(180f, 40f), TextAnchor.MiddleRight).Bold = false;
        Image plate = UiKit.Panel(r, "Plate", new Vector2(0.5f, 0.5f), new Vector2(95f, 0f), new Vector2(200f, 42f), Color.White);
        plate.Sprite = NameplatePanel.PlateSprite();
        plate.RaycastTarget = false;
        Text name = UiKit.Label(plate.SceneObject, "Name", string.Empty, 28f, UiKit.Center, Vector2.Zero, new Vector2(190f, 40f));
        name.Color = NameplatePanel.PlateText;
        name.Wrap = false;
        r.AddComponent<Menus.GotButtonFront>().gotName = name;
    }

    private static void Tally(SceneObject panel, string name, Sprite icon, Vector2 position, out Text? value)
    {
        Image plate = UiKit.Panel(panel, name + " Plate", UiKit.TopCenter, position, new Vector2(210f, 72f), new Color(0.1f, 0.1f, 0.2f, 0.8f));
        plate.RaycastTarget = false;
        UiKit.Icon(plate.SceneObject, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(12f, 0f), 50f);
        value = UiKit.Label(plate.SceneObject, "Value", "0", 36f, new Vector2(0f, 0.5f), new Vector2(72f, 0f), new Vector2(128f, 60f), TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// One row as wide as the two panels above it, each pair under its own panel: the loadout and
    /// the next run under the score, the full board and the shop under the board.
    /// </summary>
    private static void Buttons(SceneObject ui, GameOverState state)
    {
        UiKit.Button(ui, "Loadout", "Loadout", UiKit.BottomCenter, new Vector2(-430f, 44f), new Vector2(180f, 84f), UiKit.Calm, state.GoToLoadout, 32f).IsCancel = true;
        UiKit.Button(ui, "Run Again", "Run again", UiKit.BottomCenter, new Vector2(-160f, 34f), new Vector2(320f, 104f), UiKit.Accent, state.RunAgain, 46f).IsDefault = true;
        UiKit.Button(ui, "Leaderboard", "Leaderboard", UiKit.BottomCenter, new Vector2(140f, 44f), new Vector2(240f, 84f), UiKit.Calm, state.OpenLeaderboard, 30f);
        UiKit.Button(ui, "Shop", "Shop", UiKit.BottomCenter, new Vector2(400f, 44f), new Vector2(240f, 84f), UiKit.Gem, state.GoToStore, 30f);
    }
}
