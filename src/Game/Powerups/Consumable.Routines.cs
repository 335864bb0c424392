using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;

namespace KelvoChase.Game.Powerups;

// The start of an effect and the release of its particles, written as steps used again for
// every pick-up: a power-up is a pooled copy, so the spares live with the engine, not with it.
public abstract partial class Consumable
{
    private sealed class Spares
    {
        internal readonly Stack<Starting> Startings = new(4);
        internal readonly Stack<Release> Releases = new(4);
        internal readonly Dictionary<float, WaitForSeconds> Waits = new();
    }

    private static Spares Routines => Engine.Hosting.EngineInstance.Current.Local<Spares>();

    /// <summary>Makes the routines of a few pick-ups ahead, so that the run's first one makes none.</summary>
    public static void ReserveRoutines(int count)
    {
        StepRoutine<Starting>.Reserve(Routines.Startings, count);
        StepRoutine<Release>.Reserve(Routines.Releases, count);
    }

    /// <summary>One wait per effect length: the effects are a few, each always as long.</summary>
    private static WaitForSeconds WaitOf(float seconds)
    {
        Dictionary<float, WaitForSeconds> waits = Routines.Waits;
        if (!waits.TryGetValue(seconds, out WaitForSeconds? wait))
        {
            wait = new WaitForSeconds(seconds);
            waits.Add(seconds, wait);
        }

        return wait;
    }

    private sealed class Starting : OwnedStepRoutine<Starting, Consumable>
    {
        private IPowerupRider m_Rider = null!;
        private AssetRequest<SceneObject>? m_Op;

        public Starting For(IPowerupRider rider)
        {
            m_Rider = rider;
            return this;
        }

        protected override bool Run(int step)
        {
            Consumable power = Owner;
            IPowerupRider c = m_Rider;
            if (step == 0)
            {
                power.m_SinceStart = 0;
                power.StartActivatedSound(c);
                if (power.ActivatedParticleReference is not { IsValid: true } reference)
                    return Done();
                m_Op = AssetLoader.InstantiateAsync(reference);
                return Yield(m_Op, 1);
            }

            SceneObject? effect = m_Op!.Result;
            AssetLoader.Recycle(m_Op);
            m_Op = null;
            if (effect is not null)
            {
                power.m_ParticleSpawned = effect;
                // The power-up's own object is inactive while it is in effect, so the rider hosts the release.
                if (!EffectLoops(effect))
                    c.StartRecycledTask(Release.Take(Routines.Releases, effect).Lasting(EffectDuration(effect)));

                Vector3 authored = effect.Transform.Position;
                effect.Transform.SetParent(c.body!, worldPositionStays: true);
                effect.Transform.LocalPosition = authored;
            }

            return Done();
        }

        private bool Done()
        {
            Owner.OnStarted(m_Rider);
            return End();
        }

        protected override void Forget()
        {
            base.Forget();
            m_Rider = null!;
        }
    }

    /// <summary>Gives a one-shot effect back once it has played.</summary>
    private sealed class Release : OwnedStepRoutine<Release, SceneObject>
    {
        private float m_Seconds;

        public Release Lasting(float seconds)
        {
            m_Seconds = seconds;
            return this;
        }

        protected override bool Run(int step)
        {
            if (step == 0)
                return Yield(WaitOf(m_Seconds), 1);
            AssetLoader.ReleaseInstance(Owner);
            return End();
        }
    }
}
