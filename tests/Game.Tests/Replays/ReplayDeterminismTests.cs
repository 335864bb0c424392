/*
 * Plays whole runs through the real game and checks that the replay each one leaves behind leads
 * to the same outcome when ridden again. A Plan describes the run, and Ride sets it up in the
 * menu, steps the game frame by frame, performs the planned acts and returns the kept replay.
 * ReplayCheck.Ride then plays that replay and compares the outcome it reaches with the recorded
 * one. Other tests take a replay in mid-run, check one replay concurrently, or alter a replay and
 * expect a refusal. Some tests pick plans by index, so the order of the plan table matters.
 */
using KelvoChase.Engine.Input;
using KelvoChase.Game.App;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Replays;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Tests.App;
using KelvoChase.Tests.Shared;
using Xunit.Abstractions;

namespace KelvoChase.Game.Tests.Replays;

/// <summary>
/// Runs ridden as a player rides them (the autopilot's swipes, clicks between frames, the pause
/// key inside a frame, the continue pop-up's choices, a carried power-up, each rule), and then
/// re-played headless in an engine of their own: each must end exactly as it did.
/// </summary>
public sealed class ReplayDeterminismTests(ITestOutputHelper output)
{
    public enum Act { PAUSE_CLICK, RESUME_CLICK, ESCAPE_KEY, USE_CARRIED, PAY_TO_CONTINUE, GIVE_UP, QUIT }

    /// <summary>One ridden run: its road, rule, loadout, whether the autopilot rides, and what the player does at which frame of the run (the pop-up's choices when it is open).</summary>
    public sealed record Plan(string name, int seed, Func<Modifier> rule, Consumable.ConsumableType carried, bool autopilot, (int frame, Act act)[] acts, Act[] popupChoices)
    {
        /// <summary>
        /// Keeps test names and output short, where the record's own ToString would print every
        /// property.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// The rule is a factory, so each ride gets a Modifier of its own although the plans are static
    /// and some are ridden by several tests. Tests use index 0 for a steered run and index 1 for
    /// the run that meets the continue pop-up, so new plans belong at the end.
    /// </summary>
    private static readonly Plan[] s_Plans =
    [
        new Plan("classic, autopilot to the end", 7, static () => new Modifier(), Consumable.ConsumableType.NONE, true, [], []),
        new Plan("no moves, paid continue, then given up", 11, static () => new Modifier(), Consumable.ConsumableType.NONE, false, [], [Act.PAY_TO_CONTINUE, Act.GIVE_UP]),
        new Plan("pauses by click and by key, quit from the pause menu", 3, static () => new Modifier(), Consumable.ConsumableType.NONE, true,
            [(200, Act.PAUSE_CLICK), (260, Act.RESUME_CLICK), (500, Act.ESCAPE_KEY), (530, Act.ESCAPE_KEY), (900, Act.PAUSE_CLICK), (901, Act.QUIT)], []),
        new Plan("carried magnet used mid-run", 21, static () => new Modifier(), Consumable.ConsumableType.COIN_MAG, true, [(400, Act.USE_CARRIED)], []),
        new Plan("extra life carried in, one-life rule", 5, static () => new SingleLifeRun(), Consumable.ConsumableType.EXTRALIFE, true, [(100, Act.USE_CARRIED)], []),
        new Plan("sprint 1000 m", 9, static () => new LimitedLengthRun(Challenge.k_SprintDistance), Consumable.ConsumableType.NONE, true, [], []),
        new Plan("weekly road", 0, static () => new SeededRun(42), Consumable.ConsumableType.NONE, true, [], []),
    ];

    public static TheoryData<Plan> Plans => new(s_Plans);

    [Theory]
    [MemberData(nameof(Plans))]
    public void A_ridden_run_re_plays_to_exactly_its_outcome(Plan plan)
    {
        Replay replay = Ride(plan);
        output.WriteLine($"{plan}: {replay.inputs.Count} inputs, {replay.outcome}");
        // Without this check a run that ended before a planned act would still pass, having tested
        // nothing of it. Clicks and the Escape key are both recorded as PAUSE, so the key press
        // must also be marked as made inside a frame.
        foreach (Act act in plan.acts.Select(a => a.act).Concat(plan.popupChoices))
            Assert.Contains(replay.inputs, e => e.input == Recorded(act) && (act != Act.ESCAPE_KEY || e.inFrame));

        ReplayVerdict verdict = ReplayCheck.Ride(replay, TimeSpan.FromMinutes(5));
        Assert.True(verdict.verified, $"{verdict.message}: {verdict.reproduced} against {replay.outcome}");
    }

