/*
 * Checks the mixer's three exposed levels: that laying out the groups again keeps them, and how
 * they are exchanged with the player's record when a MusicPlayer starts. The order matters in the
 * player tests: record and mixer values are set first, MakePlayer then saves the record for the
 * player to read, and one host step runs before the levels are compared.
 */
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Audio;

namespace KelvoChase.Game.Tests.Audio;

public sealed class MixerLevelTests : IDisposable
{
    private readonly AudioFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// Fails with the parameter's name when it is not exposed, so a meaningless out value is never
    /// compared as a level.
    /// </summary>
    private static float Level(string parameter)
    {
        Assert.True(AudioMixer.Main.GetFloat(parameter, out float value), parameter + " is not exposed");
        return value;
    }

    [Fact]
    public void The_layout_puts_music_and_effects_under_master_and_exposes_their_three_levels()
    {
        Assert.Equal("Master/Music", AudioRouting.MusicGroup!.Path);
        Assert.Equal("Master/SFX", AudioRouting.SFXGroup!.Path);
        Assert.Equal("Master/SFX/World", AudioRouting.WorldGroup!.Path);
        Assert.Equal(AudioRouting.k_MaxAudibleWorldLoops, AudioRouting.WorldGroup.MaxAudibleLoops);
        // Three different levels, none of them 0, so a reset or a mix-up between groups would show
        // after the second Configure.
        AudioMixer.Main.SetFloat(AudioRouting.k_MusicVolumeName, -12f);
        AudioMixer.Main.SetFloat(AudioRouting.k_MasterSFXVolumeName, -3f);
        AudioMixer.Main.SetFloat(AudioRouting.k_MasterVolumeName, -1f);

        // The main scene lays the mixer out again each time it loads; the player's levels stay.
        AudioRouting.Configure(AudioMixer.Main);

        // Still Master, Music, SFX and World: a second layout must not add groups again.
        Assert.Equal(4, AudioMixer.Main.Groups.Count);
        Assert.Equal(-12f, AudioRouting.MusicGroup!.VolumeDb);
        Assert.Equal(-3f, AudioRouting.SFXGroup!.VolumeDb);
        Assert.Equal(-1f, AudioMixer.Main.Master.VolumeDb);
    }

    [Fact]
    public void Stored_levels_drive_the_mixer_when_the_player_starts()
    {
        AudioFixture.Record.masterVolume = -10f;
        AudioFixture.Record.musicVolume = -20f;
        AudioFixture.Record.masterSFXVolume = -80f;

        AudioFixture.MakePlayer(new[] { 0f });
        m_Fixture.Host.Step();

        Assert.Equal(-10f, Level(AudioRouting.k_MasterVolumeName));
        Assert.Equal(-20f, Level(AudioRouting.k_MusicVolumeName));
        Assert.Equal(-80f, Level(AudioRouting.k_MasterSFXVolumeName));
    }

    [Fact]
    public void Without_stored_levels_the_mixer_defaults_are_copied_into_the_record()
    {
        // float.MinValue in masterVolume alone marks the levels as not stored; all three are then
        // expected to come from the mixer.
        AudioFixture.Record.masterVolume = float.MinValue;
        AudioMixer.Main.SetFloat(AudioRouting.k_MasterVolumeName, -4f);
        AudioMixer.Main.SetFloat(AudioRouting.k_MusicVolumeName, -5f);
        AudioMixer.Main.SetFloat(AudioRouting.k_MasterSFXVolumeName, -6f);

        AudioFixture.MakePlayer(new[] { 0f });
        m_Fixture.Host.Step();

        Assert.Equal(-4f, AudioFixture.Record.masterVolume);
        Assert.Equal(-5f, AudioFixture.Record.musicVolume);
        Assert.Equal(-6f, AudioFixture.Record.masterSFXVolume);
        Assert.Equal(-4f, Level(AudioRouting.k_MasterVolumeName));
    }

    /// <summary>
    /// The cases span a range of -80 to 0 dB: 40 comes down to 0 and -500 up to -80. NaN needs its
    /// own case because every ordered comparison with it is false, so a plain clamp would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(-500f, -80f)]
    public void A_damaged_stored_level_is_brought_into_the_settings_range_with_a_warning(float stored, float used)
    {
        // Real levels on both sides of the damaged one keep the stored path in use and show that
        // the effects level passes unchanged.
        AudioFixture.Record.masterVolume = -10f;
        AudioFixture.Record.musicVolume = stored;
        AudioFixture.Record.masterSFXVolume = -30f;

        AudioFixture.MakePlayer(new[] { 0f });
        m_Fixture.Host.Step();

        Assert.Equal(used, Level(AudioRouting.k_MusicVolumeName));
        Assert.Equal(-30f, Level(AudioRouting.k_MasterSFXVolumeName));
        // The fixture clears the log history when it is built, so the warning comes from this
        // test.
        Assert.True(Log.Contains(LogLevel.Warning, "MusicVolume"));
    }
}
