using System.Text.Json.Nodes;

namespace KelvoChase.Game.Support;

/// <summary>
/// A configuration list read once per process from a JSON document: the objects of the array
/// under <see cref="RootKey"/> become the models of <see cref="Items"/>. T is the concrete
/// configuration class itself, TItem the model of one item. <see cref="Instance"/> and
/// <see cref="Items"/> may be used from any thread of the engine; its lock, tested again inside,
/// makes the load and the item list happen once per engine.
/// </summary>
public abstract class BaseConfig<T, TItem> : BaseModel
    where T : BaseConfig<T, TItem>, new()
    where TItem : BaseModel
{
    /// <summary>The configuration of one engine: each engine (each test, each session) reads its own.</summary>
    private sealed class State
    {
        internal readonly object PadLock = new();

        // Published only once loaded: a thread that finds it set without the lock must never see a
        // configuration whose document is still being read.
        internal volatile T? Instance;
    }

    private static State S => Engine.Hosting.EngineInstance.Current.Local<State>();

    protected List<TItem>? _Items;

    protected BaseConfig()
        : base(null)
    {
    }

    /// <summary>The loaded configuration, made and loaded on first use.</summary>
    public static T Instance
    {
        get
        {
            State state = S;
            T? instance = state.Instance;
            if (instance is not null)
                return instance;
            lock (state.PadLock)
            {
                if (state.Instance is null)
                {
                    var made = new T();
                    made.Load();
                    state.Instance = made;
                }

                return state.Instance;
            }
        }
    }

    /// <summary>The models of the root array, or null when the document or its array is missing.</summary>
    public virtual List<TItem>? Items
    {
        get
        {
            if (_Items is null)
            {
                lock (S.PadLock)
                {
                    if (_Items is null)
                        LoadItems();
                }
            }

            return _Items;
        }
    }

    /// <summary>Base name of the JSON file (".json" is added).</summary>
    public abstract string ResourceName { get; }

    /// <summary>Key of the array that holds the items.</summary>
    public abstract string? RootKey { get; }

    /// <summary>Turns a resource name into its document; by default the player's copy or the shipped one.</summary>
    public virtual Func<string, JsonObject?> DeserializeFunc => name => Util.DeSerializeJsonDocFromCacheOrResource(name, RootKey);

    public abstract Func<JsonObject, TItem> ItemConverter { get; }

    /// <summary>Forgets the document, the items and the engine's instance.</summary>
    public virtual void Clear()
    {
        _Record = null;
        _Items = null;
        S.Instance = null;
    }

    /// <summary>Reads this object's document again; the next <see cref="Instance"/> makes and loads a new object.</summary>
    public virtual void Refresh()
    {
        Clear();
        Load();
    }

    public virtual void PreLoad()
    {
    }

    public virtual void Load()
    {
        PreLoad();
        UpdateDoc(DeserializeFunc(ResourceName));
        LoadItems();
        PostLoad();
    }

    public virtual void PostLoad()
    {
    }

    public virtual void LoadItems()
    {
        if (RootKey is null || _Record is null || _Record[RootKey] is not JsonArray array)
            return;
        var items = new List<TItem>(array.Count);
        foreach (JsonNode? element in array)
        {
            if (element is JsonObject obj)
                items.Add(ItemConverter(obj));
        }

        _Items = items;
    }

    /// <summary>Appends <paramref name="item"/> to the root array and its model to <see cref="Items"/>.</summary>
    public virtual void Add(JsonObject item)
    {
        if (_Items is null)
            LoadItems();
        if (_Items is null || RootKey is null || _Record?[RootKey] is not JsonArray array)
            return;
        array.Add(item);
        _Items.Add(ItemConverter(item));
    }

    /// <summary>
    /// Removes the model and its own object from the root array. The object is found by identity,
    /// not by position: the array may hold elements that never became models.
    /// </summary>
    public virtual void Remove(TItem item)
    {
        if (_Items is null)
            LoadItems();
        if (_Items is null || RootKey is null || item is null || _Record?[RootKey] is not JsonArray array)
            return;
        int index = _Items.IndexOf(item);
        if (index < 0)
            return;
        _Items.RemoveAt(index);
        JsonObject? raw = item.GetRaw();
        for (int i = 0; i < array.Count; i++)
        {
            if (ReferenceEquals(array[i], raw))
            {
                array.RemoveAt(i);
                break;
            }
        }
    }

    /// <summary>Persists the configuration.</summary>
    public abstract void Save();
}
