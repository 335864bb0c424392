using KelvoChase.Engine.Particles;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Track;

/// <summary>The sparkle of a collected coin, replayed from its start each time its ring hands it out.</summary>
public class CoinEffect : Component, IPoolObject
{
    public ParticleSystem? particleSystem;

    public void onSpawned()
    {
        if (particleSystem is null)
            return;
        particleSystem.Stop();
        particleSystem.Clear();
        particleSystem.Play();
    }
}
