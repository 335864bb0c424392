/*
 * Assembles two particle effects in code. The coin sparkle is a template that fires one burst and
 * is driven through its CoinEffect, while the knock-out effect is a looping scene object hung on a
 * parent and left inactive until a caller switches it on.
 */
using System.Numerics;
using KelvoChase.Engine.Particles;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Content.Effects;

/// <summary>Short particle effects: the coin sparkle and the knock-out burst.</summary>
public static class EffectContent
{
    public const string k_CoinEffectTag = "coinEffect";

    /// <summary>A burst of golden sparkles thrown up where a coin was collected.</summary>
    public static SceneObject CoinSparkle()
    {
        SceneObject root = SceneObject.CreateTemplate("CoinSparkle");
        ParticleSystem particles = root.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Loop = false;
        particles.Duration = 0.5f;
        // With no steady emission, the ten particles of the burst at time 0 are the whole effect,
        // within the cap of 16.
        particles.EmissionRate = 0f;
        particles.Bursts.Add(new ParticleBurst(0f, 10));
        // The longest life, 0.45 s, ends inside the 0.5 s duration.
        particles.StartLifetime = new ParticleRange(0.25f, 0.45f);
        particles.StartSpeed = new ParticleRange(1.5f, 3f);
        particles.StartSize = new ParticleRange(0.06f, 0.12f);
        particles.EndSizeScale = 0.3f;
        particles.StartColor = new Color(1f, 0.88f, 0.3f);
        particles.EndColor = new Color(1f, 0.6f, 0.1f, 0f);
        particles.GravityModifier = 0.6f;
        particles.SpreadAngle = 70f;
        // Sparkles already thrown stay where they were in the world if the emitter moves.
        particles.SimulationSpace = ParticleSimulationSpace.World;
        particles.MaxParticles = 16;
        root.AddComponent<CoinEffect>().particleSystem = particles;
        return root;
    }

    /// <summary>Stars and smoke around the rider when the last life is lost.</summary>
    public static SceneObject KnockOut(Transform parent)
    {
        var root = new SceneObject("KO");
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        ParticleSystem particles = root.AddComponent<ParticleSystem>();
        particles.Loop = true;
        // At 14 a second and at most 1 s of life, about 14 particles are alive at once, well under
        // the cap of 32.
        particles.EmissionRate = 14f;
        particles.StartLifetime = new ParticleRange(0.6f, 1.0f);
        particles.StartSpeed = new ParticleRange(0.4f, 1.0f);
        particles.StartSize = new ParticleRange(0.12f, 0.22f);
        particles.StartColor = new Color(1f, 0.95f, 0.4f);
        particles.EndColor = new Color(0.6f, 0.6f, 0.65f, 0f);
        particles.SpreadAngle = 80f;
        particles.SimulationSpace = ParticleSimulationSpace.World;
        particles.MaxParticles = 32;
        // Inactive from the start, so the loop shows nothing until the returned object is
        // activated.
        root.SetActive(false);
        return root;
    }
}
