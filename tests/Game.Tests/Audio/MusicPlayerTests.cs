/*
 * Drives the music player through the host of an AudioFixture: a test makes a player from one
 * speed threshold per stem, steps the host, and reads the clip, position and volume of the stem
 * sources. Two kinds of clip are involved: the one a stem holds, and the one its source is
 * playing, which changes at a restart. Tests of clicks and alignment go further and render the
 * shared mixer frame by frame through the helpers at the end. Nothing starts until the host is
 * stepped, so a stem's clip delegates must be put in place between making the player and the first
 * step.
 */
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Content.Sounds;

namespace KelvoChase.Game.Tests.Audio;

public sealed class MusicPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own fixture
    /// and disposes it at the end.
    /// </summary>
    private readonly AudioFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    [Fact]
    public void A_restart_starts_every_stem_silent_then_lets_in_only_the_always_heard_ones()
    {
        // Thresholds 0 and -1 both count as always heard, while 0.5 needs speed, so it is still at
        // zero when the other two have come in.
        MusicPlayer player = AudioFixture.MakePlayer(new[] { 0f, -1f, 0.5f });
        m_Fixture.Host.Step();

        // One step is enough for the sources to play, yet their volumes are still zero: starting
        // and becoming audible are separate stages.
        Assert.All(player.stems, s => Assert.True(s.source!.IsPlaying));
        Assert.Equal(new[] { 0f, 0f, 0f }, AudioFixture.Volumes(player));

        m_Fixture.Host.StepSeconds(0.1f);
        Assert.Equal(new[] { 0.1f, 0.1f, 0f }, AudioFixture.Volumes(player));
    }

    [Fact]
    public void A_stem_still_being_made_plays_nothing_and_is_taken_up_at_the_next_restart()
    {
        AudioClip made = AudioSynth.Sine("made", 330f, 2f);
        AudioClip? ready = null;
        MusicPlayer player = AudioFixture.MakePlayer(new[] { 0f, 0.5f });
        // A null clip with a madeClip that returns null stands for a sound in progress. The lambda
        // captures the variable, so assigning ready later changes what the stem is given without
        // touching the stem again.
        player.stems[1].clip = null;
        player.stems[1].madeClip = () => ready;
        m_Fixture.Host.StepSeconds(0.1f);
        Assert.Null(player.stems[1].source!.Clip);
        Assert.True(player.stems[0].source!.IsPlaying);

        ready = made;
        m_Fixture.Host.StepSeconds(0.1f);
        // Taken up only when all the stems start again together, so it stays on their beat.
        Assert.Null(player.stems[1].source!.Clip);
        player.StartTask(player.RestartAllStems());
        m_Fixture.Host.Step();

        Assert.Same(made, player.stems[1].source!.Clip);
        // The positions are compared without a tolerance: stems started by one restart must agree
        // exactly, since they are layers of the same piece.
        Assert.Equal(player.stems[0].source!.Time, player.stems[1].source!.Time);
    }

    [Fact]
    public void A_theme_still_being_made_holds_the_music_back_until_it_is_then_every_stem_starts_with_it()
    {
        AudioClip theme = AudioSynth.Sine("theme", 220f, 2f);
        AudioClip? ready = null;
        MusicPlayer player = AudioFixture.MakePlayer(new[] { 0f, -1f });
        player.stems[0].clip = null;
        player.stems[0].madeClip = () => ready;
        // Stem 1 has its clip from the start, so its silence here shows that a missing clip on
        // stem 0 holds back all the stems, unlike a missing clip on a later stem.
        m_Fixture.Host.StepSeconds(0.3f);
        Assert.All(player.stems, s => Assert.False(s.source!.IsPlaying));

        ready = theme;
        m_Fixture.Host.Step();
        Assert.Same(theme, player.stems[0].source!.Clip);
        Assert.All(player.stems, s => Assert.True(s.source!.IsPlaying));
        Assert.Equal(player.stems[0].source!.Time, player.stems[1].source!.Time);

        // The screen that asks for the same theme afterwards lets it play on.
        Assert.False(player.SwapTheme(theme, player));
    }

    [Fact]
    public void A_headless_session_has_a_theme_still_being_made_made_at_once_so_it_always_plays_the_same()
    {
        AudioClip theme = AudioSynth.Sine("theme", 220f, 2f);
        MusicPlayer player = AudioFixture.MakePlayer(new[] { 0f });
        player.stems[0].clip = null;
        // madeClip never delivers, so the theme can only arrive through clipNow. A single step
        // must do, with no frames spent waiting.
        player.stems[0].madeClip = () => null;
        player.stems[0].clipNow = () => theme;

        m_Fixture.Host.Step();

        Assert.Same(theme, player.stems[0].source!.Clip);
        Assert.True(player.stems[0].source!.IsPlaying);
    }

    [Fact]
    public void A_restart_asked_while_the_theme_is_still_being_made_replaces_the_waiting_one()
    {
        AudioClip other = AudioSynth.Sine("other", 440f, 2f);
        MusicPlayer player = AudioFixture.MakePlayer(new[] { 0f });
        player.stems[0].clip = null;
        // The waiting restart can never finish by itself here, since madeClip stays null and no
        // clipNow is given. Only the restart asked for by the swap can put a clip on the source.
        player.stems[0].madeClip = () => null;
        m_Fixture.Host.StepSeconds(0.1f);

        Assert.True(player.SwapTheme(other, player));
        m_Fixture.Host.StepSeconds(0.3f);

        Assert.Same(other, player.stems[0].source!.Clip);
        Assert.True(player.stems[0].source!.IsPlaying);
    }

    /// <summary>
    /// Volumes move by 0.5 a second up to a ceiling of 0.1, so 0.1 s gives 0.05 and 0.2 s gives
    /// 0.1. The rows at 0.25 and 0.5 show that a ratio equal to the threshold already counts, and
    /// 0.49 that one just below it does not.
    /// </summary>
    public static TheoryData<float, float, float[]> Layering => new()
    {
        // speed ratio, seconds of updates, volumes of the stems starting at 0, 0.25 and 0.5
        { 0f, 1f, new[] { 0.1f, 0f, 0f } },
        { 0.25f, 0.1f, new[] { 0.1f, 0.05f, 0f } },
        { 0.3f, 0.2f, new[] { 0.1f, 0.1f, 0f } },
        { 0.49f, 1f, new[] { 0.1f, 0.1f, 0f } },
        { 0.5f, 1f, new[] { 0.1f, 0.1f, 0.1f } },
    };

    [Theory]
    [MemberData(nameof(Layering))]
    public void Layers_fade_in_at_half_a_volume_unit_a_second_once_the_speed_reaches_them(float ratio, float seconds, float[] expected)
    {
        MusicPlayer player = AudioFixture.MakePlayer(new[] { 0f, 0.25f, 0.5f });
        // This brings the always heard stem up to its ceiling first, which is why the first
        // expected volume is 0.1 in each row, however short the update.
        m_Fixture.Host.StepSeconds(0.1f);

        Update(player, ratio, seconds);

        float[] volumes = AudioFixture.Volumes(player);
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], volumes[i], 3);
    }

    [Fact]
    public void Layers_fade_back_out_when_the_speed_drops_below_them()
    {
        MusicPlayer player = AudioFixture.MakePlayer(new[] { 0f, 0.25f, 0.5f });
        m_Fixture.Host.StepSeconds(0.1f);
        // One second at full ratio lifts all three stems to 0.1. Then 0.1 s at zero takes 0.05 off
        // the two layers, and a further 0.2 s would take off 0.1 more, so they must stop at
        // exactly 0 and not go negative.
        Update(player, 1f, 1f);

        Update(player, 0f, 0.1f);
        Assert.Equal(new[] { 0.1f, 0.05f, 0.05f }, AudioFixture.Volumes(player).Select(v => MathF.Round(v, 3)));

        Update(player, 0f, 0.2f);
        Assert.Equal(new[] { 0.1f, 0f, 0f }, AudioFixture.Volumes(player));
    }

    [Fact]
    public void A_restart_brings_stems_that_drifted_apart_back_onto_the_same_sample()
    {
        // The second stem is the first one inverted: the two cancel out exactly when they are aligned.
        AudioClip tone = AudioSynth.Sine("tone", 300f, 1f);
        // The factor of 0.5 has to equal the default level of AudioSynth.Sine, or the two tones
        // would leave a remainder even when aligned.
        AudioClip inverted = AudioSynth.Generate("inverted", 1f, t => -0.5f * (float)Math.Sin(2.0 * Math.PI * 300.0 * t));
        MusicPlayer player = AudioFixture.MakePlayer(new[] { 0f, 0f }, clipOf: i => i == 0 ? tone : inverted);
        m_Fixture.Host.StepSeconds(0.2f);
        player.stems[1].source!.Time = 1f / 600f; // half a cycle: the two now add up
        m_Fixture.Host.Step();
        // Each tone peaks at 0.5 and plays at volume 0.1, so one alone reaches about 0.05. A peak
        // above that needs both stems adding up, which proves the misalignment was really heard
        // before the restart is tested.
        Assert.True(RenderedPeak(m_Fixture, 0.2f) > 0.05f, "stems knocked out of step should not cancel");

        player.StartTask(player.RestartAllStems());
        m_Fixture.Host.StepSeconds(0.1f);

        Assert.Equal(player.stems[0].source!.Time, player.stems[1].source!.Time);
        RenderedPeak(m_Fixture, 0.05f); // the misaligned voices fade out first
        Assert.True(RenderedPeak(m_Fixture, 0.5f) < 1e-4f, "restarted stems should play on the same sample");
    }

    [Fact]
    public void A_new_stem_clip_is_heard_only_from_the_next_restart()
    {
        MusicPlayer player = AudioFixture.MakePlayer(new[] { 0f, 0.5f });
        AudioClip first = player.stems[0].clip!;
        AudioClip theme = AudioSynth.Sine("theme", 440f, 2f);
        m_Fixture.Host.StepSeconds(0.1f);

        player.SetStem(0, theme);
        Assert.Same(theme, player.GetStem(0));
        // SetStem changes what the stem holds and leaves the source alone, so the old clip goes on
        // playing.
        Assert.Same(first, player.stems[0].source!.Clip);

        player.StartTask(player.RestartAllStems());
        // There is no step before this check: StartTask has to run the restart as far as handing
        // over the clips before it returns.
        Assert.Same(theme, player.stems[0].source!.Clip);
    }

    [Fact]
    public void Stems_beyond_the_last_are_an_error_to_set_and_none_to_get()
    {
        MusicPlayer player = AudioFixture.MakePlayer(new[] { 0f, 0.5f });
        AudioClip before = player.GetStem(1)!;

        // With two stems the valid indexes are 0 and 1, so 2 and -1 are the nearest misses on
        // either side. Both calls must leave the existing stems untouched and must not throw.
        player.SetStem(2, AudioSynth.Sine("extra", 440f, 1f));
        player.SetStem(-1, AudioSynth.Sine("extra", 440f, 1f));

        Assert.True(Log.Contains(LogLevel.Error, "Trying to set an undefined stem"));
        Assert.Same(before, player.GetStem(1));
        Assert.Null(player.GetStem(2));
        Assert.Null(player.GetStem(-1));
    }

    [Fact]
    public void A_new_theme_cross_fades_with_the_old_one_without_a_click_or_a_gap()
    {
        // Two steady tones at full level: a cut would jump by up to 0.6 (they stay under the limiter), a gap would drop to silence.
        MusicPlayer player = AudioFixture.MakePlayer(new[] { 0f }, clipOf: _ => AudioSynth.Sine("old theme", 100f, 2f, 0.6f));
        // The ceiling is raised to 1 so that the tone comes out at its own level of 0.6, which the
        // limits below are worked out from. The source's ramp time is what lets the old and the
        // new voice overlap.
        player.maxVolume = 1f;
        player.stems[0].source!.RampTime = MusicRig.k_CrossfadeTime;
        List<float> before = RenderedLeft(m_Fixture, 0.5f);

        player.SwapTheme(AudioSynth.Sine("new theme", 150f, 2f, 0.6f), player);
        List<float> during = RenderedLeft(m_Fixture, 0.6f);

        // Joining the two recordings checks the seam between them too. At 44100 samples a second a
        // 150 Hz tone of level 0.6 moves by at most 0.6 × 2π × 150 / 44100, about 0.013 a sample,
        // so 0.02 allows for the fades but not for a cut.
        float largestStep = before.Concat(during).Zip(before.Concat(during).Skip(1), (a, b) => Math.Abs(b - a)).Max();
        Assert.True(largestStep <= 0.02f, $"a step of {largestStep:0.000}");
        // A window of 441 samples lasts 10 ms, one whole cycle of the 100 Hz tone and one and a
        // half of the 150 Hz tone, so each window contains a crest of either and a low peak means
        // a real dip. The last window must be back at 0.6, with the fade over.
        float[] windowPeaks = Enumerable.Range(0, during.Count / 441).Select(w => during.Skip(w * 441).Take(441).Max(MathF.Abs)).ToArray();
        Assert.True(windowPeaks.Min() > 0.2f, $"the music dipped to {windowPeaks.Min():0.00}");
        Assert.Equal(0.6f, windowPeaks[^1], 0.02f);
    }

    [Theory]
    [InlineData(0.5, 0.2f, 0.3f)]
    [InlineData(0.5, 0.45f, 0.05f)]
    [InlineData(0.0, 0.2f, 0f)]
    public void A_new_theme_comes_in_on_the_playing_themes_next_bar_line(double bar, float playedFor, float expectedWait)
    {
        var old = new AudioClip("old", AudioSynth.Sine("tone", 110f, 2f).Data.ToArray(), 1) { BarSeconds = bar };
        MusicPlayer player = AudioFixture.MakePlayer(new[] { 0f }, clipOf: _ => old);
        m_Fixture.Host.StepSeconds(0.1f);
        // Steps by the remainder, so that the theme's own position, and not the time since the
        // player was made, ends up at playedFor.
        m_Fixture.Host.StepSeconds(playedFor - player.stems[0].source!.Time);

        AudioClip next = AudioSynth.Sine("next", 220f, 2f);
        player.SwapTheme(next, player);
        int frames = 0;
        // The limit of 120 frames ends the loop if the new theme never arrives, so the test fails
        // on its wait and does not hang.
        while (player.stems[0].source!.Clip != next && frames < 120)
        {
            m_Fixture.Host.Step();
            frames++;
        }

        // A swap can only be seen at a frame boundary, so the measured wait may be off by one
        // frame. The extra hundredth absorbs float error.
        Assert.Equal(expectedWait, frames * m_Fixture.Host.FrameTime, 1.01f * m_Fixture.Host.FrameTime);
    }

    [Fact]
    public void A_screen_whose_theme_is_already_on_stem_0_leaves_the_music_playing()
    {
        MusicPlayer player = AudioFixture.MakePlayer(new[] { 0f, 0.5f });
        AudioClip theme = player.GetStem(0)!;
        m_Fixture.Host.StepSeconds(0.5f);
        float position = player.stems[0].source!.Time;

        Assert.False(player.SwapTheme(theme, player));
        m_Fixture.Host.Step();
        Assert.True(player.stems[0].source!.Time > position);

        AudioClip other = AudioSynth.Sine("other", 330f, 2f);
        Assert.True(player.SwapTheme(other, player));
        m_Fixture.Host.Step();
        Assert.Same(other, player.stems[0].source!.Clip);
        // A position below the one noted earlier shows that the other theme began from its start
        // and did not take over where the first had got to.
        Assert.True(player.stems[0].source!.Time < position);
    }

    [Fact]
    public void A_second_player_removes_itself_and_the_first_survives_scene_loads()
    {
        SceneManager.Register("a", _ => { });
        SceneManager.Register("b", _ => { });
        // The players are created while scene a is loaded, so loading b later would take the first
        // one away with its scene if it did not outlive it.
        SceneManager.LoadSceneNow("a");
        MusicPlayer first = AudioFixture.MakePlayer(new[] { 0f });
        MusicPlayer second = AudioFixture.MakePlayer(new[] { 0f });
        m_Fixture.Host.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, MusicPlayer.instance);

        SceneManager.LoadSceneNow("b");
        m_Fixture.Host.Step();
        Assert.False(first.IsDestroyed);
        Assert.Same(first, MusicPlayer.instance);
    }

    /// <summary>
    /// Calls UpdateVolumes once after each host step, since the fade depends on the frame time.
    /// Rounding matters: 0.1 s divided by a float frame time may land just under a whole number,
    /// and a plain cast would lose a frame.
    /// </summary>
    private void Update(MusicPlayer player, float ratio, float seconds)
    {
        int frames = (int)MathF.Round(seconds / m_Fixture.Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            m_Fixture.Host.Step();
            player.UpdateVolumes(ratio);
        }
    }

    /// <summary>
    /// Steps the host and renders one frame's worth of sound in turn, so scene time and audio time
    /// advance together. The buffer holds interleaved stereo: a frame of 1/60 s at 44100 Hz is 735
    /// pairs, or 1470 floats, of which the even indexes are the left channel.
    /// </summary>
    private static List<float> RenderedLeft(AudioFixture fixture, float seconds)
    {
        var left = new List<float>();
        var frame = new float[(int)(fixture.Host.FrameTime * AudioMixer.SampleRate) * 2];
        int frames = (int)MathF.Round(seconds / fixture.Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            fixture.Host.Step();
            AudioMixer.Main.Render(frame);
            for (int j = 0; j < frame.Length; j += 2)
                left.Add(frame[j]);
        }

        return left;
    }

    /// <summary>
    /// Takes the highest absolute sample of both channels. Rendering moves the voices and their
    /// fades on, so a call has an effect even when its result is dropped.
    /// </summary>
    private static float RenderedPeak(AudioFixture fixture, float seconds)
    {
        float peak = 0f;
        var frame = new float[(int)(fixture.Host.FrameTime * AudioMixer.SampleRate) * 2];
        int frames = (int)MathF.Round(seconds / fixture.Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            fixture.Host.Step();
            AudioMixer.Main.Render(frame);
            foreach (float s in frame)
                peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }
}
