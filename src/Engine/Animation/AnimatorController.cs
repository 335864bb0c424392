/*
 * Holds the authored side of a state machine, built through the Add methods and then read by
 * animators. An Animator turns a name hash into a position with IndexOfParameter and uses it both
 * in Parameters and in its own value array. Parameters and layers are only appended, so a position
 * once handed out stays valid.
 */
namespace KelvoChase.Engine.Animation;

/// <summary>
/// A state-machine asset shared by every <see cref="Animator"/> that uses it: layers of states
/// and transitions, and the parameters with their defaults. Animators keep their own parameter
/// values and current states.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerLayer> _layers = new();
    private readonly List<AnimatorControllerParameter> _parameters = new();
    /// <summary>
    /// Name hash to position in _parameters, kept in step by AddParameter: with two parameters
    /// present, the next gets index 2.
    /// </summary>
    private readonly Dictionary<int, int> _parameterIndex = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    public AnimatorControllerLayer AddLayer(string name = "Base Layer")
    {
        // An animator sizes its layer array when it initializes, so a layer added later is not
        // stepped until it initializes again.
        var layer = new AnimatorControllerLayer(name);
        _layers.Add(layer);
        return layer;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        int hash = Animator.StringToHash(name);
        // Checked by hash, so two different names with colliding hashes are refused too.
        if (_parameterIndex.ContainsKey(hash))
            throw new ArgumentException($"The controller {Name} already has a parameter {name}.", nameof(name));
        var parameter = new AnimatorControllerParameter(name, type);
        _parameterIndex[hash] = _parameters.Count;
        _parameters.Add(parameter);
        return parameter;
    }

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false)
    {
        AnimatorControllerParameter p = AddParameter(name, AnimatorControllerParameterType.Bool);
        // Animators copy defaults when they initialize; a later change leaves values already
        // copied alone.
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
    public int IndexOfParameter(int nameHash) => _parameterIndex.TryGetValue(nameHash, out int index) ? index : -1;
}
