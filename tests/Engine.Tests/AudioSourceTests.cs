/*
 * Covers AudioSource as game code sees it: what IsPlaying, Time and the mixer's voice count report
 * after starts, stops, delays, pauses, clip changes and copies. Nothing here calls Render; tests
 * advance the host by a number of seconds and read the state back. Positions are checked as ranges
 * because time moves in steps of 1/60 s. MakeSource also serves the other audio test classes.
 */
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using EngineTime = KelvoChase.Engine.Timing.Time;

namespace KelvoChase.Engine.Tests;

public sealed class AudioSourceTests
{
    private readonly HeadlessHost m_Host;

    public AudioSourceTests()
    {
        KelvoChase.Engine.Hosting.EngineInstance.Start();
        Log.EchoToConsole = false;
        Log.ClearHistory();
        m_Host = new HeadlessHost(1f / 60f);
    }

    /// <summary>
    /// The clip is assigned after the component is added, so the source comes up without one and
    /// stays quiet until told to play. A null clip gives a source that can still play one-shots.
    /// </summary>
    internal static AudioSource MakeSource(AudioClip? clip, string name = "Speaker")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void A_clip_plays_for_its_length_and_then_stops()
    {
        AudioSource source = MakeSource(AudioSynth.Constant("beep", 0.5f, 0.5f));
        source.Play();
        Assert.True(source.IsPlaying);

        m_Host.StepSeconds(0.4f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.35f, 0.42f);

        // 0.55 s in total, just past the 0.5 s clip. A clip that ends by itself also puts Time
        // back to 0.
        m_Host.StepSeconds(0.15f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        m_Host.StepSeconds(0.5f);
        // IsPlaying is already false above; this checks separately that the finished clip leaves
        // no voice behind in the mixer.
        Assert.Equal(0, AudioMixer.Main.ActiveVoiceCount);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        AudioSource source = MakeSource(AudioSynth.Constant("hum", 0.5f, 0.5f));
        source.Loop = true;
        source.Play();

        m_Host.StepSeconds(1.2f);

        Assert.True(source.IsPlaying);
        // 1.2 s into a 0.5 s loop is two full rounds and 0.2 s.
        Assert.InRange(source.Time, 0.15f, 0.25f);
    }

    [Fact]
    public void Play_restarts_a_clip_that_is_playing()
    {
        AudioSource source = MakeSource(AudioSynth.Constant("beep", 0.5f, 1f));
        source.Play();
        m_Host.StepSeconds(0.5f);

        source.Play();
        // Without the restart the 1 s clip would have run out at 1.1 s in total; with it, the
        // position is 0.6 s. The voice count then shows that the old playback was replaced, not
        // layered.
        m_Host.StepSeconds(0.6f);

        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.55f, 0.62f);
        Assert.Equal(1, AudioMixer.Main.ActiveVoiceCount);
    }

    [Fact]
    public void PlayDelayed_waits_in_game_time_and_holds_while_time_is_stopped()
    {
        AudioSource source = MakeSource(AudioSynth.Constant("count", 0.5f, 1f));
        source.PlayDelayed(0.5f);

        m_Host.StepSeconds(0.3f);
        Assert.False(source.IsPlaying);

        EngineTime.TimeScale = 0f;
        // A whole second passes here with game time stopped, twice the delay, and must not count
        // towards it.
        m_Host.StepSeconds(1f);
        Assert.False(source.IsPlaying);

        EngineTime.TimeScale = 1f;
        m_Host.StepSeconds(0.25f);
        Assert.True(source.IsPlaying);
        // Only 0.3 + 0.25 = 0.55 s of game time has passed, so the clip is about 0.05 s in.
        Assert.InRange(source.Time, 0f, 0.1f);
    }

