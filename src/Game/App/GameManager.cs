using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.App;

/// <summary>
/// Owns the stack of named states. Every transition of the game is a <see cref="SwitchState"/>;
/// the stack itself changes only after both Exit and Enter have returned, so during them
/// <see cref="topState"/> still answers the state that was on top before.
/// </summary>
public class GameManager : Component
{
    public static GameManager? instance => Application.Services.Get<GameManager>();

    public AState[] states = Array.Empty<AState>();

    public ConsumableDatabase? m_ConsumableDatabase;

    protected List<AState> m_StateStack = new();
    protected Dictionary<string, AState> m_StateDict = new(StringComparer.Ordinal);

    public AState? topState => m_StateStack.Count == 0 ? null : m_StateStack[^1];

    protected override void OnEnable()
    {
        PlayerData.Create();

        Application.Services.SetLive(this);

        m_ConsumableDatabase?.Load();

        m_StateDict.Clear();

        if (states.Length == 0)
            return;

        foreach (AState state in states)
        {
            string name = state.GetName();
            if (m_StateDict.ContainsKey(name))
            {
                Log.Error("Two states are registered under the name " + name + "; no state is entered.", SceneObject);
                m_StateDict.Clear();
                return;
            }

            state.manager = this;
            m_StateDict.Add(name, state);
        }

        m_StateStack.Clear();
        PushState(states[0].GetName());
    }

    protected override void Update()
    {
        if (m_StateStack.Count > 0)
            m_StateStack[^1].Tick();
    }

    protected override void OnApplicationQuit()
    {
        // A save written beside the game (a rank-up's) reaches the disk before the session ends.
        if (PlayerData.exists)
            PlayerData.instance.FinishSaves();
        if (m_StateDict.Count == 0)
            return;

        // Exactly the run state: a kind derived from it (the tutorial) is not a forced exit.
        bool forceExit = topState is not null && topState.GetType() == typeof(GameState);
        if (GameServices.IsStarted)
            GameServices.Current.ReportSessionEnd(forceExit);
    }

    public void SwitchState(string newState)
    {
        AState? state = FindState(newState);
        if (state is null)
        {
            Log.Error("Can't find the state named " + newState);
            return;
        }

        AState top = m_StateStack[^1];
        top.Exit(state);
        state.Enter(top);
        m_StateStack.RemoveAt(m_StateStack.Count - 1);
        m_StateStack.Add(state);
    }

    public AState? FindState(string stateName) => m_StateDict.TryGetValue(stateName, out AState? state) ? state : null;

    public void PopState()
    {
        if (m_StateStack.Count < 2)
        {
            Log.Error("Can't pop states, only one in stack.");
            return;
        }

        AState top = m_StateStack[^1];
        AState below = m_StateStack[^2];
        top.Exit(below);
        below.Enter(top);
        m_StateStack.RemoveAt(m_StateStack.Count - 1);
    }

    public void PushState(string name)
    {
        if (!m_StateDict.TryGetValue(name, out AState? state))
        {
            Log.Error("Can't find the state named " + name);
            return;
        }

        if (m_StateStack.Count > 0)
        {
            AState top = m_StateStack[^1];
            top.Exit(state);
            state.Enter(top);
        }
        else
        {
            state.Enter(null);
        }

        m_StateStack.Add(state);
    }
}
