using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tests;

/// <summary>Records its lifecycle calls as "name:Call" into the trace of its engine (each test has its own).</summary>
public sealed class Probe : Component
{
    public static List<string> Trace => Hosting.EngineInstance.Current.Local<Calls>().Lines;

    public string Label = "probe";

    /// <summary>Runs in Update, once per frame, so a test can act from inside the loop.</summary>
    public Action<Probe>? OnUpdate;

    public readonly List<Collider> TriggerEntries = new();

    protected internal override void Awake() => Trace.Add($"{Label}:Awake");

    protected internal override void OnEnable() => Trace.Add($"{Label}:OnEnable");

    protected internal override void OnDisable() => Trace.Add($"{Label}:OnDisable");

    protected internal override void Start() => Trace.Add($"{Label}:Start");

    protected internal override void Update()
    {
        Trace.Add($"{Label}:Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDestroy() => Trace.Add($"{Label}:OnDestroy");

    protected internal override void OnTriggerEnter(Collider other)
    {
        TriggerEntries.Add(other);
        Trace.Add($"{Label}:Enter:{other.Name}");
    }

    /// <summary>The trace of one engine.</summary>
    private sealed class Calls
    {
        public readonly List<string> Lines = new();
    }
}
