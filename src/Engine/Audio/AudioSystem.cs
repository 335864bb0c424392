using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Audio;

/// <summary>
/// The frame loop's side of audio: counts delayed starts down in game time, then advances the
/// mixer's voices by real frame time and publishes them to the audio thread. It runs at the end
/// of the frame so that everything started during the frame (updates, tasks) goes out together.
/// </summary>
internal sealed class AudioSystem : EngineSystem
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal AudioSystem? Instance;
    }

    private static State S => Hosting.EngineInstance.Current.AudioSystemState;

    private readonly List<AudioSource> _delayed = new();

    public static AudioSystem? Instance { get => S.Instance; private set => S.Instance = value; }

    public override int Order => 100;

    public static void EnsureRegistered()
    {
        if (Instance is not null)
            return;
        Instance = new AudioSystem();
        Runtime.AddSystem(Instance);
    }

    public void Track(AudioSource source)
    {
        if (!_delayed.Contains(source))
            _delayed.Add(source);
    }

    public override void EndOfFrame()
    {
        // Starting a delayed source may stop or delay others; iterate backwards over a list that only this loop shrinks.
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            if (i >= _delayed.Count)
                continue;
            AudioSource source = _delayed[i];
            if (source.IsDestroyed || !source.HasPendingDelay)
            {
                _delayed.RemoveAt(i);
                continue;
            }

            source.TickDelay(Timing.Time.DeltaTime);
            if (!source.HasPendingDelay)
                _delayed.Remove(source);
        }

        AudioMixer.Main.Tick(Timing.Time.UnscaledDeltaTime);
    }

    public override void Reset()
    {
        _delayed.Clear();
        AudioMixer.Main.ResetState();
    }
}
