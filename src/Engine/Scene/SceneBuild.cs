using System.Collections;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Tasks;

namespace KelvoChase.Engine.Scene;

/// <summary>A scene being built over several frames: its builder's steps, and the loads it will answer.</summary>
internal sealed class SceneBuild
{
    private readonly Func<GameScene, IEnumerator> _builder;
    private IEnumerator? _steps;

    public SceneBuild(string name, bool replaces, Func<GameScene, IEnumerator> builder, AsyncOperation operation)
    {
        Scene = new GameScene(name) { IsLoaded = false };
        Replaces = replaces;
        _builder = builder;
        Operations.Add(operation);
    }

    public GameScene Scene { get; }

    public string Name => Scene.Name;

    /// <summary>A load in place of the open scenes, rather than beside them.</summary>
    public bool Replaces { get; }

    /// <summary>Runs the next step (the first also calls the builder, so even its opening lines build into the scene); false once the last has run.</summary>
    public bool Step()
    {
        _steps ??= _builder(Scene);
        return _steps.MoveNext();
    }

    /// <summary>Lets the builder's own clean-up run, whether it finished or was given up.</summary>
    public void End() => (_steps as IDisposable)?.Dispose();

    /// <summary>The builder has run its last step: the next frame swaps the scene in.</summary>
    public bool Built { get; set; }

    /// <summary>The render settings the builder has set, applied when the scene is swapped in.</summary>
    public RenderSettingsChanges Look { get; } = new();

    /// <summary>Every request this build answers: the first, and the same load asked again meanwhile.</summary>
    public List<AsyncOperation> Operations { get; } = new();
}