    [Fact]
    public void Stop_cancels_a_delayed_start()
    {
        AudioSource source = MakeSource(AudioSynth.Constant("count", 0.5f, 1f));
        source.PlayDelayed(0.2f);
        source.Stop();

        m_Host.StepSeconds(0.5f);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_global_audio_pause_holds_sources_unless_they_ignore_it()
    {
        AudioSource music = MakeSource(AudioSynth.Constant("music", 0.5f, 2f), "Music");
        AudioSource menu = MakeSource(AudioSynth.Constant("menu", 0.5f, 2f), "Menu");
        menu.IgnoreListenerPause = true;
        music.Play();
        menu.Play();
        m_Host.StepSeconds(0.2f);
        float held = music.Time;

        EngineTime.AudioPaused = true;
        EngineTime.TimeScale = 0f;
        m_Host.StepSeconds(1f);

        // Exact equality is intended: a held source doesn't move at all, yet it still reports
        // IsPlaying.
        Assert.Equal(held, music.Time);
        Assert.True(music.IsPlaying);
        // 0.2 s before the pause plus 1 s during it. The menu source advances although TimeScale
        // is 0, so playback, unlike PlayDelayed, doesn't follow game time.
        Assert.InRange(menu.Time, 1.1f, 1.3f);

        EngineTime.AudioPaused = false;
        EngineTime.TimeScale = 1f;
        m_Host.StepSeconds(0.3f);
        Assert.InRange(music.Time, held + 0.25f, held + 0.35f);
    }

    [Fact]
    public void Pitch_two_finishes_a_clip_in_half_the_time()
    {
        AudioSource source = MakeSource(AudioSynth.Constant("beep", 0.5f, 1f));
        source.Pitch = 2f;
        source.Play();

        // At pitch 2 this uses 0.9 s of the 1 s clip; the next 0.1 s brings it to 1.1 s, past the
        // end.
        m_Host.StepSeconds(0.45f);
        Assert.True(source.IsPlaying);

        m_Host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_play_beside_the_clip_and_stop_with_the_source()
    {
        AudioSource source = MakeSource(AudioSynth.Constant("engine", 0.5f, 2f));
        source.Play();
        source.PlayOneShot(AudioSynth.Constant("jump", 0.5f, 0.3f), 0.5f);
        source.PlayOneShot(AudioSynth.Constant("coin", 0.5f, 0.3f));
        Assert.True(source.IsPlayingOneShots);
        // One voice for the clip and one for each one-shot; a one-shot neither replaces the clip
        // nor the one-shot before it.
        Assert.Equal(3, AudioMixer.Main.ActiveVoiceCount);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.False(source.IsPlayingOneShots);
        // No step is needed: Stop clears the voices from the count at once, one-shots included.
        Assert.Equal(0, AudioMixer.Main.ActiveVoiceCount);
    }

    [Fact]
    public void A_one_shot_on_an_idle_source_does_not_make_it_playing_and_ends_on_its_own()
    {
        AudioSource source = MakeSource(null);
        source.PlayOneShot(AudioSynth.Constant("coin", 0.5f, 0.2f));

        // IsPlaying speaks for the source's own clip alone; one-shots are reported by
        // IsPlayingOneShots.
        Assert.False(source.IsPlaying);
        m_Host.StepSeconds(0.6f);
        Assert.False(source.IsPlayingOneShots);
        Assert.Equal(0, AudioMixer.Main.ActiveVoiceCount);
    }

    [Fact]
    public void Disabling_the_object_stops_its_source_and_PlayOnAwake_plays_when_it_is_enabled_again()
    {
        AudioSource source = MakeSource(AudioSynth.Constant("siren", 0.5f, 2f));
        source.PlayOnAwake = true;
        source.Play();

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // Play on a disabled source is refused with a logged warning, not an exception, and isn't
        // remembered. The sound after re-enabling comes from PlayOnAwake.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(Log.Contains(LogLevel.Warning, "disabled audio source"));

        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_copy_of_a_playing_source_owns_no_voice_of_the_original()
    {
        AudioSource original = MakeSource(AudioSynth.Constant("hum", 0.5f, 2f));
        original.Play();
        m_Host.StepSeconds(0.2f);

        AudioSource copy = SceneObject.Instantiate(original);
        Assert.False(copy.IsPlaying);
        // Stopping the copy must not reach the voice of the original, which would happen if the
        // copy had taken over its playback state.
        copy.Stop();

        Assert.True(original.IsPlaying);
        Assert.InRange(original.Time, 0.15f, 0.25f);
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_that_plays()
    {
        AudioSource source = MakeSource(AudioSynth.Constant("start", 0.5f, 1f));
        source.Play();

        source.Clip = AudioSynth.Constant("loop", 0.5f, 1f);

        // Assigning a different clip stops playback immediately and doesn't start the new one; the
        // caller has to call Play again.
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioMixer.Main.ActiveVoiceCount);
    }

    [Fact]
    public void A_sibling_may_start_a_source_from_its_own_OnEnable_before_the_source_is_enabled()
    {
        var obj = new SceneObject("Countdown");
        // The object is inactive while the components are added, so both are enabled by the one
        // SetActive(true) below, with DelayedStarter added ahead of the source it starts.
        obj.SetActive(false);
        obj.AddComponent<DelayedStarter>();
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Clip = AudioSynth.Constant("three-two-one", 0.5f, 2f);

        obj.SetActive(true);
        // Goes 0.1 s past the 0.5 s delay: the pending start has to survive the source's own
        // enabling, which follows the request.
        m_Host.StepSeconds(0.6f);

        Assert.True(source.IsPlaying);
    }

    private sealed class DelayedStarter : Component
    {
        /// <summary>
        /// Needs an AudioSource on the same object by the time it is enabled; the test adds one
        /// before activating.
        /// </summary>
        protected internal override void OnEnable() => GetComponent<AudioSource>()!.PlayDelayed(0.5f);
    }
}
