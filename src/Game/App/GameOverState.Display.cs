/*
 * Fills the results canvas from the track manager's score and distance and its rider's tallies.
 * ShowResults gets true from Enter and false from Exit; hiding only switches the canvas off.
 */
using System.Globalization;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.App;

// The results screen's widgets, set by the screen's builder; any of them may be missing (tests).
public partial class GameOverState
{
    public Canvas? canvas;
    public Text? scoreText;
    public Text? coinText;
    public Text? premiumText;
    public Text? distanceText;

    private void ShowResults(bool shown)
    {
        canvas?.SceneObject.SetActive(shown);
        if (!shown || trackManager is null)
            return;
        CharacterInputController? runner = trackManager.Rider();
        SetText(scoreText, trackManager.score.ToString("N0", CultureInfo.InvariantCulture));
        SetText(coinText, (runner?.coins ?? 0).ToString("N0", CultureInfo.InvariantCulture));
        SetText(premiumText, (runner?.premium ?? 0).ToString("N0", CultureInfo.InvariantCulture));
        // Floor counts completed metres only: 1234.9 reads "1,234 m", where N0 alone would round
        // it up to 1,235.
        SetText(distanceText, string.Format(CultureInfo.InvariantCulture, "{0:N0} m", MathF.Floor(trackManager.worldDistance)));
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }
}
