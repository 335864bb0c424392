using KelvoChase.Engine.Scene;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Track;

/// <summary>The run's central controller: distance, score, speed, segments, camera.</summary>
public class TrackManager : Component
{
    public CharacterInputController? characterController;

    internal float m_TotalWorldDistance;
    internal int m_Multiplier;
    internal int m_Score;

    public float worldDistance => m_TotalWorldDistance;

    public int multiplier => m_Multiplier;

    public int score => m_Score;
}
