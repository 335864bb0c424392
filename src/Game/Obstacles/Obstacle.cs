using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Obstacles;

/// <summary>Base of every obstacle kind placed on a track segment.</summary>
public abstract class Obstacle : Component
{
}
