using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;

namespace KelvoChase.Engine.Assets;

/// <summary>An asset load or instantiation in flight. <see cref="Result"/> is null when it failed.</summary>
public sealed class AssetRequest<T> : AsyncOperation, IPendingAssetRequest where T : class
{
    private readonly Func<T?>? _produce;

    // A load or an instantiation carries what it needs in fields rather than in a closure: the
    // road asks for one per piece it lays, and each closure was garbage.
    private bool _instantiate;
    private Vector3? _position;
    private Quaternion? _rotation;
    private Transform? _parent;

    internal AssetRequest(string key, int framesLeft, Func<T?> produce)
    {
        Key = key;
        FramesLeft = framesLeft;
        _produce = produce;
    }

    /// <summary>A plain load of <paramref name="key"/>, or with <paramref name="instantiate"/> an instantiation of its template.</summary>
    internal AssetRequest(string key, int framesLeft, bool instantiate = false, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        Key = key;
        Arm(framesLeft, instantiate, position, rotation, parent);
    }

    public string Key { get; private set; }

    public T? Result { get; private set; }

    public bool Succeeded => IsDone && Result is not null;

    internal int FramesLeft { get; set; }

    int IPendingAssetRequest.FramesLeft
    {
        get => FramesLeft;
        set => FramesLeft = value;
    }

    /// <summary>A finished request made new again for another load (or instantiation, with <paramref name="instantiate"/>).</summary>
    internal void Reuse(string key, int framesLeft, bool instantiate, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        Rearm();
        _spare = false;
        Key = key;
        Result = null;
        Arm(framesLeft, instantiate, position, rotation, parent);
    }

    private void Arm(int framesLeft, bool instantiate, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        FramesLeft = framesLeft;
        _instantiate = instantiate;
        _position = position;
        _rotation = rotation;
        _parent = parent;
    }

    /// <summary>Whether this request can be taken back for another: done, and one of the closure-free kinds.</summary>
    internal bool CanBeReused => IsDone && _produce is null && !_spare;

    private bool _spare;

    /// <summary>Forgets the result once it has been taken back, so a waiting request keeps nothing alive.</summary>
    internal void Clear()
    {
        Result = null;
        _parent = null;
        _spare = true;
    }

    void IPendingAssetRequest.Finish(bool fail)
    {
        Result = fail ? null
            : _produce is not null ? _produce()
            : _instantiate ? AssetLoader.InstantiateNow(Key, _position, _rotation, _parent) as T
            : AssetLoader.LoadNow(Key) as T;
        Complete();
    }

    void IPendingAssetRequest.Abandon() => Complete();
}
