namespace KelvoChase.Game.App;

/// <summary>A run rule consulted when a run starts, every tick, and once its last life is lost. The plain rule changes nothing.</summary>
public class Modifier
{
    /// <summary>The name the loadout's result banner gives a run under this rule.</summary>
    public virtual string challengeName => "Classic run";

    /// <summary>The online board a run under this rule is entered on, asked as it ends; null for the all-time board.</summary>
    public virtual string? leaderboard => null;

    public virtual void OnRunStart(GameState state)
    {
    }

    public virtual void OnRunTick(GameState state)
    {
    }

    /// <summary>True lets the run state open the game-over pop-up; false means the rule ended the run itself.</summary>
    public virtual bool OnRunEnd(GameState state) => true;
}
