using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Content.Scenes;

/// <summary>Keeps the sky dome centred on the main camera, upright whatever way the camera turns.</summary>
public sealed class SkyFollower : Component
{
    protected override void Update()
    {
        if (Camera.Main is { } camera)
            Transform.Position = camera.Transform.Position;
    }
}
