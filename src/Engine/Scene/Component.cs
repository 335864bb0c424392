using System.Collections;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Tasks;

namespace KelvoChase.Engine.Scene;

/// <summary>
/// Base of every behaviour attached to a scene object. The engine calls, in order:
/// Awake when the component first becomes part of an active hierarchy, OnEnable/OnDisable as
/// it becomes live or stops being live, Start before its first Update, Update once per frame,
/// FixedUpdate at 50 Hz, and OnDestroy at the end of the frame in which it was destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>Switches the component on or off; off stops its updates (its frame tasks keep running).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            _sceneObject?.RefreshComponent(this);
        }
    }

    /// <summary>True while the component is enabled on an object that is active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => IsLive;

    public bool IsDestroyed { get; internal set; }

    internal bool IsLive { get; set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool Registered { get; set; }

    internal int RunningTasks { get; set; }

    internal UpdateKinds Kinds { get; set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal Component CloneForCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
        copy.IsLive = false;
        copy.Awoken = false;
        copy.Started = false;
        copy.Registered = false;
        copy.IsDestroyed = false;
        copy.RunningTasks = 0;
        return copy;
    }

    /// <summary>Puts a torn-down copy back to what <see cref="CloneForCopy"/> makes of <paramref name="template"/>, keeping its owner.</summary>
    internal void ResetForReuse(Component template)
    {
        _enabled = template._enabled;
        IsLive = false;
        Awoken = false;
        Started = false;
        Registered = false;
        IsDestroyed = false;
        RunningTasks = 0;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a frame task on this component. Its first step runs now, up to its first wait;
    /// it stops when this component's object is disabled or destroyed, or through the handle.
    /// </summary>
    public FrameTask StartTask(IEnumerator routine) => FrameTaskScheduler.Start(this, routine);

    /// <summary>
    /// <see cref="StartTask"/> for a routine started per event all the time: the handle is used
    /// again for a later routine once this one has ended, so it makes no garbage. Keep the
    /// handle only with its <see cref="FrameTask.Generation"/> and ask <see cref="FrameTask.HasEnded"/>.
    /// </summary>
    public FrameTask StartRecycledTask(IEnumerator routine) => FrameTaskScheduler.Start(this, routine, recycled: true);

    public void StopTask(FrameTask? task) => task?.Stop();

    public void StopAllTasks() => FrameTaskScheduler.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Once for each copy a pool makes ahead of its use, before it ever joins the world: what the
    /// copy's first time out would otherwise make in the middle of a run can be made now.
    /// </summary>
    internal virtual void PrepareForPool()
    {
    }

    /// <summary>A trigger collider began to overlap one of this object's colliders.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
