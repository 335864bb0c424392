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
    private static AudioSource? s_ClickSource;

    /// <summary>The click every button plays unless it has one of its own; null plays none.</summary>
    public static AudioClip? DefaultClickSound { get; set; }

    /// <summary>The mixer group the clicks go to; null is the master bus.</summary>
    public static AudioMixerGroup? ClickOutput { get; set; }

    public UIEvent OnClick { get; } = new();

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
        if (s_ClickSource is { IsDestroyed: false } source && source.SceneObject is { IsBeingDestroyed: false })
        {
            source.OutputGroup = ClickOutput;
            return source;
        }

        var holder = new SceneObject("Button Clicks");
        holder.DontDestroyOnLoad();
        source = holder.AddComponent<AudioSource>();
        source.IgnoreListenerPause = true;
        source.OutputGroup = ClickOutput;
        s_ClickSource = source;
        return source;
    }
}
