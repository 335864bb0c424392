namespace KelvoChase.Engine.Hosting;

/// <summary>
/// Marks a component whose Update changes nothing but what is drawn or heard (a spinning pickup,
/// a blinking lamp): an engine that does not present (<see cref="EngineInstance.Presents"/>)
/// leaves its Update out. Its other callbacks run as usual.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PresentationOnlyAttribute : Attribute
{
}
