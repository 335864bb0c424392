namespace KelvoChase.Engine.Tasks;

/// <summary>Something a frame task can wait for: an asset load, a web request, a scene load.</summary>
public interface IAsyncRequest
{
    bool IsDone { get; }
}
