using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Services;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// Leaderboard lists: the short board beside the results' score, and the full-screen list of
/// the ten best runs with a close button. Both are filled by a <see cref="HighscoreTable"/>.
/// </summary>
public static class LeaderboardPanel
{
    public const int k_FullLines = 10;
    public const int k_ShortLines = 5;
    public const int k_NameLimit = 16;

    private static readonly Color s_Row = new(1f, 1f, 1f, 0.55f);
    private static readonly Color s_PlayerRow = Color.FromHex("#ffe08a");

    /// <summary>The full list: a pop-up over everything, hidden until opened.</summary>
    public static Leaderboard BuildFull(SceneObject root, string name, bool withPlayer)
    {
        RectTransform whole = UiKit.FullScreen(root, name);
        SceneObject p = whole.SceneObject;
        UiKit.Shade(p, "Shade");
        UiKit.Panel(p, "Panel", UiKit.Center, Vector2.Zero, new Vector2(640f, 680f), UiKit.PanelFill);
        UiKit.Body(p, "Title", "Leaderboard", 46f, UiKit.Center, new Vector2(0f, 290f), new Vector2(560f, 60f));
        UiKit.Caption(p, "Subtitle", "Your ten best runs", UiKit.Center, new Vector2(0f, 250f), new Vector2(560f, 28f));
        RectTransform list = UiKit.Group(p, "List", UiKit.Center, new Vector2(0f, 225f), new Vector2(580f, 10f));
        list.Pivot = UiKit.TopCenter;
        Leaderboard board = p.AddComponent<Leaderboard>();
        Fill(p, list, board, k_FullLines, 48f, withPlayer, aroundPlayer: false, editableName: false);
        UiKit.Button(p, "Close", "Close", UiKit.Center, new Vector2(0f, -290f), new Vector2(220f, 64f), UiKit.Calm, board.Close, 28f);
        p.SetActive(false);
        return board;
    }

    /// <summary>The short board, its lines under a caption, inside <paramref name="parent"/>.</summary>
    public static Leaderboard BuildShort(SceneObject parent, Vector2 anchor, Vector2 position, float width)
    {
        RectTransform group = UiKit.Group(parent, "Mini Leaderboard", anchor, position, new Vector2(width, k_ShortLines * 70f + 40f));
        group.Pivot = UiKit.TopCenter;
        SceneObject g = group.SceneObject;
        UiKit.Caption(g, "Caption", "BEST RUNS", UiKit.TopCenter, new Vector2(0f, 0f), new Vector2(width, 28f));
        RectTransform list = UiKit.Group(g, "List", UiKit.TopCenter, new Vector2(0f, -34f), new Vector2(width, 10f));
        Leaderboard board = g.AddComponent<Leaderboard>();
        Fill(g, list, board, k_ShortLines - 1, 70f, withPlayer: true, aroundPlayer: true, editableName: true);
        return board;
    }

    private static void Fill(SceneObject owner, RectTransform list, Leaderboard board, int rows, float rowHeight, bool withPlayer, bool aroundPlayer, bool editableName)
    {
        HighscoreTable table = owner.AddComponent<HighscoreTable>();
        table.board = board;
        table.rowHeight = rowHeight;
        table.aroundPlayer = aroundPlayer;
        float width = list.SizeDelta.X;
        for (int i = 0; i < rows; i++)
            table.rows.Add(Row(list.SceneObject, i, width, rowHeight));

        if (withPlayer)
        {
            HighscoreLine line = PlayerLine(list.SceneObject, width, rowHeight, editableName);
            board.playerEntry = line.entry;
            table.playerLine = line;
        }

        Text empty = UiKit.Body(list.SceneObject, "Empty", "No runs yet: ride to set a score!", 24f, UiKit.TopCenter, new Vector2(0f, -10f), new Vector2(width, 40f));
        table.emptyNote = empty;
    }

    private static HighscoreRow Row(SceneObject list, int index, float width, float height)
    {
        Image plate = UiKit.Panel(list, "Row " + index, UiKit.TopCenter, Vector2.Zero, new Vector2(width, height - 6f), s_Row);
        plate.RaycastTarget = false;
        SceneObject r = plate.SceneObject;
        HighscoreRow row = r.AddComponent<HighscoreRow>();
        Columns(r, width, height, out row.number, out row.playerName, out row.score);
        return row;
    }

    private static HighscoreLine PlayerLine(SceneObject list, float width, float height, bool editableName)
    {
        Image plate = UiKit.Panel(list, "Player", UiKit.TopCenter, Vector2.Zero, new Vector2(width, height - 6f), s_PlayerRow);
        plate.RaycastTarget = false;
        SceneObject r = plate.SceneObject;
        HighscoreUI entry = r.AddComponent<HighscoreUI>();
        HighscoreLine line = r.AddComponent<HighscoreLine>();
        line.entry = entry;
        Columns(r, width, height, out line.number, out line.playerName, out line.score);
        if (editableName)
        {
            line.playerName!.SceneObject.SetActive(false);
            line.inputName = UiKit.Field(r, "Name Field", "Your name", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(width - 62f - 150f, height - 14f), 22f, k_NameLimit);
            line.inputName.RectTransform!.Pivot = new Vector2(0f, 0.5f);
            line.Bind();
        }

        return line;
    }

    private static void Columns(SceneObject row, float width, float height, out Text? number, out Text? name, out Text? score)
    {
        number = UiKit.Body(row, "Number", string.Empty, 24f, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(44f, height), TextAnchor.MiddleRight);
        number.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        name = UiKit.Body(row, "Name", string.Empty, 24f, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(width - 230f, height), TextAnchor.MiddleLeft);
        name.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        name.Bold = false;
        name.Wrap = false;
        score = UiKit.Body(row, "Score", string.Empty, 26f, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(150f, height), TextAnchor.MiddleRight);
        score.RectTransform!.Pivot = new Vector2(1f, 0.5f);
    }
}