    [Fact]
    public void The_replay_sent_as_the_pop_up_opens_re_plays_to_that_moment()
    {
        Replay? atPopup = null;
        // The callback runs on every frame the pop-up is open, and ??= keeps only the first
        // snapshot. The ride then goes on through the paid continue, which is why the whole run
        // must have more steps.
        Replay whole = Ride(s_Plans[1], game => atPopup ??= game.Game.SnapshotReplay());
        Assert.NotNull(atPopup);
        Assert.True(atPopup.outcome.steps < whole.outcome.steps);

        ReplayVerdict verdict = ReplayCheck.Ride(atPopup, TimeSpan.FromMinutes(5));
        Assert.True(verdict.verified, $"{verdict.message}: {verdict.reproduced} against {atPopup.outcome}");
        // A single extra point has to be refused, so the outcome is compared exactly, with no
        // tolerance.
        ReplayVerdict better = ReplayCheck.Ride(atPopup with { outcome = atPopup.outcome with { score = atPopup.outcome.score + 1 } }, TimeSpan.FromMinutes(5));
        Assert.False(better.verified);
    }

    [Fact]
    public void One_replay_checked_twice_and_in_two_engines_at_once_gives_one_answer()
    {
        Replay replay = Ride(s_Plans[1]);
        ReplayVerdict first = ReplayCheck.Ride(replay, TimeSpan.FromMinutes(5));
        ReplayVerdict[] together = new ReplayVerdict[2];
        // Each ride writes only its own array slot, so the two need no lock. They overlap in time
        // to show up any state shared between engines.
        Parallel.For(0, 2, i => together[i] = ReplayCheck.Ride(replay, TimeSpan.FromMinutes(5)));

        Assert.True(first.verified, first.message);
        Assert.All(together, v => Assert.Equal(first.reproduced, v.reproduced));
    }

    [Fact]
    public void A_replay_whose_inputs_or_outcome_were_changed_is_not_reproduced()
    {
        Replay replay = Ride(s_Plans[0]);
        Replay betterScore = replay with { outcome = replay.outcome with { score = replay.outcome.score + 500 } };
        // Turns every LEFT into RIGHT. This relies on the autopilot having swiped left at least
        // once in plan 0; otherwise the copy would equal the true replay and be verified.
        Replay otherMoves = replay with { inputs = replay.inputs.Select(e => e.input == RunInput.LEFT ? e with { input = RunInput.RIGHT } : e).ToArray() };
        Replay otherSeed = replay with { seed = replay.seed + 1 };

        foreach (Replay forged in new[] { betterScore, otherMoves, otherSeed })
        {
            ReplayVerdict verdict = ReplayCheck.Ride(forged, TimeSpan.FromMinutes(5));
            Assert.False(verdict.verified, $"a forged replay was verified: {verdict.reproduced}");
        }
    }

    /// <summary>The autopilot rides well; a run still going after this many frames (four times as many unsteered) is quit from the pause menu.</summary>
    private const int k_LongestRide = 60 * 45;

