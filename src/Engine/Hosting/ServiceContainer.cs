namespace KelvoChase.Engine.Hosting;

/// <summary>
/// The services a host wires at start-up, one per type, and the live components that stand for
/// the whole game (the state manager, the track, the music player). Whoever needs one asks the
/// container by type instead of keeping a class-wide field of its own, so one call to
/// <see cref="Dispose"/> forgets everything a session set up.
/// </summary>
public sealed class ServiceContainer : IDisposable
{
    private readonly Dictionary<Type, object> _entries = new();
    private readonly List<IDisposable> _owned = new();
    private readonly HashSet<Type> _live = new();

    /// <summary>Registers <paramref name="service"/> under <typeparamref name="T"/>, replacing any earlier one; an owned disposable is disposed with the container.</summary>
    public T Add<T>(T service, bool owned = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        Remove<T>();
        _entries[typeof(T)] = service;
        if (owned && service is IDisposable disposable)
            _owned.Add(disposable);
        return service;
    }

    /// <summary>The entry for <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => _entries.TryGetValue(typeof(T), out object? entry) ? (T)entry : null;

    /// <summary>Whether an entry exists for <typeparamref name="T"/>.</summary>
    public bool Has<T>() where T : class => _entries.ContainsKey(typeof(T));

    /// <summary>Records a live component (not owned: the scene destroys it); null forgets it.</summary>
    public void SetLive<T>(T? instance) where T : class
    {
        if (instance is null)
        {
            _entries.Remove(typeof(T));
            _live.Remove(typeof(T));
            return;
        }

        _entries[typeof(T)] = instance;
        _live.Add(typeof(T));
    }

    /// <summary>Forgets every live component: the scenes that held them are gone (a reset engine).</summary>
    public void ForgetAllLive()
    {
        foreach (Type type in _live)
            _entries.Remove(type);
        _live.Clear();
    }

    /// <summary>Forgets <paramref name="instance"/> only if it is still the one recorded (a newer one may have taken its place).</summary>
    public void ForgetLive<T>(T instance) where T : class
    {
        if (_entries.TryGetValue(typeof(T), out object? entry) && ReferenceEquals(entry, instance))
        {
            _entries.Remove(typeof(T));
            _live.Remove(typeof(T));
        }
    }

    /// <summary>Forgets the entry for <typeparamref name="T"/>, disposing it if the container owned it.</summary>
    public void Remove<T>() where T : class
    {
        if (!_entries.Remove(typeof(T), out object? old))
            return;
        if (old is IDisposable disposable && _owned.Remove(disposable))
            disposable.Dispose();
    }

    /// <summary>Disposes the owned services, the last registered first, and forgets every entry.</summary>
    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--)
            _owned[i].Dispose();
        _owned.Clear();
        _entries.Clear();
        _live.Clear();
    }
}
