namespace KelvoChase.Game.Obstacles;

/// <summary>An obstacle across all three lanes: a barrier to jump or a bar to slide under.</summary>
public class AllLaneObstacle : Obstacle
{
}
