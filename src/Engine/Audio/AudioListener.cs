using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Audio;

/// <summary>
/// The ears of the scene: spatial sources are heard from its position, to its right and left.
/// The last listener switched on is the one heard from; when it goes, the one before it takes over.
/// </summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> s_Enabled = new();

    /// <summary>The listener spatial sources are heard from; null when none is switched on.</summary>
    public static AudioListener? Current
    {
        get
        {
            for (int i = s_Enabled.Count - 1; i >= 0; i--)
            {
                if (!s_Enabled[i].IsDestroyed)
                    return s_Enabled[i];
                s_Enabled.RemoveAt(i);
            }

            return null;
        }
    }

    protected internal override void OnEnable()
    {
        s_Enabled.Remove(this);
        s_Enabled.Add(this);
    }

    protected internal override void OnDisable() => s_Enabled.Remove(this);

    protected internal override void OnDestroy() => s_Enabled.Remove(this);

    /// <summary>A reset engine has no scene left, and no ears in it.</summary>
    internal static void Forget() => s_Enabled.Clear();
}
