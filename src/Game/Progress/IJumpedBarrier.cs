namespace KelvoChase.Game.Progress;

/// <summary>
/// Marks an obstacle across every lane, the kind a barrier mission counts when the rider jumps
/// over it. The obstacles declare it themselves, so the missions need not know the obstacle kinds.
/// </summary>
public interface IJumpedBarrier
{
}
