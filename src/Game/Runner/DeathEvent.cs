namespace KelvoChase.Game.Runner;

/// <summary>How a run ended: who rode, what stopped them, where, and with what.</summary>
public struct DeathEvent
{
    public string character;
    public string obstacleType;
    public string themeUsed;
    public int coins;
    public int premium;
    public int score;
    public float worldDistance;
}
