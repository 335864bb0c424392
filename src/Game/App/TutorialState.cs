namespace KelvoChase.Game.App;

/// <summary>A kind of run state that adds nothing to it.</summary>
public class TutorialState : GameState
{
}
