namespace KelvoChase.Game.App;

/// <summary>The figures of a simulated run, and where its replay was kept (null when it could not be).</summary>
public sealed record SimulationResult(
    float Distance,
    int Score,
    int Multiplier,
    float Speed,
    int SegmentsPlaced,
    int SegmentsRecycled,
    int OriginShifts,
    int Coins,
    int Lives,
    int Frames,
    double MsPerFrame,
    string State,
    int Popups,
    int Hits,
    int Jumps,
    int Slides,
    int LaneChanges,
    bool TutorialDone,
    bool Interrupted = false,
    double SecondsMoving = 0,
    string? ReplayPath = null);
