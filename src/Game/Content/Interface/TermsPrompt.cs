/*
 * Builds the terms prompt and wires its answers to LicenceDisplayer. Build covers the screen with
 * a shade, adds the text box, and connects a TextScroller to the arrows, track and thumb before
 * giving it the terms to wrap. Refuse and Accept call methods of the same LicenceDisplayer, which
 * Build returns. Unlike the mission board and the nameplate panel, the prompt is left active.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Settings;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// The terms prompt: our short terms of play in a scrolling box, over everything and taking
/// every click until the player accepts them (or refuses, which closes the game).
/// </summary>
public static class TermsPrompt
{
    public const int k_SortOrder = 60;
    /// <summary>
    /// These two numbers belong to the box and font size in Build: 370 high for 14 lines gives
    /// about 26 per line of size 22, and 660 wide for 60 characters gives 11 per character.
    /// Changing the font or the box means choosing them again.
    /// </summary>
    public const int k_VisibleLines = 14;
    public const int k_CharactersPerLine = 60;

    /// <summary>
    /// Line breaks separate paragraphs, and a lone break becomes an empty line that counts towards
    /// the scroll length. The last paragraph names the two buttons, so keep it in step with their
    /// labels.
    /// </summary>
    public const string k_Terms =
        "1. A game for fun\n" +
        "Kelvo Chase is a game. The coins, gems, riders, themes and power-ups you earn or buy in it belong to the game: they have no value outside it and cannot be exchanged for money.\n" +
        "\n" +
        "2. Your progress\n" +
        "Your progress is saved on this computer only. You can delete it at any time under Settings. A lost or damaged save cannot be restored by us.\n" +
        "\n" +
        "3. Your scores and your nameplate\n" +
        "When a run ends, its score is entered in the leaderboards under the nameplate you chose, and may be sent to our online leaderboard. No other personal details are sent.\n" +
        "\n" +
        "4. Play statistics\n" +
        "The game writes anonymous statistics about your runs in its data folder to help us improve it.\n" +
        "\n" +
        "5. Advertisements\n" +
        "Some rewards are offered for watching a video. Watching is always your choice.\n" +
        "\n" +
        "6. Fair play\n" +
        "Please do not tamper with the game, its files or the leaderboards. Scores that were not earned by playing may be removed.\n" +
        "\n" +
        "Press Accept to agree to these terms and start playing. Press Refuse to close the game.";

    public static LicenceDisplayer Build()
    {
        Canvas canvas = UiKit.Canvas("Terms", k_SortOrder);
        SceneObject root = canvas.SceneObject;
        RectTransform whole = UiKit.FullScreen(root, "Terms Prompt");
        SceneObject p = whole.SceneObject;
        // Added first because the buttons below bind to its Refuse and Accepted methods.
        LicenceDisplayer licence = p.AddComponent<LicenceDisplayer>();

        // The shade takes every click: nothing under the prompt can be pressed before it is answered.
        Image shade = UiKit.Shade(p, "Shade");
        shade.Color = new Color(0.03f, 0.03f, 0.1f, 0.78f);
        shade.RaycastTarget = true;

        UiKit.Panel(p, "Panel", UiKit.Center, Vector2.Zero, new Vector2(820f, 640f), UiKit.PanelFill);
        UiKit.Body(p, "Title", "Before you ride", 48f, UiKit.Center, new Vector2(0f, 265f), new Vector2(700f, 64f));
        UiKit.Caption(p, "Subtitle", "KELVO CHASE TERMS OF PLAY", UiKit.Center, new Vector2(0f, 222f), new Vector2(700f, 28f));

        // Shifted 14 to the left, so its right edge is at 336 and clears the arrows, which start
        // at 344.
        Image box = UiKit.Panel(p, "Terms Box", UiKit.Center, new Vector2(-14f, 0f), new Vector2(700f, 400f), new Color(1f, 1f, 1f, 0.9f));
        box.RaycastTarget = false;
        Text text = UiKit.Body(box.SceneObject, "Terms Text", string.Empty, 22f, UiKit.Center, new Vector2(0f, 0f), new Vector2(660f, 370f), TextAnchor.UpperLeft);
        text.Bold = false;
        // The scroller breaks the text into lines itself; wrapping again here could show more
        // lines than it counts.
        text.Wrap = false;

        TextScroller scroller = p.AddComponent<TextScroller>();
        scroller.text = text;
        scroller.visibleLines = k_VisibleLines;
        var arrow = new Color(0.23f, 0.2f, 0.4f, 0.9f);
        // A step of 3 keeps 11 of the 14 lines in view, so the reader doesn't lose the place.
        // Scroll clamps at both ends, so a step past the edge stops there.
        scroller.upButton = UiKit.IconButton(p, "Scroll Up", InterfaceSprites.ArrowUp, UiKit.Center, new Vector2(370f, 170f), 52f, arrow, () => scroller.Scroll(-3));
        scroller.downButton = UiKit.IconButton(p, "Scroll Down", InterfaceSprites.ArrowDown, UiKit.Center, new Vector2(370f, -170f), 52f, arrow, () => scroller.Scroll(3));
        Image track = UiKit.Panel(p, "Scroll Track", UiKit.Center, new Vector2(370f, 0f), new Vector2(12f, 260f), new Color(0f, 0f, 0f, 0.12f));
        track.RaycastTarget = false;
        // Has to be a child of the track, because the scroller reads the track's height from the
        // thumb's parent. The height of 100 is provisional: 28 lines, for example, would give half
        // the track, 130.
        Image thumb = UiKit.Panel(track.SceneObject, "Thumb", UiKit.TopCenter, Vector2.Zero, new Vector2(12f, 100f), UiKit.Calm);
        thumb.RaycastTarget = false;
        scroller.thumb = thumb.RectTransform;
        // Called after the text, line count, arrows and thumb are set, since it refreshes them at
        // once. Parts assigned later would keep their starting look until the next scroll.
        scroller.SetText(k_Terms, k_CharactersPerLine);

        Button refuse = UiKit.Button(p, "Refuse", "Refuse", UiKit.Center, new Vector2(-150f, -262f), new Vector2(240f, 76f), new Color(0.45f, 0.45f, 0.5f), licence.Refuse, 32f);
        _ = refuse;
        // Kept on the LicenceDisplayer as well as bound to it, so that component can reach the
        // button itself.
        licence.acceptButton = UiKit.Button(p, "Accept", "Accept", UiKit.Center, new Vector2(150f, -262f), new Vector2(240f, 76f), UiKit.Accent, licence.Accepted, 34f);
        return licence;
    }
}
