/*
 * Exercises the sound a button makes on a simulated click. The constructor installs a default clip
 * on Button and subscribes Record to the main mixer; both outlive one test, so Dispose undoes them
 * along with the audio pause. Pressable builds the button and attaches a listener that reads
 * m_Started, so one log entry shows both which clip began and that it began before the listener
 * ran.
 */
using System.Numerics;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using EngineTime = KelvoChase.Engine.Timing.Time;

namespace KelvoChase.Engine.Tests;

/// <summary>Every button press clicks, by the game-wide default unless the button says otherwise, through the pause and after the button is gone.</summary>
public sealed class AudioClickTests : UIFixture, IDisposable
{
    private readonly HeadlessHost m_Host = new(1f / 60f);
    private readonly AudioClip m_Click = AudioSynth.Constant("click", 0.3f, 0.05f);
    private readonly List<string> m_Started = new();

    public AudioClickTests()
    {
        Button.DefaultClickSound = m_Click;
        AudioMixer.Main.VoiceStarted += Record;
    }

    public void Dispose()
    {
        AudioMixer.Main.VoiceStarted -= Record;
        Button.DefaultClickSound = null;
        Button.ClickOutput = null;
        EngineTime.AudioPaused = false;
    }

    private void Record(AudioSource source, AudioClip clip) => m_Started.Add(clip.Name);

    private Button Pressable(out List<string> events)
    {
        var log = new List<string>();
        events = log;
        Button button = NewButton(NewCanvas(), "Go", new Vector2(100f, 100f), new Vector2(200f, 80f));
        // The names are joined when the listener runs, not when it is added: "clicked after own"
        // means the sound had already started, and a silent button leaves nothing behind "after ".
        button.OnClick.AddListener(() => log.Add("clicked after " + string.Join(",", m_Started)));
        return button;
    }

    [Theory]
    [InlineData(null, true, "click")]
    [InlineData("own", true, "own")]
    [InlineData(null, false, null)]
    public void A_press_plays_the_default_click_or_the_buttons_own_before_its_listeners_run(string? own, bool plays, string? expected)
    {
        Button button = Pressable(out List<string> events);
        if (own is not null)
            button.ClickSound = AudioSynth.Constant(own, 0.3f, 0.05f);
        button.PlaysClickSound = plays;

        Assert.True(EventSystem.SimulateClick(button));

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, m_Started);
        Assert.Equal(new[] { "clicked after " + (expected ?? string.Empty) }, events);
    }

    [Fact]
    public void Without_a_default_click_buttons_stay_silent()
    {
        Button.DefaultClickSound = null;
        Button button = Pressable(out List<string> events);

        EventSystem.SimulateClick(button);

        Assert.Empty(m_Started);
        Assert.Single(events);
    }

    [Fact]
    public void A_click_is_heard_through_the_pause_and_outlives_its_button()
    {
        Button button = Pressable(out _);
        EngineTime.AudioPaused = true;

        EventSystem.SimulateClick(button);
        // The button goes before the step that hands new sounds to the renderer, so the click must
        // not depend on its object still being there.
        SceneObject.Destroy(button.SceneObject);
        m_Host.Step();
        float[] heard = new float[(AudioMixerTests.RampFrames + 100) * 2];
        AudioMixer.Main.Render(heard);

        // Index ^2 is the left sample of the last frame. It reads the clip's full 0.3 only if that
        // frame lies past the fade-in and before the 0.05 s clip ends.
        Assert.Equal(0.3f, heard[^2], 1e-4f);
    }
}
