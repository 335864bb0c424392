/*
 * Plays a scripted game session frame by frame on a headless host and records its sound. For each
 * frame, Play lets Direct press whatever button is due, steps the host, renders that frame's audio
 * into its slice of the sample buffer, then has Measure look at the voices. Measure and the
 * voice-started handler fill per-second tallies that CloseSecond turns into a log line and clears.
 * Time comes from the frame counter, and the waits in Direct are measured against it. Result is
 * meant to be read after Play, since it packs up the totals as they stand.
 */
using System.Globalization;
using System.Text;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Audio;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.App;

// The session an audio render plays: what is pressed when, and what is measured after each frame.
public static partial class AudioRender
{
    private sealed class Session
    {
        private readonly AudioRenderOptions m_Options;
        private readonly float[] m_Samples;
        private readonly bool[] m_RunFrames;
        private readonly string[] m_FrameScreens;
        private readonly HeadlessHost m_Host = new(RunSimulation.k_FrameTime);
        private readonly List<string> m_Log = new();
        private readonly List<VoiceInfo> m_Voices = new();
        /// <summary>
        /// Clip name to number of starts in the current second. Ordinal sorting gives the log line
        /// a fixed order, whatever order the clips started in.
        /// </summary>
        private readonly SortedDictionary<string, int> m_Started = new(StringComparer.Ordinal);
        private Autopilot? m_Autopilot;
        /// <summary>
        /// True while the autopilot steers. The BeforeFrame callback reads it, so clearing it
        /// leaves the rider without input from the next step on.
        /// </summary>
        private bool m_Driving;
        /// <summary>
        /// Index of the frame being played; it also picks the slot written in the samples,
        /// run-frame and screen arrays.
        /// </summary>
        private int m_Frame;
        private int m_MaxLoops;
        private int m_SecondMaxLoops;
        private int m_SecondMaxVoices;
        private int m_ResultsFrames;
        private int m_ResultsWorldFrames;
        private int m_Runs;
        private bool m_RunLost;
        /// <summary>
        /// Session time when the results came up. Negative means not waiting, because 0 is a valid
        /// time; the other two "since" fields work the same way.
        /// </summary>
        private float m_ResultsSince = -1f;
        private bool m_StartPressed;
        private float m_LoadoutReadySince = -1f;
        private bool m_MainReady;
        /// <summary>
        /// Counts only frames in which the first run's track moves, so time spent paused or
        /// starting up does not bring the pause nearer.
        /// </summary>
        private int m_FirstRunMovingFrames;
        private float m_PausedSince = -1f;
        private bool m_PauseDone;

        /// <summary>
        /// The arrays are kept, not copied, and Play writes into them. Each needs room for the full
        /// frame count: one entry per frame, or k_SamplesPerFrame * 2 floats per frame for the
        /// samples.
        /// </summary>
        public Session(AudioRenderOptions options, float[] samples, bool[] runFrames, string[] frameScreens)
        {
            m_Options = options;
            m_Samples = samples;
            m_RunFrames = runFrames;
            m_FrameScreens = frameScreens;
        }

        private float Now => m_Frame * RunSimulation.k_FrameTime;

        /// <summary>The render was asked to stop before its end.</summary>
        public bool Stopped { get; private set; }

        public float SecondsPlayed => Now;

        public void Play(int totalFrames)
        {
            GameBoot.Initialize();
            SceneManager.LoadSceneNow(GameBoot.StartScene);
            AudioMixer.Main.VoiceStarted += OnVoiceStarted;
            m_Host.BeforeFrame = _ =>
            {
                if (m_Driving)
                    m_Autopilot?.Drive();
            };
            try
            {
                for (; m_Frame < totalFrames; m_Frame++)
                {
                    // Checked before anything of the frame is done, so m_Frame still equals the
                    // number of whole frames played when the loop breaks.
                    if (m_Options.StopRequested?.Invoke() == true)
                    {
                        Stopped = true;
                        break;
                    }

                    Direct();

                    // Before the frame: the frame's end hands the levels to the mixer's renderer.
                    Silence(m_Options.Mute);
                    m_Host.Step();
                    // Frame n fills the floats from n * k_SamplesPerFrame * 2 onwards, so
                    // consecutive frames join without gap or overlap.
                    AudioMixer.Main.Render(m_Samples.AsSpan(m_Frame * k_SamplesPerFrame * 2, k_SamplesPerFrame * 2));
                    Measure();
                }

                // Logs a last, partial second. With 90 frames, Measure closes second 0 after frame
                // 59 and this closes the other 30 as second 1; with 120, Measure has already
                // closed both.
                if (m_Frame % 60 != 0 && !Stopped)
                    CloseSecond();
            }
            finally
            {
                AudioMixer.Main.VoiceStarted -= OnVoiceStarted;
                m_Host.BeforeFrame = null;
                Runtime.NotifyApplicationQuit();
            }
        }

