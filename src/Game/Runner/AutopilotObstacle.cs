namespace KelvoChase.Game.Runner;

/// <summary>
/// One obstacle box as the autopilot sees it, in the rider's frame: distances along the road
/// from the rider's centre, lateral offsets from the centre line (positive to the right) and
/// heights above the road, with how fast it comes toward the rider and slides sideways.
/// </summary>
internal struct AutopilotObstacle
{
    public float nearEdge;
    public float farEdge;
    public float leftEdge;
    public float rightEdge;
    public float bottom;
    public float top;

    /// <summary>Its own speed toward the rider along the road (a flying missile's), never negative.</summary>
    public float approachSpeed;

    /// <summary>Its sideways speed, positive to the right (a patrol's sweep).</summary>
    public float lateralSpeed;

    /// <summary>
    /// How far it seems to stand further right, seen from the rider, per unit of road between
    /// them: zero where the road's frame follows the path, not where a mirrored bend turns it.
    /// </summary>
    public float skew;

    public float lateralCentre => (leftEdge + rightEdge) * 0.5f;

    public float halfWidth => (rightEdge - leftEdge) * 0.5f;
}