    /// <summary>Rides <paramref name="plan"/> in a session of its own and gives back the replay the game kept.</summary>
    private static Replay Ride(Plan plan, Action<GameFixture>? atPopup = null)
    {
        using var game = new GameFixture(settings: GameFixture.NoAds);
        PlayerData data = PlayerData.instance;
        // Enough premium for the plan that pays to continue.
        data.SetBalance(premium: 30);
        if (plan.carried != Consumable.ConsumableType.NONE)
            data.Add(plan.carried);

        // Gives the menu up to 1800 frames to get ready. The rule, power-up and seed all have to
        // be set before StartGame, and the power-up must be in the inventory before it is
        // selected.
        Assert.True(game.Host.StepUntil(() => game.Scene.Loadout.isRunButtonReady, 60 * 30));
        game.Scene.Loadout.SetModifier(plan.rule());
        if (plan.carried != Consumable.ConsumableType.NONE)
            game.Scene.Loadout.SelectPowerup(plan.carried);
        game.Track.trackSeed = plan.seed;

        var autopilot = plan.autopilot ? new KelvoChase.Game.Runner.Autopilot(game.Track) : null;
        var inputs = KelvoChase.Engine.Hosting.Application.Services.Get<RunInputs>()!;
        game.Scene.Loadout.StartGame();

        // Throws on a repeated frame, so a plan can hold only one act per frame; that is why the
        // pause at 900 and the quit come one frame apart.
        var acts = plan.acts.ToDictionary(a => a.frame, a => a.act);
        int popupsAnswered = 0;
        int popupOpenFor = 0;
        // Ends when the game leaves the run state. The cap of 18,000 frames only stops a stuck
        // run, and lies above the 10,800 steps at which an unsteered run is quit.
        for (int frame = 0; frame < 60 * 300 && game.Manager.topState is GameState; frame++)
        {
            // The coming step is step + 1, so acts are applied just before the frame they are
            // planned for. The pause plan needs the step to keep counting while paused, as its
            // resume at 260 follows a pause at 200. A planned act takes precedence over the forced
            // quit.
            if (acts.TryGetValue(inputs.step + 1, out Act act))
                Do(game, act);
            else if (inputs.step + 1 == (plan.autopilot ? k_LongestRide : 4 * k_LongestRide) && !game.Game.isFinished)
                Do(game, Act.QUIT);
            // The state is tested again because the act above may have just quit the run. The
            // callback comes before any choice is made, so a snapshot holds the pop-up still
            // unanswered.
            if (game.Game.isPopupOpen && game.Manager.topState is GameState)
                atPopup?.Invoke(game);
            // Counts open frames and answers on the 60th, then starts again from zero for the next
            // pop-up. Choices are used in order, and once they run out a pop-up gets no answer
            // from here.
            if (game.Game.isPopupOpen && game.Manager.topState is GameState && popupsAnswered < plan.popupChoices.Length)
            {
                // A player reads the pop-up for a second before choosing.
                if (++popupOpenFor == 60)
                {
                    Do(game, plan.popupChoices[popupsAnswered++]);
                    popupOpenFor = 0;
                }
            }

            autopilot?.Drive();
            // Worked out before Step, which moves the step number on. With no act planned,
            // TryGetValue leaves the enum's first value, PAUSE_CLICK, so no key press is assumed.
            bool escape = act == Act.ESCAPE_KEY && acts.ContainsKey(inputs.step + 1);
            game.Host.Step();
            // The press was set by hand, so it is cleared by hand after one frame; left in place,
            // the next frame could read it as a second press.
            if (escape)
                KeyInput.ClearPresses();
        }

        // Tells a finished run from one that merely used up the frame cap.
        Assert.IsNotType<GameState>(game.Manager.topState);
        return game.Game.lastReplay ?? throw new Xunit.Sdk.XunitException("the run kept no replay");
    }

    /// <summary>
    /// The last arm stands for QUIT, but it would also take in a newly added act, so a new act
    /// needs an arm of its own.
    /// </summary>
    private static RunInput Recorded(Act act) => act switch
    {
        Act.PAUSE_CLICK or Act.ESCAPE_KEY => RunInput.PAUSE,
        Act.RESUME_CLICK => RunInput.RESUME,
        Act.USE_CARRIED => RunInput.USE_INVENTORY,
        Act.PAY_TO_CONTINUE => RunInput.PREMIUM_CONTINUE,
        Act.GIVE_UP => RunInput.GIVE_UP,
        _ => RunInput.QUIT,
    };

    /// <summary>
    /// Called between frames. Clicks act on the game at once, while the Escape key is only set here
    /// and takes effect during the next Step.
    /// </summary>
    private static void Do(GameFixture game, Act act)
    {
        switch (act)
        {
            case Act.PAUSE_CLICK:
                game.Game.Pause();
                break;
            case Act.RESUME_CLICK:
                game.Game.Resume();
                break;
            case Act.ESCAPE_KEY:
                // Read by the run state inside the coming frame.
                KeyInput.Set(GameKey.Escape, down: true, pressedThisFrame: true);
                break;
            case Act.USE_CARRIED:
                game.Game.UseCarried();
                break;
            case Act.PAY_TO_CONTINUE:
                game.Game.PremiumForLife();
                break;
            case Act.GIVE_UP:
                game.Game.GiveUp();
                break;
            case Act.QUIT:
                game.Game.QuitRun();
                break;
        }
    }
}
