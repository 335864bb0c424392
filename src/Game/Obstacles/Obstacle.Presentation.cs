namespace KelvoChase.Game.Obstacles;

// The impact reaction's clip and sound, kept apart from the placement rules.
public abstract partial class Obstacle
{
    private void PlayImpactReaction()
    {
    }
}
