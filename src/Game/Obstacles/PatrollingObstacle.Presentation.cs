namespace KelvoChase.Game.Obstacles;

public partial class PatrollingObstacle
{
    private void StartPatrolSound()
    {
    }

    private void MatchWalkCycle(float period) => _ = period;

    private void SetDeadTrigger()
    {
    }
}
