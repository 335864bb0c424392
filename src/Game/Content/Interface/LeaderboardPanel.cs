/*
 * Creates the widgets of two leaderboards and connects them to the components that fill them; no
 * scores are read here. BuildFull and BuildShort follow the same path: add a Leaderboard, make the
 * two tabs, then give each tab a view, filled by Online or Local. Online must run before Local,
 * because it sets board.playerEntry, which Local uses as the source of its table and to decide
 * whether to add a player's line. Both lists draw their columns through Columns, so numbers, names
 * and scores line up when the tab changes.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Services;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// Leaderboard panels: the short board beside the results' score, and the full-screen pop-up
/// with a close button. Each shows the online top ten (a <see cref="Leaderboard"/>, the
/// player's line last) and, behind a second tab, the player's own best runs from the local
/// table (a <see cref="HighscoreTable"/>).
/// </summary>
public static class LeaderboardPanel
{
    /// <summary>
    /// Counts the other riders only; a player's line comes on top, making 11.
    /// </summary>
    public const int k_FullLines = 10;
    /// <summary>
    /// Includes the player's line, so the builders ask for one row fewer: 4 others and the player.
    /// </summary>
    public const int k_ShortLines = 5;
    public const int k_NameLimit = 16;

    /// <summary>
    /// With the player, 11 lines of 42 take 462 units. From the list's top at 204 they reach -258,
    /// just above the buttons, whose tops are at -302 + 29 = -273. A taller row or another line
    /// would run into them.
    /// </summary>
    private const float k_FullRow = 42f;
    private const float k_ShortRow = 66f;

    private static readonly Color s_Row = new(1f, 1f, 1f, 0.55f);
    private static readonly Color s_TopRow = new(1f, 0.93f, 0.7f, 0.8f);
    /// <summary>
    /// Has two uses: the fill of the player's own line, and the ownFill given to every online line.
    /// </summary>
    private static readonly Color s_PlayerRow = Color.FromHex("#ffe08a");

    // Where an empty list's note stands: the full board's middle, or under the short board's player line.
    private static readonly Vector2 s_FullNote = new(0f, -10f);
    private static readonly Vector2 s_ShortNote = new(0f, -210f);

    /// <summary>The full list: a pop-up over everything, hidden until opened.</summary>
    public static Leaderboard BuildFull(SceneObject root, string name, bool withPlayer)
    {
        RectTransform whole = UiKit.FullScreen(root, name);
        SceneObject p = whole.SceneObject;
        UiKit.Shade(p, "Shade");
        UiKit.Panel(p, "Panel", UiKit.Center, Vector2.Zero, new Vector2(660f, 690f), UiKit.PanelFill);
        UiKit.Body(p, "Title", "Leaderboard", 46f, UiKit.Center, new Vector2(0f, 296f), new Vector2(560f, 60f));
        Leaderboard board = p.AddComponent<Leaderboard>();
        // Leaves 30 units on each side of the 660 wide panel.
        const float width = 600f;
        var listTop = new Vector2(0f, 204f);
        BoardTabs tabs = Tabs(p, new Vector2(0f, 240f), 270f, 48f, 24f);

        SceneObject online = View(p, "Top Ten");
        // Without a player, this leaves board.playerEntry unset and the local list gets no
        // player's line either.
        Online(online, board, listTop, width, k_FullLines, k_FullRow, withPlayer, editableName: false, s_FullNote);
        SceneObject local = View(p, "Best Runs");
        Local(local, board, listTop, width, k_FullLines, k_FullRow, aroundPlayer: false, s_FullNote);
        // The views can be assigned only now, as the tabs were made before them.
        tabs.onlineView = online;
        tabs.localView = local;

        UiKit.Button(p, "Close", "Close", UiKit.Center, new Vector2(0f, -302f), new Vector2(220f, 58f), UiKit.Calm, board.Close, 28f);
        // The button belongs to the online view, not the panel, so it disappears with that view
        // when the other tab is shown. The board keeps its label so that the text can change when
        // toggled.
        if (withPlayer)
            board.aroundLabel = UiKit.ButtonLabel(UiKit.Button(online, "Around", Leaderboard.k_AroundLabel, UiKit.Center, new Vector2(-222f, -302f), new Vector2(190f, 58f), UiKit.Calm, board.ToggleAround, 24f));
        // Hidden only after everything is built and connected.
        p.SetActive(false);
        return board;
    }

    /// <summary>The short board, its lines under the two tabs, inside <paramref name="parent"/>.</summary>
    public static Leaderboard BuildShort(SceneObject parent, Vector2 anchor, Vector2 position, float width)
    {
        // Five rows of 66 plus 60 for the tabs above gives a height of 390.
        RectTransform group = UiKit.Group(parent, "Mini Leaderboard", anchor, position, new Vector2(width, k_ShortLines * k_ShortRow + 60f));
        group.Pivot = UiKit.TopCenter;
        SceneObject g = group.SceneObject;
        Leaderboard board = g.AddComponent<Leaderboard>();
        // Each tab ends 2 units inside the group's edge: for a width of 400 it is 192 wide and
        // covers 6 to 198 from the middle.
        BoardTabs tabs = Tabs(g, new Vector2(0f, -22f), width / 2f - 8f, 44f, 22f, UiKit.TopCenter);
        var listTop = new Vector2(0f, -58f);

        SceneObject online = View(g, "Top Ten");
        // The name can be typed only here; the full board shows the player's name as plain text.
        Online(online, board, listTop, width, k_ShortLines - 1, k_ShortRow, withPlayer: true, editableName: true, s_ShortNote, UiKit.TopCenter);
        SceneObject local = View(g, "Best Runs");
        Local(local, board, listTop, width, k_ShortLines - 1, k_ShortRow, aroundPlayer: true, s_ShortNote, UiKit.TopCenter);
        tabs.onlineView = online;
        tabs.localView = local;
        return board;
    }

    /// <summary>
    /// Makes the pair of buttons and their switcher. The caller must still set onlineView and
    /// localView, which don't exist yet at this point.
    /// </summary>
    private static BoardTabs Tabs(SceneObject owner, Vector2 centre, float tabWidth, float height, float fontSize, Vector2? anchor = null)
    {
        Vector2 at = anchor ?? UiKit.Center;
        BoardTabs tabs = owner.AddComponent<BoardTabs>();
        // Half a tab plus 6, so the tabs stand 12 units apart whatever their width: 270 gives
        // offsets of -141 and 141.
        float offset = tabWidth / 2f + 6f;
        // Coloured as the chosen tab, so the buttons start out with the online list selected. The
        // click handlers are null here and added below, once both buttons are stored.
        tabs.onlineTab = UiKit.Button(owner, "Online Tab", BoardTabs.k_OnlineLabel, at, centre + new Vector2(-offset, 0f), new Vector2(tabWidth, height), UiKit.Accent, null, fontSize);
        tabs.localTab = UiKit.Button(owner, "Local Tab", BoardTabs.k_LocalLabel, at, centre + new Vector2(offset, 0f), new Vector2(tabWidth, height), UiKit.Calm, null, fontSize);
        // With the pivot in the middle, the given centre means the same for the pop-up's centre
        // anchor and the short board's top anchor.
        tabs.onlineTab.RectTransform!.Pivot = UiKit.Center;
        tabs.localTab.RectTransform!.Pivot = UiKit.Center;
        tabs.onlineTab.OnClick.AddListener(tabs.ShowOnline);
        tabs.localTab.OnClick.AddListener(tabs.ShowLocal);
        return tabs;
    }

    /// <summary>
    /// A view covers its owner completely, so positions inside it are the same as in the owner and
    /// a whole tab can be switched through one object.
    /// </summary>
    private static SceneObject View(SceneObject owner, string name) => UiKit.FullScreen(owner, name).SceneObject;

    /// <summary>The online top ten: lines stacked under <see cref="Leaderboard.entriesRoot"/>, the player's line among them, a note for an empty list.</summary>
    private static void Online(SceneObject view, Leaderboard board, Vector2 top, float width, int rows, float rowHeight, bool withPlayer, bool editableName, Vector2 notePosition, Vector2? anchor = null)
    {
        Vector2 at = anchor ?? UiKit.Center;
        // The height of 10 is nominal: the pivot is at the top and the lines hang down from there,
        // past the group's lower edge.
        RectTransform list = UiKit.Group(view, "Entries", at, top, new Vector2(width, 10f));
        list.Pivot = UiKit.TopCenter;
        list.SceneObject.AddComponent<VerticalStack>().spacing = rowHeight;
        board.entriesRoot = list;
        board.entriesCount = rows;
        // The lines are made up front and hidden, so an empty board shows none of them. The first
        // gets the warmer fill of the top place.
        for (int i = 0; i < rows; i++)
        {
            HighscoreLine line = Line(list.SceneObject, "Entry " + i, width, rowHeight, i == 0 ? s_TopRow : s_Row, editableName: false);
            line.SceneObject.SetActive(false);
        }

        // Added after the others, which makes it the last child, and not hidden. The board keeps
        // the line's strings (entry), not its widgets, and entriesCount doesn't include it.
        if (withPlayer)
            board.playerEntry = Line(list.SceneObject, "Player", width, rowHeight, s_PlayerRow, editableName).entry;

        Text note = Note(view, "Status", Leaderboard.k_LoadingText, at, notePosition, width);
        board.statusText = note;
        note.SceneObject.SetActive(false);
    }

    /// <summary>What an empty list says instead of lines: both tabs say it alike, in the same place.</summary>
    private static Text Note(SceneObject view, string name, string text, Vector2 at, Vector2 position, float width)
    {
        Text note = UiKit.Body(view, name, text, 28f, at, position, new Vector2(width, 44f));
        note.Color = new Color(0.35f, 0.33f, 0.45f);
        // Under a top anchor the position should still mean the note's middle, so that -210 places
        // its centre 210 below the top.
        if (at != UiKit.Center)
            note.RectTransform!.Pivot = UiKit.Center;
        return note;
    }

    /// <summary>The player's best runs from the local table, with the player's line at the place its score would take.</summary>
    private static void Local(SceneObject view, Leaderboard board, Vector2 top, float width, int rows, float rowHeight, bool aroundPlayer, Vector2 notePosition, Vector2? anchor = null)
    {
        Vector2 at = anchor ?? UiKit.Center;
        RectTransform list = UiKit.Group(view, "Runs", at, top, new Vector2(width, 10f));
        list.Pivot = UiKit.TopCenter;
        // The table sits on the view, while its rows are children of the list.
        HighscoreTable table = view.AddComponent<HighscoreTable>();
        table.source = board.playerEntry;
        // This list has no VerticalStack and its rows are all created at the same spot, so the
        // table needs the row height to space them.
        table.rowHeight = rowHeight;
        table.aroundPlayer = aroundPlayer;
        for (int i = 0; i < rows; i++)
            table.rows.Add(Row(list.SceneObject, i, width, rowHeight));
        // Its name is never editable, even on the short board; typing belongs to the online line.
        if (board.playerEntry is not null)
            table.playerLine = Line(list.SceneObject, "Player", width, rowHeight, s_PlayerRow, editableName: false);

        table.emptyNote = Note(view, "Empty", "No runs yet: ride to set one!", at, notePosition, width);
    }

    private static HighscoreRow Row(SceneObject list, int index, float width, float height)
    {
        // The plate is 6 units lower than the row, which leaves the gap between neighbours: 36 of
        // 42.
        Image plate = UiKit.Panel(list, "Row " + index, UiKit.TopCenter, Vector2.Zero, new Vector2(width, height - 6f), s_Row);
        plate.RaycastTarget = false;
        SceneObject r = plate.SceneObject;
        HighscoreRow row = r.AddComponent<HighscoreRow>();
        Columns(r, width, height, out row.number, out row.playerName, out row.score);
        // A line whose run left its replay can be watched: the button sits between name and score.
        row.playerName!.RectTransform!.SizeDelta = new Vector2(width - 340f, height);
        // For a width of 600, the shortened name ends at 70 + 260 = 330, the button covers 332 to
        // 428 and the score starts at 434. Change these widths together, or they overlap.
        row.watch = UiKit.Button(r, "Watch", "Watch", new Vector2(1f, 0.5f), new Vector2(-172f, 0f), new Vector2(96f, height - 14f), UiKit.Calm, row.Watch, 20f);
        row.watch.RectTransform!.Pivot = new Vector2(1f, 0.5f);
        // Hidden by default, so a run without a replay offers nothing to press.
        row.watch.SceneObject.SetActive(false);
        return row;
    }

    /// <summary>A line of strings (<see cref="HighscoreUI"/>) shown in its widgets (<see cref="HighscoreLine"/>).</summary>
    private static HighscoreLine Line(SceneObject list, string name, float width, float height, Color fill, bool editableName)
    {
        Image plate = UiKit.Panel(list, name, UiKit.TopCenter, Vector2.Zero, new Vector2(width, height - 6f), fill);
        plate.RaycastTarget = false;
        SceneObject r = plate.SceneObject;
        HighscoreUI entry = r.AddComponent<HighscoreUI>();
        HighscoreLine line = r.AddComponent<HighscoreLine>();
        line.entry = entry;
        line.plate = plate;
        // The line keeps its normal fill beside ownFill, so it has both colours at hand.
        line.fill = fill;
        line.ownFill = s_PlayerRow;
        Columns(r, width, height, out line.number, out line.playerName, out line.score);
        // The label stays in place but hidden, and the field takes its position. Bind comes last,
        // when the entry and the field are both set.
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
        // Rows of 42 get size 22 and rows of 66 get 24; the score is 2 larger than the rest.
        float size = height < 50f ? 22f : 24f;
        // Right-aligned to end at 54, so 1 and 10 line up on their last digit, 16 units before the
        // name.
        number = UiKit.Body(row, "Number", string.Empty, size, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(44f, height), TextAnchor.MiddleRight);
        number.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        name = UiKit.Body(row, "Name", string.Empty, size, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(width - 230f, height), TextAnchor.MiddleLeft);
        name.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        name.Bold = false;
        // A long name stays on one line instead of spilling into the next row.
        name.Wrap = false;
        score = UiKit.Body(row, "Score", string.Empty, size + 2f, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(150f, height), TextAnchor.MiddleRight);
        score.RectTransform!.Pivot = new Vector2(1f, 0.5f);
    }
}