        public AudioRenderResult Result() =>
            new(m_Samples, m_Log, m_MaxLoops, m_ResultsFrames, m_ResultsWorldFrames, m_RunLost, m_Runs, m_RunFrames, k_SamplesPerFrame, m_FrameScreens);

        /// <summary>Presses what a player would press at this point of the session.</summary>
        private void Direct()
        {
            if (!m_StartPressed)
            {
                if (Now < k_TitleSeconds)
                    return;

                // A new player's first run would be the tutorial: the session rides a normal run, as the simulation does.
                SkipTutorial();
                if (Press(SceneManager.GetScene(GameBoot.StartScene), "Start Button"))
                    m_StartPressed = true;
                return;
            }

            // Both checks must pass before the main scene is used; until then the session just
            // lets frames go by.
            if (MainScene.Current is not { } scene || SceneManager.GetScene(MainScene.k_Name) is null)
                return;
            if (!m_MainReady)
                PrepareMain(scene);

            // A player who has not accepted the terms meets them over the loadout, and accepts them.
            if (scene.Terms is { isShown: true } terms)
            {
                terms.PressAccept();
                return;
            }

            switch (scene.Manager.topState)
            {
                case LoadoutState loadout when loadout.isRunButtonReady:
                    if (m_LoadoutReadySince < 0f)
                        m_LoadoutReadySince = Now;
                    if (Now - m_LoadoutReadySince >= k_LoadoutSeconds && loadout.runButton is { } run && EventSystem.SimulateClick(run))
                        StartedRun();
                    break;
                // Must stand before the moving case: while a pause is pending, only Resume may be
                // pressed. A press that fails is tried again next frame, as m_PausedSince stays
                // set.
                case GameState game when m_PausedSince >= 0f:
                    if (Now - m_PausedSince >= k_PauseSeconds && Press(SceneManager.GetScene(MainScene.k_Name), "Resume"))
                    {
                        m_PausedSince = -1f;
                        m_PauseDone = true;
                    }

                    break;
                case GameState game when scene.Track.isMoving:
                    if (m_Runs == 1)
                        m_FirstRunMovingFrames++;
                    // Only the first run is let go, so that it can be lost; a run started from the
                    // results is driven throughout. Letting go wins over pausing when both fall
                    // due in the same frame.
                    if (m_Driving && Now >= LetGoTime() && m_Runs == 1)
                        m_Driving = false;
                    else if (ShouldPause() && game.pauseButton is { } pause && EventSystem.SimulateClick(pause))
                        m_PausedSince = Now;
                    break;
                case GameOverState:
                    m_RunLost = true;
                    if (m_ResultsSince < 0f)
                        m_ResultsSince = Now;
                    if (Now - m_ResultsSince >= k_ResultsSeconds && Press(SceneManager.GetScene(MainScene.k_Name), "Run Again"))
                    {
                        m_ResultsSince = -1f;
                        StartedRun();
                    }

                    break;
            }
        }

        /// <summary>Once, in the first run, while the built-in player (if any) still rides.</summary>
        private bool ShouldPause() =>
            !m_PauseDone && m_Runs == 1 && m_FirstRunMovingFrames * RunSimulation.k_FrameTime >= k_PauseAfterSeconds
            && (m_Driving || m_Autopilot is null);

        /// <summary>
        /// The later of a fixed minimum and a share of the session length, so a short session still
        /// gets its minimum ride.
        /// </summary>
        private float LetGoTime() => Math.Max(k_TitleSeconds + k_LoadoutSeconds + k_MinRideSeconds, m_Options.Seconds * k_LetGoShare);

        private void PrepareMain(MainSceneRefs scene)
        {
            m_MainReady = true;
            if (m_Options.Seed is { } seed)
                scene.Track.trackSeed = seed;
            SkipTutorial();

            if (m_Options.Autopilot)
                m_Autopilot = new Autopilot(scene.Track);
        }

        /// <summary>
        /// Creates player data if there is none, then marks the tutorial done and saves. Later
        /// calls return early without saving again.
        /// </summary>
        private static void SkipTutorial()
        {
            if (!PlayerData.exists)
                PlayerData.Create();
            if (PlayerData.instance.tutorialDone)
                return;
            PlayerData.instance.tutorialDone = true;
            PlayerData.instance.Save();
        }

