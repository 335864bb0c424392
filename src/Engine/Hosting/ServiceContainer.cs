namespace KelvoChase.Engine.Hosting;

/// <summary>
/// The services a host wires at start-up, one per type, and the live components that stand for
/// the whole game (the state manager, the track, the music player). Whoever needs one asks the
/// container by type instead of keeping a class-wide field of its own, so one call to
/// <see cref="Dispose"/> forgets everything a session set up.
/// </summary>
public sealed class ServiceContainer : IDisposable
{
    private readonly Dictionary<Type, object> m_entries = new();
    private readonly List<IDisposable> m_owned = new();
    private readonly HashSet<Type> m_live = new();

    /// <summary>Registers <paramref name="service"/> under <typeparamref name="T"/>, replacing any earlier one; an owned disposable is disposed with the container.</summary>
    public T Add<T>(T service, bool owned = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        Remove<T>();
        m_entries[typeof(T)] = service;
        if (owned && service is IDisposable disposable)
            m_owned.Add(disposable);
        return service;
    }

    /// <summary>The entry for <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => m_entries.TryGetValue(typeof(T), out object? entry) ? (T)entry : null;

    /// <summary>Whether an entry exists for <typeparamref name="T"/>.</summary>
    public bool Has<T>() where T : class => m_entries.ContainsKey(typeof(T));

    /// <summary>Records a live component (not owned: the scene destroys it); null forgets it.</summary>
    public void SetLive<T>(T? instance) where T : class
    {
        if (instance is null)
        {
            m_entries.Remove(typeof(T));
            m_live.Remove(typeof(T));
            return;
        }

        m_entries[typeof(T)] = instance;
        m_live.Add(typeof(T));
    }

    /// <summary>Forgets every live component: the scenes that held them are gone (a reset engine).</summary>
    public void ForgetAllLive()
    {
        foreach (Type type in m_live)
            m_entries.Remove(type);
        m_live.Clear();
    }

    /// <summary>Forgets <paramref name="instance"/> only if it is still the one recorded (a newer one may have taken its place).</summary>
    public void ForgetLive<T>(T instance) where T : class
    {
        if (m_entries.TryGetValue(typeof(T), out object? entry) && ReferenceEquals(entry, instance))
        {
            m_entries.Remove(typeof(T));
            m_live.Remove(typeof(T));
        }
    }

    /// <summary>Forgets the entry for <typeparamref name="T"/>, disposing it if the container owned it.</summary>
    public void Remove<T>() where T : class
    {
        if (!m_entries.Remove(typeof(T), out object? old))
            return;
        if (old is IDisposable disposable && m_owned.Remove(disposable))
            disposable.Dispose();
    }

    /// <summary>Disposes the owned services, the last registered first, and forgets every entry.</summary>
    public void Dispose()
    {
        for (int i = m_owned.Count - 1; i >= 0; i--)
            m_owned[i].Dispose();
        m_owned.Clear();
        m_entries.Clear();
        m_live.Clear();
    }
}
