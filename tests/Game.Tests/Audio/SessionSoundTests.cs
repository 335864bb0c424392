/*
 * Boots the game in a temporary session, drives it from the title by simulated clicks, and checks
 * which sounds start. A handler on the shared mixer notes the name of each clip as its voice
 * starts, and the tests clear that list just before the action they care about. The render test
 * works differently: it produces a whole session offline, twice, and inspects the samples, the WAV
 * bytes and the log.
 */
using System.Buffers.Binary;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.App;
using KelvoChase.Game.Audio;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Content.Sounds;
using KelvoChase.Tests.Shared;
using EngineTime = KelvoChase.Engine.Timing.Time;

namespace KelvoChase.Game.Tests.Audio;

/// <summary>The sound of the game from its first screen: the title's music and clicks, the buttons of the run, and the offline render of a session.</summary>
public sealed class SessionSoundTests : IDisposable
{
    private readonly List<string> m_Started = new();
    /// <summary>
    /// At 60 frames a second the step limits below read as time: 120 is 2 s and 600 is 10 s.
    /// </summary>
    private readonly HeadlessHost m_Host = new(1f / 60f);
    /// <summary>
    /// Not readonly, because the render test swaps in a second session halfway, and Dispose must
    /// then release that one.
    /// </summary>
    private TestSession m_Session;

    public SessionSoundTests()
    {
        m_Session = Fresh();
    }

    public void Dispose()
    {
        // The mixer and the pause flag are static and outlive the test. A handler left behind
        // would go on recording, and a test that failed while paused would leave later ones
        // without sound.
        AudioMixer.Main.VoiceStarted -= Record;
        EngineTime.AudioPaused = false;
        m_Session.Dispose();
    }

    /// <summary>A new app: a new session in a folder of its own, the game registered, its sounds counted.</summary>
    private TestSession Fresh()
    {
        var session = new TestSession();
        GameBoot.Initialize();
        // Removing before adding keeps the handler attached once when Fresh runs a second time in
        // a test. Otherwise each voice would be listed twice.
        AudioMixer.Main.VoiceStarted -= Record;
        AudioMixer.Main.VoiceStarted += Record;
        return session;
    }

    private void Record(AudioSource source, AudioClip clip) => m_Started.Add(clip.Name);

    [Fact]
    public void The_title_plays_the_menu_music_its_start_clicks_and_the_loadout_lets_the_same_music_play_on()
    {
        SceneManager.LoadSceneNow(GameBoot.StartScene);
        m_Host.StepSeconds(0.5f);

        MusicPlayer player = MusicPlayer.instance!;
        AudioSource stem0 = player.stems[0].source!;
        Assert.Same(SoundLibrary.MenuTheme, stem0.Clip);
        Assert.True(stem0.IsPlaying);
        Assert.Equal(player.maxVolume, stem0.Volume);
        Assert.All(player.stems, s => Assert.Equal(MusicRig.k_CrossfadeTime, s.source!.RampTime));

        Button start = SceneManager.GetScene(GameBoot.StartScene)!.Find("Canvas")!.GetComponentsInChildren<Button>().Single();
        // Cleared once the theme is playing, so the single click expected below also proves that
        // the loadout did not start the music again.
        m_Started.Clear();
        Assert.True(EventSystem.SimulateClick(start));
        Assert.True(m_Host.StepUntil(() => MainScene.Current?.Manager.topState is LoadoutState, 120));
        m_Host.StepSeconds(0.5f);

        Assert.Equal(new[] { SoundLibrary.ButtonClick.Name }, m_Started);
        Assert.Same(player, MusicPlayer.instance);
        Assert.True(stem0.IsPlaying);
        // Half a second on the title and half a second in the loadout add up to about 1 s, so a
        // theme restarted on the way would still be below 0.9.
        Assert.True(stem0.Time > 0.9f, "the menu theme should have played on from the title");
    }

    [Fact]
    public void The_run_screens_buttons_click_even_the_pause_button_that_stops_the_sound()
    {
        SceneManager.LoadSceneNow(MainScene.k_Name);
        MainSceneRefs scene = MainScene.Current!;
        // A player who accepted the terms long ago: no prompt covers the run's buttons.
        Game.Progress.PlayerData.instance.licenceAccepted = true;
        Assert.True(m_Host.StepUntil(() => scene.Loadout.isRunButtonReady, 600));
        Game.Progress.PlayerData.instance.tutorialDone = true;
        scene.Manager.SwitchState("Game");
        Assert.True(m_Host.StepUntil(() => scene.Track.isMoving, 60 * 12));
        m_Started.Clear();

        Assert.True(EventSystem.SimulateClick(scene.Game.pauseButton!));
        // The search covers all the root objects of the scene, and the interactable check skips
        // any button of that name which cannot be pressed at this moment.
        Button resume = scene.Game.SceneObject.Scene!.RootObjects.SelectMany(r => r.GetComponentsInChildren<Button>()).First(b => b.SceneObject.Name == "Resume" && b.IsInteractableNow);
        m_Host.Step();
        Assert.True(EventSystem.SimulateClick(resume));
        m_Host.Step();

        // The run plays sounds of its own meanwhile, so the list is narrowed to clicks: one for
        // pause, one for resume.
        Assert.Equal(new[] { SoundLibrary.ButtonClick.Name, SoundLibrary.ButtonClick.Name }, m_Started.Where(n => n == SoundLibrary.ButtonClick.Name));
        Assert.False(EngineTime.AudioPaused);
    }

    [Fact]
    public void A_render_of_a_session_is_a_stereo_wav_of_its_length_with_a_log_and_the_same_for_a_seed()
    {
        // Long enough for the title, the terms and the loadout, and the start of a run.
        var options = new AudioRenderOptions(7f, Seed: 7, Autopilot: true);
        AudioRenderResult first = AudioRender.Render(options);
        string path = Path.Combine(m_Session.Folder, "renders", "session.wav");
        AudioRender.Write(first, path);
        byte[] file = File.ReadAllBytes(path);
        string[] log = File.ReadAllLines(AudioRender.LogPathFor(path));
        // The file and log are read before this point because they lie in the session's folder.
        // The second render then starts from a freshly booted app, so equal samples depend on the
        // seed and not on leftovers.
        m_Session.Dispose();
        m_Session = Fresh();
        AudioRenderResult second = AudioRender.Render(options);

        Assert.Equal(first.Samples, second.Samples);
        Assert.Equal(1, first.Runs);
        Assert.True(first.Samples.Any(s => s != 0f), "the title's music should be heard");
        Assert.True(first.Samples.All(s => Math.Abs(s) <= AudioMixer.LimiterCeiling));

        // The offsets are those of a standard 44-byte WAV header: channels at 22, sample rate at
        // 24, bits per sample at 34, data size at 40. Seven seconds of 16-bit stereo are 7 × 44100
        // × 2 × 2 = 1,234,800 bytes, and 1,234,844 with the header.
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34)));
        Assert.Equal(7 * 44100 * 2 * 2, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40)));
        Assert.Equal(44 + 7 * 44100 * 2 * 2, file.Length);

        // Seven seconds rendered give seven log lines, the first for second 0.
        Assert.Equal(7, log.Length);
        Assert.StartsWith("   0s  Title", log[0]);
        Assert.Contains(SoundLibrary.MenuTheme.Name, log[0]);
        Assert.Contains(log, line => line.Contains(SoundLibrary.ButtonClick.Name));
    }
}
