using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object. Once per frame, after every Update, each
/// layer advances its state by game time × state speed × <see cref="Speed"/>, fires the clip events
/// passed, takes at most one transition, and writes the current state's pose. Triggers stay set
/// until a transition that tests them is taken. Unknown parameters and states are logged once each
/// and otherwise ignored.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    private AnimatorController? _controller;
    private RuntimeState? _state;

    /// <summary>The controller; changing it starts over from its defaults.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
                return;
            _controller = value;
            S.Initialized = false;
        }
    }

    /// <summary>Multiplies every layer's playback speed.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => _controller?.Layers.Count ?? 0;

    /// <summary>Our own 32-bit FNV-1a over the UTF-8 bytes: the same hash on every machine and run.</summary>
    public static int StringToHash(string name)
    {
        uint hash = 2166136261u;
        if (name is null)
            return unchecked((int)hash);
        Span<byte> utf8 = stackalloc byte[4];
        foreach (System.Text.Rune rune in name.EnumerateRunes())
        {
            int count = rune.EncodeToUtf8(utf8);
            for (int i = 0; i < count; i++)
            {
                hash ^= utf8[i];
                hash *= 16777619u;
            }
        }

        return unchecked((int)hash);
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int hash, bool value) => SetBool(hash, value, null);

    public bool GetBool(string name) => GetBool(StringToHash(name), name);

    public bool GetBool(int hash) => GetBool(hash, null);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int hash, float value) => SetFloat(hash, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int hash) => GetFloat(hash, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);

    public void SetInteger(int hash, int value) => SetInteger(hash, value, null);

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);

    public int GetInteger(int hash) => GetInteger(hash, null);

    public void SetTrigger(string name) => SetTriggerState(StringToHash(name), true, name);

    public void SetTrigger(int hash) => SetTriggerState(hash, true, null);

    public void ResetTrigger(string name) => SetTriggerState(StringToHash(name), false, name);

    public void ResetTrigger(int hash) => SetTriggerState(hash, false, null);

    /// <summary>Whether the controller has a parameter of this name hash.</summary>
    public bool HasParameter(int hash) => _controller is not null && _controller.IndexOfParameter(hash) >= 0;

    /// <summary>Switches <paramref name="layer"/> to the state at once and plays it from <paramref name="normalizedTime"/> (0 = its start, also when it is the current state).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f) => Play(stateNameHash, layer, normalizedTime, null);

    public bool HasState(int layer, int stateNameHash) =>
        _controller is not null && layer >= 0 && layer < _controller.Layers.Count && _controller.Layers[layer].FindState(stateNameHash) is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!EnsureLayer(layer))
            return default;
        return InfoOf(S.Layers[layer]);
    }

    /// <summary>The clip playing on <paramref name="layer"/>, or an empty array.</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        if (!EnsureLayer(layer) || S.Layers[layer].Player.Clip is not { } clip)
            return Array.Empty<AnimatorClipInfo>();
        return new[] { new AnimatorClipInfo(clip, 1f) };
    }

    /// <summary>Length in seconds of the clip playing on <paramref name="layer"/>; 0 when none plays.</summary>
    public float GetCurrentClipLength(int layer) =>
        EnsureLayer(layer) && S.Layers[layer].Player.Clip is { } clip ? clip.Length : 0f;

    /// <summary>Forgets which transforms the clips drive, after children were added or renamed.</summary>
    public void Rebind()
    {
        foreach (LayerRuntime layer in S.Layers)
            layer.Player.ForgetBindings();
    }

    void IAnimated.Advance(float deltaTime, bool pose)
    {
        if (_controller is null || IsDestroyed)
            return;
        EnsureInitialized();
        for (int i = 0; i < S.Layers.Length && S.Initialized; i++)
            StepLayer(i, deltaTime, pose);
    }

    protected internal override void OnEnable() => AnimationSystem.Add(this);

    protected internal override void OnDisable() => AnimationSystem.Remove(this);

    private void StepLayer(int index, float deltaTime, bool pose)
    {
        LayerRuntime layer = S.Layers[index];
        if (layer.State is null)
            return;
        AnimatorState state = layer.State;
        if (layer.EnterPending)
        {
            // The default state was current from the start; its behaviours hear of it on the first frame.
            layer.EnterPending = false;
            CallBehaviours(state, index, static (b, a, info, i) => b.OnStateEnter(a, info, i));
            if (!S.Initialized || IsDestroyed || !ReferenceEquals(layer.State, state))
                return;
        }

        float speed = state.Speed * Speed;
        if (state.SpeedParameter is { } multiplier)
            speed *= GetFloat(StringToHash(multiplier), multiplier);
        layer.Player.Advance(Math.Max(0f, speed) * deltaTime, SceneObject, S.WarnedEvents);
        if (!S.Initialized || IsDestroyed || !ReferenceEquals(layer.State, state))
            return;

        CallBehaviours(state, index, static (b, a, info, i) => b.OnStateUpdate(a, info, i));
        if (!S.Initialized || !ReferenceEquals(layer.State, state))
            return;

        AnimatorStateTransition? transition = FindTransition(index, state);
        if (transition is not null)
        {
            ConsumeTriggers(transition);
            Exit(index);
            Enter(index, transition.Destination, 0.0);
        }

        if (pose && S.Initialized && layer.State is not null)
            layer.Player.ApplyPose(SceneObject);
    }

    private AnimatorStateTransition? FindTransition(int index, AnimatorState state)
    {
        AnimatorControllerLayer layer = _controller!.Layers[index];
        // Index loops: these lists are seen through interfaces, whose enumerators would allocate every frame.
        IReadOnlyList<AnimatorStateTransition> any = layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorStateTransition t = any[i];
            if ((t.CanTransitionToSelf || t.Destination != state) && Holds(t, index))
                return t;
        }

        IReadOnlyList<AnimatorStateTransition> own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            AnimatorStateTransition t = own[i];
            if (Holds(t, index))
                return t;
        }

        return null;
    }

    private bool Holds(AnimatorStateTransition t, int layer)
    {
        if (t.Conditions.Count == 0 && !t.HasExitTime)
            return false;
        if (t.HasExitTime && S.Layers[layer].Player.NormalizedTime < t.ExitTime)
            return false;
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            AnimatorCondition c = t.Conditions[i];
            int index = _controller!.IndexOfParameter(c.ParameterHash);
            if (index < 0)
            {
                WarnOnce(c.ParameterHash, $"Animator on {Name}: the transition to {t.Destination.Name} tests the unknown parameter {c.Parameter}.");
                return false;
            }

            if (!Test(c, _controller.Parameters[index].Type, S.Values[index]))
                return false;
        }

        return true;
    }

    private static bool Test(AnimatorCondition c, AnimatorControllerParameterType type, ParameterValue v)
    {
        float number = type == AnimatorControllerParameterType.Int ? v.Int : v.Float;
        return c.Mode switch
        {
            AnimatorConditionMode.If => v.Bool,
            AnimatorConditionMode.IfNot => !v.Bool,
            AnimatorConditionMode.Greater => number > c.Threshold,
            AnimatorConditionMode.Less => number < c.Threshold,
            AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Int ? v.Int == (int)MathF.Round(c.Threshold) : number == c.Threshold,
            AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int ? v.Int != (int)MathF.Round(c.Threshold) : number != c.Threshold,
            _ => false,
        };
    }

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            int index = _controller!.IndexOfParameter(t.Conditions[i].ParameterHash);
            if (index >= 0 && _controller.Parameters[index].Type == AnimatorControllerParameterType.Trigger)
                S.Values[index].Bool = false;
        }
    }

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!EnsureLayer(layer))
        {
            Log.Warning($"Animator on {Name}: no layer {layer} to play {name ?? hash.ToString()} on.", SceneObject);
            return;
        }

        AnimatorState? state = _controller!.Layers[layer].FindState(hash);
        if (state is null)
        {
            WarnOnce(hash, $"Animator on {Name}: layer {layer} has no state {name ?? hash.ToString()}.");
            return;
        }

        float length = state.Clip?.Length ?? 0f;
        Exit(layer);
        Enter(layer, state, Math.Max(0f, normalizedTime) * length);
    }

    private void Enter(int layer, AnimatorState state, double time)
    {
        LayerRuntime runtime = S.Layers[layer];
        runtime.State = state;
        runtime.EnterPending = false;
        runtime.Player.Start(state.Clip, time);
        CallBehaviours(state, layer, static (b, a, info, i) => b.OnStateEnter(a, info, i));
    }

    private void Exit(int layer)
    {
        LayerRuntime runtime = S.Layers[layer];
        if (runtime.State is not { } state || runtime.EnterPending)
            return;
        CallBehaviours(state, layer, static (b, a, info, i) => b.OnStateExit(a, info, i));
    }

    private void CallBehaviours(AnimatorState state, int layer, Action<StateMachineBehaviour, Animator, AnimatorStateInfo, int> call)
    {
        if (state.Behaviours.Count == 0)
            return;
        AnimatorStateInfo info = InfoOf(S.Layers[layer]);
        for (int i = 0; i < state.Behaviours.Count; i++)
        {
            try
            {
                call(state.Behaviours[i], this, info, layer);
            }
            catch (Exception e) when (Runtime.CatchComponentExceptions)
            {
                Log.Error($"{state.Behaviours[i].GetType().Name} on state {state.Name} failed: {e}", IsDestroyed ? null : SceneObject);
            }
        }
    }

    private static AnimatorStateInfo InfoOf(LayerRuntime layer)
    {
        if (layer.State is not { } state)
            return default;
        AnimationClip? clip = layer.Player.Clip;
        return new AnimatorStateInfo(state.NameHash, state.Name, (float)layer.Player.NormalizedTime, clip?.Length ?? 0f, clip?.Loop ?? false, state.Speed);
    }

    private bool EnsureLayer(int layer)
    {
        if (_controller is null)
            return false;
        EnsureInitialized();
        return layer >= 0 && layer < S.Layers.Length;
    }

    private void EnsureInitialized()
    {
        if (S.Initialized || _controller is null)
            return;
        S.Initialized = true;
        IReadOnlyList<AnimatorControllerParameter> parameters = _controller.Parameters;
        S.Fit(_controller);
        for (int i = 0; i < parameters.Count; i++)
            S.Values[i] = new ParameterValue { Float = parameters[i].DefaultFloat, Int = parameters[i].DefaultInt, Bool = parameters[i].DefaultBool };
        for (int i = 0; i < S.Layers.Length; i++)
        {
            LayerRuntime runtime = S.Layers[i];
            runtime.State = _controller.Layers[i].DefaultState;
            runtime.EnterPending = runtime.State is not null;
            runtime.Player.Start(runtime.State?.Clip);
        }

        // Every state's clip is bound and its events' receivers made now, while the animator
        // wakes, rather than at its state's first entry, which comes in the middle of a run (the
        // first jump, the first hit).
        if (Hosting.EngineInstance.Current.Presents)
            S.Prepare(_controller, SceneObject);
    }

    /// <summary>
    /// A copy made ahead for a pool leaves a runtime for its controller, its arrays made and its
    /// clips prepared: its first time out (a missile's launch, a patrol's march) then takes that
    /// one instead of making its own in the middle of a run.
    /// </summary>
    internal override void PrepareForPool()
    {
        if (_controller is null)
            return;
        var state = new RuntimeState();
        state.Fit(_controller);
        if (Hosting.EngineInstance.Current.Presents)
            state.Prepare(_controller, SceneObject);
        SparesOf(_controller).Push(state);
    }

    private int Find(int hash, string? name, AnimatorControllerParameterType expected)
    {
        if (_controller is null)
        {
            WarnOnce(0, $"Animator on {Name} has no controller.");
            return -1;
        }

        EnsureInitialized();
        if (S.Values.Length != _controller.Parameters.Count)
        {
            // Parameters were added to the controller after this animator started: keep the old values and default the new.
            int old = S.Values.Length;
            Array.Resize(ref S.Values, _controller.Parameters.Count);
            for (int i = old; i < S.Values.Length; i++)
            {
                AnimatorControllerParameter p = _controller.Parameters[i];
                S.Values[i] = new ParameterValue { Float = p.DefaultFloat, Int = p.DefaultInt, Bool = p.DefaultBool };
            }
        }

        int index = _controller.IndexOfParameter(hash);
        if (index < 0)
        {
            WarnOnce(hash, $"Animator on {Name}: parameter {name ?? hash.ToString()} does not exist.");
            return -1;
        }

        AnimatorControllerParameterType actual = _controller.Parameters[index].Type;
        bool compatible = actual == expected
            || (expected == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger)
            || (expected == AnimatorControllerParameterType.Trigger && actual == AnimatorControllerParameterType.Bool);
        if (!compatible)
        {
            WarnOnce(hash ^ (int)expected, $"Animator on {Name}: parameter {name ?? hash.ToString()} is a {actual}, not a {expected}.");
            return -1;
        }

        return index;
    }

    private void SetBool(int hash, bool value, string? name)
    {
        int i = Find(hash, name, AnimatorControllerParameterType.Bool);
        if (i >= 0)
            S.Values[i].Bool = value;
    }

    private bool GetBool(int hash, string? name)
    {
        int i = Find(hash, name, AnimatorControllerParameterType.Bool);
        return i >= 0 && S.Values[i].Bool;
    }

    private void SetFloat(int hash, float value, string? name)
    {
        int i = Find(hash, name, AnimatorControllerParameterType.Float);
        if (i >= 0)
            S.Values[i].Float = value;
    }

    private float GetFloat(int hash, string? name)
    {
        int i = Find(hash, name, AnimatorControllerParameterType.Float);
        return i >= 0 ? S.Values[i].Float : 0f;
    }

    private void SetInteger(int hash, int value, string? name)
    {
        int i = Find(hash, name, AnimatorControllerParameterType.Int);
        if (i >= 0)
            S.Values[i].Int = value;
    }

    private int GetInteger(int hash, string? name)
    {
        int i = Find(hash, name, AnimatorControllerParameterType.Int);
        return i >= 0 ? S.Values[i].Int : 0;
    }

    private void SetTriggerState(int hash, bool value, string? name)
    {
        int i = Find(hash, name, AnimatorControllerParameterType.Trigger);
        if (i >= 0)
            S.Values[i].Bool = value;
    }

    private void WarnOnce(int key, string message)
    {
        if (S.WarnedNames.Add(key))
            Log.Warning(message, IsDestroyed ? null : SceneObject);
    }

    /// <summary>
    /// Parameter values and layer states, made on first use. A plain copy of the object shares the
    /// original's instance; it is recognised by its owner and replaced, so a copy starts from the defaults.
    /// </summary>
    private RuntimeState S => _state is { } state && ReferenceEquals(state.Owner, this) ? state : _state = RuntimeState.For(this);

    /// <summary>Gives the runtime back for another animator of its controller: obstacles come and go all run long, each with one.</summary>
    protected internal override void OnDestroy()
    {
        if (_state is { } state && ReferenceEquals(state.Owner, this))
        {
            SparesOf(_controller).Push(state);
            state.Owner = null;
        }

        _state = null;
    }

    /// <summary>Runtimes given back, by controller: taking one shaped for the same controller makes nothing.</summary>
    private static Stack<RuntimeState> SparesOf(AnimatorController? controller) => SparesByKind<AnimatorController, RuntimeState>.Current.Of(controller);

    private sealed class RuntimeState
    {
        public Animator? Owner;
        public readonly HashSet<string> WarnedEvents = new();
        public readonly HashSet<int> WarnedNames = new();
        public ParameterValue[] Values = Array.Empty<ParameterValue>();
        public LayerRuntime[] Layers = Array.Empty<LayerRuntime>();
        public bool Initialized;

        /// <summary>A runtime as new for <paramref name="owner"/>: one given back for its controller, emptied, or a new one.</summary>
        public static RuntimeState For(Animator owner)
        {
            Stack<RuntimeState> spares = SparesOf(owner._controller);
            RuntimeState state = spares.Count > 0 ? spares.Pop() : new RuntimeState();
            state.Owner = owner;
            state.WarnedEvents.Clear();
            state.WarnedNames.Clear();
            state.Initialized = false;
            return state;
        }

        /// <summary>Arrays of <paramref name="controller"/>'s sizes; those of a runtime used before are kept when they fit.</summary>
        public void Fit(AnimatorController controller)
        {
            if (Values.Length != controller.Parameters.Count)
                Values = new ParameterValue[controller.Parameters.Count];
            if (Layers.Length != controller.Layers.Count)
            {
                Layers = new LayerRuntime[controller.Layers.Count];
                PreparedFor = null;
            }
            for (int i = 0; i < Layers.Length; i++)
                Layers[i] ??= new LayerRuntime();
        }

        /// <summary>The controller this runtime's clips were last prepared for: one used again by a copy of the same kind is ready.</summary>
        public AnimatorController? PreparedFor;

        /// <summary>Binds every state's clip and makes its events' receivers among <paramref name="target"/>'s components.</summary>
        public void Prepare(AnimatorController controller, SceneObject target)
        {
            if (ReferenceEquals(PreparedFor, controller))
                return;
            PreparedFor = controller;
            for (int i = 0; i < Layers.Length; i++)
            {
                IReadOnlyList<AnimatorState> states = controller.Layers[i].States;
                for (int j = 0; j < states.Count; j++)
                {
                    if (states[j].Clip is not { } clip)
                        continue;
                    Layers[i].Player.Prepare(clip);
                    AnimationEventDispatcher.Prepare(target, clip);
                }
            }
        }
    }

    private struct ParameterValue
    {
        public float Float;
        public int Int;
        public bool Bool;
    }

    private sealed class LayerRuntime
    {
        public AnimatorState? State;
        public bool EnterPending;
        public readonly ClipPlayer Player = new();
    }
}
