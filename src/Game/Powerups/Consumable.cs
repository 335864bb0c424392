using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Powerups;

/// <summary>A power-up: picked up on the track or carried into the run, active for a while.</summary>
public abstract class Consumable : Component
{
    /// <summary>The kinds; the values are stored in the save file.</summary>
    public enum ConsumableType
    {
        NONE = 0,
        COIN_MAG = 1,
        SCORE_MULTIPLAYER = 2,
        INVINCIBILITY = 3,
        EXTRALIFE = 4,
        MAX_COUNT = 5,
    }

    public float duration;

    public Sprite? icon;

    public AssetReference? ActivatedParticleReference;

    public bool canBeSpawned = true;

    protected bool m_Active = true;
    protected float m_SinceStart;

    public bool active => m_Active;

    public float timeActive => m_SinceStart;

    public abstract ConsumableType GetConsumableType();

    public abstract string GetConsumableName();

    public abstract int GetPrice();

    public abstract int GetPremiumCost();

    public void ResetTime() => m_SinceStart = 0;

    public virtual bool CanBeUsed(CharacterInputController c) => true;

    public virtual System.Collections.IEnumerator Started(CharacterInputController c)
    {
        m_SinceStart = 0;
        yield break;
    }

    public virtual void Tick(CharacterInputController c)
    {
        m_SinceStart += Time.DeltaTime;
        if (m_SinceStart >= duration)
            m_Active = false;
    }

    public virtual void Ended(CharacterInputController c)
    {
    }
}
