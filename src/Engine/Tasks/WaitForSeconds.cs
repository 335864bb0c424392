namespace KelvoChase.Engine.Tasks;

/// <summary>Waits a number of seconds of game time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
