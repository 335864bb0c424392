using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Audio;

/// <summary>
/// The ears of the scene: spatial sources are heard from its position, to its right and left.
/// The last listener switched on is the one heard from; when it goes, the one before it takes over.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly List<AudioListener> Enabled = new();
    }

    private static State S => Hosting.EngineInstance.Current.Listeners;

    /// <summary>The listener spatial sources are heard from; null when none is switched on.</summary>
    public static AudioListener? Current
    {
        get
        {
            for (int i = S.Enabled.Count - 1; i >= 0; i--)
            {
                if (!S.Enabled[i].IsDestroyed)
                    return S.Enabled[i];
                S.Enabled.RemoveAt(i);
            }

            return null;
        }
    }

    protected internal override void OnEnable()
    {
        S.Enabled.Remove(this);
        S.Enabled.Add(this);
    }

    protected internal override void OnDisable() => S.Enabled.Remove(this);

    protected internal override void OnDestroy() => S.Enabled.Remove(this);

    /// <summary>A reset engine has no scene left, and no ears in it.</summary>
    internal static void Forget() => S.Enabled.Clear();
}
