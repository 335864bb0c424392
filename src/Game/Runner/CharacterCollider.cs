using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Runner;

/// <summary>The runner's collision box: pickups, hits, invincibility.</summary>
public class CharacterCollider : Component
{
    /// <summary>The runner's box collider.</summary>
    public BoxCollider? collider;
}
