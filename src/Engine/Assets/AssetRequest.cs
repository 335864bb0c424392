using KelvoChase.Engine.Tasks;

namespace KelvoChase.Engine.Assets;

/// <summary>An asset load or instantiation in flight. <see cref="Result"/> is null when it failed.</summary>
public sealed class AssetRequest<T> : AsyncOperation, IPendingAssetRequest where T : class
{
    private readonly Func<T?> _produce;

    internal AssetRequest(string key, int framesLeft, Func<T?> produce)
    {
        Key = key;
        FramesLeft = framesLeft;
        _produce = produce;
    }

    public string Key { get; }

    public T? Result { get; private set; }

    public bool Succeeded => IsDone && Result is not null;

    internal int FramesLeft { get; set; }

    int IPendingAssetRequest.FramesLeft
    {
        get => FramesLeft;
        set => FramesLeft = value;
    }

    void IPendingAssetRequest.Finish(bool fail)
    {
        Result = fail ? null : _produce();
        Complete();
    }

    void IPendingAssetRequest.Abandon() => Complete();
}
