/*
 * Pins down how GameManager moves between states on its stack and what it reports when the
 * application quits. Recording states write each Enter and Exit, with the neighbour they were
 * given, into the one list m_Calls, so a test can compare the exact order of calls. Make starts a
 * manager over the given states, and a test that cares only about later moves clears the list
 * after it. The session receives the recording analytics, which the quit test reads.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.App;

public sealed class StateStackTests : IDisposable
{
    private readonly List<string> m_Calls = new();
    private readonly RecordingAnalytics m_Analytics = new();
    private readonly TestSession m_Session;

    public StateStackTests() => m_Session = new TestSession(m_Analytics);

    public void Dispose() => m_Session.Dispose();

    /// <summary>
    /// The object stays inactive until the states are assigned, because activating it makes the
    /// manager enter its first state at once. The list therefore already holds that first Enter
    /// when this returns.
    /// </summary>
    private GameManager Make(params AState[] states)
    {
        var obj = new SceneObject("GameManager");
        obj.SetActive(false);
        GameManager manager = obj.AddComponent<GameManager>();
        manager.states = states;
        obj.SetActive(true);
        return manager;
    }

    private T State<T>(string name) where T : RecordingState, new()
    {
        T state = new SceneObject(name).AddComponent<T>();
        // Handing each state the same list is what puts the calls of different states in one
        // order.
        state.Init(name, m_Calls);
        return state;
    }

    [Fact]
    public void Start_up_enters_the_first_state_with_nothing_before_it()
    {
        RecordingState a = State<RecordingState>("A");
        GameManager manager = Make(a, State<RecordingState>("B"));
        Assert.Equal(new[] { "A.Enter(null)" }, m_Calls);
        Assert.Same(a, manager.topState);
    }

    [Fact]
    public void Switching_to_the_top_state_exits_and_enters_it_with_itself()
    {
        GameManager manager = Make(State<RecordingState>("A"));
        m_Calls.Clear();
        manager.SwitchState("A");
        // Exit is given the state to come and Enter the state just left; here both are A, and the
        // switch is not skipped.
        Assert.Equal(new[] { "A.Exit(A)", "A.Enter(A)" }, m_Calls);
    }

    [Fact]
    public void Unknown_names_log_and_change_nothing()
    {
        RecordingState a = State<RecordingState>("A");
        GameManager manager = Make(a);
        m_Calls.Clear();
        manager.SwitchState("Nowhere");
        manager.PushState("Nowhere");
        Assert.Empty(m_Calls);
        Assert.Same(a, manager.topState);
        Assert.True(Log.Contains(LogLevel.Error, "Can't find the state named Nowhere"));
    }

    [Fact]
    public void Popping_the_only_state_is_refused_and_popping_two_returns_to_the_lower()
    {
        GameManager manager = Make(State<RecordingState>("A"), State<RecordingState>("B"));
        manager.PopState();
        // The push that follows relies on A still being on the stack after the refusal.
        Assert.True(Log.Contains(LogLevel.Error, "Can't pop states, only one in stack."));

        manager.PushState("B");
        m_Calls.Clear();
        manager.PopState();
        // The stack was A, B. B leaves first and is told of A, then A is entered again and told of
        // B.
        Assert.Equal(new[] { "B.Exit(A)", "A.Enter(B)" }, m_Calls);
        Assert.Equal("A", manager.topState!.GetName());
    }

    [Fact]
    public void During_enter_the_top_state_is_still_the_previous_one()
    {
        RecordingState a = State<RecordingState>("A");
        RecordingState b = State<RecordingState>("B");
        GameManager manager = Make(a, b);
        // Runs inside B's Enter. The top changes only once Enter has returned, so code in an Enter
        // that reads topState sees the state being left.
        b.OnEnter = () => m_Calls.Add("top during enter: " + manager.topState!.GetName());
        manager.SwitchState("B");
        Assert.Contains("top during enter: A", m_Calls);
        Assert.Same(b, manager.topState);
    }

    [Theory]
    [InlineData(typeof(GameState), true)]
    [InlineData(typeof(TutorialState), false)]
    [InlineData(typeof(LoadoutState), false)]
    public void Quitting_reports_a_forced_exit_only_from_exactly_the_run_state(Type topType, bool forced)
    {
        var obj = new SceneObject("Top");
        obj.SetActive(false);
        // The type is known only at run time, so the generic method is closed over it by
        // reflection. GetMethod throws if the name has more than one public overload.
        var top = (AState)typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent))!.MakeGenericMethod(topType).Invoke(obj, null)!;
        GameManager manager = Make(State<RecordingState>("A"));
        // Writes the stack directly, so the state is on top without its Enter having run. The
        // field's name and list type are part of this test: renaming the field makes GetField
        // return null.
        typeof(GameManager).GetField("m_StateStack", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(manager, new List<AState> { top });

        Runtime.NotifyApplicationQuit();

        var ended = Assert.Single(m_Analytics.Events, e => e.Name == "user_end_session");
        Assert.Equal(forced, ended.Fields["force_exit"]);
        Assert.True(ended.Fields["timer"] is float);
    }

    internal class RecordingState : AState
    {
        private string m_Name = string.Empty;
        /// <summary>
        /// Holds calls made before Init, which then swaps in the shared list.
        /// </summary>
        private List<string> m_Log = new();

        public Action? OnEnter { get; set; }

        public void Init(string name, List<string> log)
        {
            m_Name = name;
            m_Log = log;
        }

        public override void Enter(AState? from)
        {
            m_Log.Add($"{m_Name}.Enter({from?.GetName() ?? "null"})");
            // Comes after the log line, so whatever the callback adds to the list follows the
            // Enter entry.
            OnEnter?.Invoke();
        }

        public override void Exit(AState to) => m_Log.Add($"{m_Name}.Exit({to.GetName()})");

        public override void Tick()
        {
        }

        public override string GetName() => m_Name;
    }
}
