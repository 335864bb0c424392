namespace KelvoChase.Game.App;

// The tutorial run: lessons, panels and the finish.
public partial class GameState
{
    private void PrepareTutorial()
    {
    }

    private void TutorialCheckObstacleClear()
    {
    }
}
