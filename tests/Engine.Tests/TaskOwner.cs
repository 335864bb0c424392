using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tests;

/// <summary>A component with no callbacks of its own, to run frame tasks on.</summary>
public sealed class TaskOwner : Component
{
}
