using System.Collections;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Audio;

/// <summary>Layered music whose stems follow the run's speed.</summary>
public class MusicPlayer : Component
{
    private static MusicPlayer? s_Instance;

    private readonly Dictionary<int, AudioClip> m_Stems = new();

    public static MusicPlayer? instance => s_Instance;

    protected override void Awake() => s_Instance = this;

    public AudioClip? GetStem(int index) => m_Stems.GetValueOrDefault(index);

    public void SetStem(int index, AudioClip clip) => m_Stems[index] = clip;

    public IEnumerator RestartAllStems()
    {
        yield break;
    }

    public void UpdateVolumes(float speedRatio) => _ = speedRatio;
}
