using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.UI;

/// <summary>
/// A widget that calls its listeners when pressed and released over it. Every press plays a
/// click first: the button's own <see cref="ClickSound"/>, or the game-wide
/// <see cref="DefaultClickSound"/>, so a new screen's buttons click without wiring anything.
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class EngineState
    {
        internal AudioSource? ClickSource;
        internal AudioClip? DefaultClickSound;
        internal AudioMixerGroup? ClickOutput;
        internal IReadOnlyCollection<string> CancelNames = new[] { "Close", "Back", "Done" };
    }

    private static EngineState S => Hosting.EngineInstance.Current.Buttons;

    /// <summary>The click every button plays unless it has one of its own; null plays none.</summary>
    public static AudioClip? DefaultClickSound { get => S.DefaultClickSound; set => S.DefaultClickSound = value; }

    /// <summary>The mixer group the clicks go to; null is the master bus.</summary>
    public static AudioMixerGroup? ClickOutput { get => S.ClickOutput; set => S.ClickOutput = value; }

    public UIEvent OnClick { get; } = new();

    /// <summary>Escape (the gamepad's B) presses this button when it is on top: a pop-up's Close, a screen's Back.</summary>
    public bool IsCancel { get; set; }

    /// <summary>Enter presses this button when nothing has the focus yet (the screen's main action), and the focus starts here.</summary>
    public bool IsDefault { get; set; }

    /// <summary>
    /// Names of buttons that count as cancel buttons without being marked (a new screen's
    /// "Close" works with Escape without wiring anything).
    /// </summary>
    public static IReadOnlyCollection<string> CancelNames { get => S.CancelNames; set => S.CancelNames = value; }

    /// <summary>This button's own click, in place of <see cref="DefaultClickSound"/>.</summary>
    public AudioClip? ClickSound { get; set; }

    /// <summary>False keeps this button silent.</summary>
    public bool PlaysClickSound { get; set; } = true;

    internal override void Click()
    {
        PlayClick();
        OnClick.Invoke();
    }

    private void PlayClick()
    {
        AudioClip? clip = ClickSound ?? DefaultClickSound;
        if (!PlaysClickSound || clip is null)
            return;
        ClickSource().PlayOneShot(clip);
    }

    /// <summary>
    /// One source for every click, kept across scene loads (a button that loads a scene must not
    /// cut its own click short) and heard through the pause (the pause menu's buttons click too).
    /// </summary>
    private static AudioSource ClickSource()
    {
        if (S.ClickSource is { IsDestroyed: false } source && source.SceneObject is { IsBeingDestroyed: false })
        {
            source.OutputGroup = ClickOutput;
            return source;
        }

        var holder = new SceneObject("Button Clicks");
        holder.DontDestroyOnLoad();
        source = holder.AddComponent<AudioSource>();
        source.IgnoreListenerPause = true;
        source.OutputGroup = ClickOutput;
        S.ClickSource = source;
        return source;
    }
}
