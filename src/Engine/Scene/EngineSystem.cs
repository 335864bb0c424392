namespace KelvoChase.Engine.Scene;

/// <summary>
/// A subsystem the frame loop calls at fixed points (physics, audio, animation). Systems are
/// added once by whoever owns them and survive <see cref="Runtime.Reset"/> unless they clear themselves.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>Once per fixed step, after the components' FixedUpdate.</summary>
    public virtual void FixedStep()
    {
    }

    /// <summary>Once per frame, after the components' Update and before the frame tasks.</summary>
    public virtual void AfterUpdate()
    {
    }

    /// <summary>Once per frame, after the frame tasks and before rendering.</summary>
    public virtual void AfterTasks()
    {
    }

    /// <summary>Once per frame after the end-of-frame tasks, before destroyed objects are removed.</summary>
    public virtual void EndOfFrame()
    {
    }

    /// <summary>An object is gone for good; drop any reference to it.</summary>
    public virtual void ObjectDestroyed(SceneObject obj)
    {
    }

    /// <summary>The engine is being reset (tests, a new headless run).</summary>
    public virtual void Reset()
    {
    }
}
