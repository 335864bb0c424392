using System.Collections;
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Support;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Powerups;

/// <summary>A power-up: picked up on the track or carried into the run, active for a while.</summary>
public abstract partial class Consumable : ConsumableKinds
{
    public float duration;

    public Sprite? icon;

    public AssetReference? ActivatedParticleReference;

    public bool canBeSpawned = true;

    protected bool m_Active = true;
    protected float m_SinceStart;
    protected SceneObject? m_ParticleSpawned;

    public bool active => m_Active;

    public float timeActive => m_SinceStart;

    public abstract ConsumableType GetConsumableType();

    public abstract string GetConsumableName();

    public abstract int GetPrice();

    public abstract int GetPremiumCost();

    /// <summary>This power-up's prices, from the catalogue under its name.</summary>
    protected CataloguePrice Prices => Catalogue.Instance.Price(CatalogueKind.POWERUP, GetConsumableName());

    public void ResetTime() => m_SinceStart = 0;

    public virtual bool CanBeUsed(IPowerupRider c) => true;

    /// <summary>
    /// The routine that starts the effect, for a frame task of the rider: the sound, the
    /// particles once they are loaded, then <see cref="OnStarted"/>.
    /// </summary>
    public IEnumerator Started(IPowerupRider c) => Starting.Take(Routines.Startings, this).For(c);

    /// <summary>What this kind does once its effect is out (in the frame its particles arrive, or at once without any).</summary>
    protected virtual void OnStarted(IPowerupRider c)
    {
    }

    public virtual void Tick(IPowerupRider c)
    {
        m_SinceStart += Time.DeltaTime;
        if (m_SinceStart >= duration)
            m_Active = false;
    }

    public virtual void Ended(IPowerupRider c)
    {
        if (m_ParticleSpawned is not null && EffectLoops(m_ParticleSpawned))
            AssetLoader.ReleaseInstance(m_ParticleSpawned);

        StopActivatedSound(c);
        for (int i = 0; i < c.consumables.Count; ++i)
        {
            Consumable other = c.consumables[i];
            if (other.m_Active && other.HasActivatedSound)
                other.StartActivatedSound(c);
        }
    }
}
