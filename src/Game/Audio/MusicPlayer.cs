using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Audio;

/// <summary>Layered music whose stems follow the run's speed.</summary>
public class MusicPlayer : Component
{
    private static MusicPlayer? s_Instance;

    public static MusicPlayer? instance => s_Instance;

    protected override void Awake() => s_Instance = this;

    public void UpdateVolumes(float speedRatio) => _ = speedRatio;
}
