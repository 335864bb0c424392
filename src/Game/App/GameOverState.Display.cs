namespace KelvoChase.Game.App;

// The results screen's widgets.
public partial class GameOverState
{
    private void ShowResults(bool shown) => _ = shown;

    private void StartResultsMusic()
    {
    }
}
