namespace KelvoChase.Game.Obstacles;

public partial class Missile
{
    private void Launch()
    {
    }

    private void SetDeathTrigger()
    {
    }
}
