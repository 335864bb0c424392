using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Tests.Track;

/// <summary>A component that only runs frame tasks, as the run state does for the track's Begin.</summary>
internal sealed class TaskHost : Component
{
}
