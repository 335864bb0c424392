namespace KelvoChase.Engine.Animation;

/// <summary>
/// A state-machine asset shared by every <see cref="Animator"/> that uses it: layers of states
/// and transitions, and the parameters with their defaults. Animators keep their own parameter
/// values and current states.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerLayer> m_Layers = new();
    private readonly List<AnimatorControllerParameter> m_Parameters = new();
    private readonly Dictionary<int, int> m_ParameterIndex = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorControllerLayer> Layers => m_Layers;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => m_Parameters;

    public AnimatorControllerLayer AddLayer(string name = "Base Layer")
    {
        var layer = new AnimatorControllerLayer(name);
        m_Layers.Add(layer);
        return layer;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        int hash = Animator.StringToHash(name);
        if (m_ParameterIndex.ContainsKey(hash))
            throw new ArgumentException($"The controller {Name} already has a parameter {name}.", nameof(name));
        var parameter = new AnimatorControllerParameter(name, type);
        m_ParameterIndex[hash] = m_Parameters.Count;
        m_Parameters.Add(parameter);
        return parameter;
    }

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false)
    {
        AnimatorControllerParameter p = AddParameter(name, AnimatorControllerParameterType.Bool);
        p.DefaultBool = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f)
    {
        AnimatorControllerParameter p = AddParameter(name, AnimatorControllerParameterType.Float);
        p.DefaultFloat = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddInt(string name, int defaultValue = 0)
    {
        AnimatorControllerParameter p = AddParameter(name, AnimatorControllerParameterType.Int);
        p.DefaultInt = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    /// <summary>Index of the parameter with this name hash, or -1.</summary>
    public int IndexOfParameter(int nameHash) => m_ParameterIndex.TryGetValue(nameHash, out int index) ? index : -1;
}