        private void StartedRun()
        {
            m_Runs++;
            m_Driving = m_Autopilot is not null;
        }

        /// <summary>
        /// Clicks the first interactable button with exactly this name. False means no such button
        /// or a click not taken, and callers simply try again on a later frame.
        /// </summary>
        private static bool Press(GameScene? scene, string buttonName)
        {
            if (scene is null)
                return false;
            foreach (SceneObject root in scene.RootObjects)
            {
                foreach (Button button in root.GetComponentsInChildren<Button>())
                {
                    if (button.SceneObject.Name == buttonName && button.IsInteractableNow)
                        return EventSystem.SimulateClick(button);
                }
            }

            return false;
        }

        /// <summary>
        /// Runs every frame, so a level the game sets during a step does not outlast it. Other bus
        /// values, or a group the mixer lacks, change nothing.
        /// </summary>
        private static void Silence(AudioRenderBus bus)
        {
            string? group = bus switch
            {
                AudioRenderBus.Music => AudioRouting.k_MusicGroup,
                AudioRenderBus.Effects => AudioRouting.k_SFXGroup,
                _ => null,
            };
            if (group is not null && AudioMixer.Main.FindGroup(group) is { } found)
                found.VolumeDb = AudioMixer.SilentDb;
        }

        private void OnVoiceStarted(AudioSource source, AudioClip clip)
        {
            // A name not seen this second leaves count at 0, so its first start stores 1.
            m_Started.TryGetValue(clip.Name, out int count);
            m_Started[clip.Name] = count + 1;
        }

        private void Measure()
        {
            AudioMixer.Main.CopyVoices(m_Voices);
            int loops = 0;
            int world = 0;
            int audible = 0;
            foreach (VoiceInfo v in m_Voices)
            {
                // Voices below the audible level count for nothing. Of five voices, one too quiet,
                // one non-spatial and three spatial with two looping, this gives audible 4, world
                // 3 and loops 2.
                if (v.Level < AudioMixer.AudibleLevel)
                    continue;
                audible++;
                if (!v.Spatial)
                    continue;
                world++;
                if (v.Looping)
                    loops++;
            }

            m_RunFrames[m_Frame] = MainScene.Current is { } scene && SceneManager.GetScene(MainScene.k_Name) is not null
                && scene.Manager.topState is GameState && scene.Track.isMoving;
            string screen = ScreenName();
            m_FrameScreens[m_Frame] = screen;
            m_MaxLoops = Math.Max(m_MaxLoops, loops);
            m_SecondMaxLoops = Math.Max(m_SecondMaxLoops, loops);
            m_SecondMaxVoices = Math.Max(m_SecondMaxVoices, audible);
            // Compares with the name the top state gives itself, so renaming that state would
            // leave both results counters at 0.
            if (screen == "GameOver")
            {
                m_ResultsFrames++;
                if (world > 0)
                    m_ResultsWorldFrames++;
            }

            if ((m_Frame + 1) % 60 == 0)
                CloseSecond();
        }

        /// <summary>
        /// The peaks and starts cover the whole second, but the screen name is the one showing as
        /// it closes.
        /// </summary>
        private void CloseSecond()
        {
            var line = new StringBuilder();
            line.Append(CultureInfo.InvariantCulture, $"{m_Frame / 60,4}s  {ScreenName(),-8}  voices {m_SecondMaxVoices,2}  world loops {m_SecondMaxLoops}  started:");
            if (m_Started.Count == 0)
                line.Append(" -");
            foreach ((string name, int count) in m_Started)
            {
                line.Append(' ').Append(name);
                if (count > 1)
                    line.Append(CultureInfo.InvariantCulture, $" x{count}");
            }

            m_Log.Add(line.ToString());
            m_Started.Clear();
            m_SecondMaxLoops = 0;
            m_SecondMaxVoices = 0;
        }

        private static string ScreenName()
        {
            if (SceneManager.GetScene(MainScene.k_Name) is null || MainScene.Current is not { } scene)
                return "Title";
            // A paused run still has GameState on top, so the visible pause menu is what tells the
            // two apart.
            if (scene.Manager.topState is GameState { pauseMenu: { } menu } && menu.SceneObject.ActiveInHierarchy)
                return k_PauseScreen;
            return scene.Manager.topState?.GetName() ?? "Loading";
        }
    }
}
