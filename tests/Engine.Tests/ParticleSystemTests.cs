/*
 * Runs ParticleSystem on a headless host with a fixed step of 1/60 second and checks emission,
 * lifetime, movement, looks and listing. Each test builds its systems through MakeSystem, or
 * through Pop for a plain burst, steps the host for a chosen time and reads the particles back
 * with ParticleCount and GetParticle. Expected numbers follow from rate, duration and lifetime,
 * with a tolerance where the result depends on how the steps fall.
 */
using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Particles;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using EngineTime = KelvoChase.Engine.Timing.Time;

namespace KelvoChase.Engine.Tests;

public sealed class ParticleSystemTests
{
    private readonly HeadlessHost m_Host;

    public ParticleSystemTests()
    {
        // Runs before each test, and has to come before the host and any scene object are made.
        KelvoChase.Engine.Hosting.EngineInstance.Start();
        Log.EchoToConsole = false;
        m_Host = new HeadlessHost(1f / 60f);
    }

    /// <summary>
    /// Adds the system to an inactive object, so that it wakes only after setup has run and starts
    /// with its settings in place. Activating the object is what sets it playing, with no call to
    /// Play.
    /// </summary>
    private static ParticleSystem MakeSystem(Action<ParticleSystem> setup, string name = "Smoke")
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        setup(system);
        obj.SetActive(true);
        return system;
    }

    /// <summary>
    /// Emits by burst alone, and the particles live 10 seconds, longer than any test here runs.
    /// ParticleCount therefore equals the number emitted since the last Clear.
    /// </summary>
    private static ParticleSystem Pop(bool loop, float duration = 1f, int count = 30) => MakeSystem(s =>
    {
        s.Loop = loop;
        s.Duration = duration;
        s.EmissionRate = 0f;
        s.StartLifetime = 10f;
        s.Bursts.Add(new ParticleBurst(0f, count));
    });

    [Fact]
    public void A_burst_emits_its_count_once_and_a_system_that_does_not_loop_stops_after_its_duration()
    {
        ParticleSystem pop = Pop(loop: false);

        m_Host.Step();
        Assert.Equal(30, pop.ParticleCount);
        Assert.True(pop.IsPlaying);

        // Passes the duration of 1 second. The count stays at 30 because the burst is not
        // repeated, and the system is alive without playing because its particles have most of
        // their 10 seconds left.
        m_Host.StepSeconds(1.1f);
        Assert.Equal(30, pop.ParticleCount);
        Assert.False(pop.IsPlaying);
        Assert.True(pop.IsAlive);
    }

    [Fact]
    public void A_looping_system_repeats_its_bursts_every_cycle()
    {
        ParticleSystem pop = Pop(loop: true, duration: 0.5f, count: 5);

        m_Host.StepSeconds(1.1f);

        // Cycles of 0.5 seconds begin at 0, 0.5 and 1.0 within the 1.1 seconds, so three bursts of
        // 5 give 15.
        Assert.Equal(15, pop.ParticleCount);
        Assert.True(pop.IsPlaying);
    }

    [Fact]
    public void A_steady_rate_emits_over_time_until_the_duration_of_a_single_cycle()
    {
        ParticleSystem smoke = MakeSystem(s =>
        {
            s.Loop = false;
            s.Duration = 1f;
            s.EmissionRate = 30f;
            s.StartLifetime = 5f;
        });

        m_Host.StepSeconds(2f);

        // 30 a second for the single 1-second cycle gives 30, with one either way for rounding.
        // The 5-second lifetime keeps them all, so the second half of the run would show any extra
        // emission.
        Assert.InRange(smoke.ParticleCount, 29, 31);
        Assert.False(smoke.IsEmitting);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_the_particles_out_live_their_lives()
    {
        ParticleSystem smoke = MakeSystem(s =>
        {
            s.EmissionRate = 100f;
            s.StartLifetime = 0.5f;
        });
        // Emits about 30 particles, none of them yet at the end of its 0.5 seconds.
        m_Host.StepSeconds(0.3f);

        smoke.Stop();
        int left = smoke.ParticleCount;
        m_Host.StepSeconds(0.1f);

        Assert.False(smoke.IsPlaying);
        // The oldest particles are now about 0.4 seconds old, so some must remain; more than
        // before would mean that emission went on.
        Assert.InRange(smoke.ParticleCount, 1, left);
        // Brings the time since Stop to 0.6 seconds, past the lifetime of even the last particle
        // emitted.
        m_Host.StepSeconds(0.5f);
        Assert.Equal(0, smoke.ParticleCount);
        Assert.False(smoke.IsAlive);
    }

    [Fact]
    public void Clear_removes_the_particles_at_once_and_Play_after_Clear_pops_again()
    {
        ParticleSystem pop = Pop(loop: false);
        m_Host.Step();

        pop.Clear();
        Assert.Equal(0, pop.ParticleCount);

        // Lets the single cycle run out, so that Play begins a new one; the 30 counted afterwards
        // come from its burst alone.
        m_Host.StepSeconds(1.1f);
        pop.Clear();
        pop.Play();
        m_Host.Step();
        Assert.Equal(30, pop.ParticleCount);
    }

    [Fact]
    public void The_particle_array_never_grows_past_its_capacity()
    {
        ParticleSystem pop = MakeSystem(s =>
        {
            s.MaxParticles = 8;
            s.EmissionRate = 1000f;
            s.Bursts.Add(new ParticleBurst(0f, 20));
        });

        // The burst asks for 20 particles and the rate for about 500 more, all against a limit of
        // 8.
        m_Host.StepSeconds(0.5f);

        Assert.Equal(8, pop.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    public void World_particles_stay_behind_and_local_ones_follow_their_object(ParticleSimulationSpace space, float expectedX)
    {
        ParticleSystem pop = MakeSystem(s =>
        {
            s.SimulationSpace = space;
            s.StartSpeed = 0f;
            s.EmissionRate = 0f;
            s.StartLifetime = 10f;
            s.Bursts.Add(new ParticleBurst(0f, 3));
        });
        m_Host.Step();

        // Moved after the only step, so GetParticle itself has to take the object's present
        // position into account for local particles. With no speed they sit at 0 in their own
        // space, which reads as x = 10 for local and x = 0 for world.
        pop.Transform.Position = new Vector3(10f, 0f, 0f);

        for (int i = 0; i < pop.ParticleCount; i++)
            Assert.Equal(expectedX, pop.GetParticle(i).Position.X, 1e-4f);
    }

    [Fact]
    public void Particles_fade_toward_the_end_colour_grow_by_the_end_scale_and_fall_with_gravity()
    {
        ParticleSystem pop = MakeSystem(s =>
        {
            s.SimulationSpace = ParticleSimulationSpace.World;
            s.StartSpeed = 0f;
            s.StartSize = 1f;
            s.EndSizeScale = 3f;
            s.StartLifetime = 1f;
            s.GravityModifier = 1f;
            s.StartColor = Color.Red;
            s.EndColor = Color.Red.WithAlpha(0f);
            s.EmissionRate = 0f;
            s.Bursts.Add(new ParticleBurst(0f, 1));
        });
        m_Host.Step();

        // Takes the particle to about half of its 1-second life, the point the three ranges below
        // are worked out for.
        m_Host.StepSeconds(0.5f);

        ParticleView view = pop.GetParticle(0);
        // Halfway, alpha has gone from 1 to 0.5 and size from 1 to 2 on its way to 3. The fall is
        // about half of 9.8 times 0.5 squared, or 1.2.
        Assert.InRange(view.Color.A, 0.45f, 0.55f);
        Assert.InRange(view.Size, 1.9f, 2.1f);
        Assert.InRange(view.Position.Y, -1.4f, -1.1f);
    }

    [Fact]
    public void Emission_is_deterministic_and_leaves_the_game_random_sequence_alone()
    {
        GameRandom.Seed(42);
        // Reads the first value for this seed; seeding again rewinds the sequence, so the same
        // value must come next unless the particles drew from it.
        float expected = GameRandom.Value;
        GameRandom.Seed(42);
        Func<ParticleSystem, Vector3[]> positions = s => Enumerable.Range(0, s.ParticleCount).Select(i => s.GetParticle(i).Position).ToArray();
        Action<ParticleSystem> spray = s =>
        {
            s.SimulationSpace = ParticleSimulationSpace.World;
            s.SpreadAngle = 60f;
            s.StartSpeed = new ParticleRange(1f, 3f);
            // The same seed in both systems is what makes their positions comparable.
            s.RandomSeed = 7;
        };
        ParticleSystem first = MakeSystem(spray, "A");
        ParticleSystem second = MakeSystem(spray, "B");

        m_Host.StepSeconds(0.5f);

        Assert.Equal(positions(first), positions(second));
        // Guards against a false match: if the particles all sat at one point, the comparison
        // above would prove little.
        Assert.NotEqual(positions(first)[0], positions(first)[1]);
        Assert.Equal(expected, GameRandom.Value);
    }

    [Fact]
    public void A_paused_game_freezes_its_particles()
    {
        ParticleSystem smoke = MakeSystem(s => s.EmissionRate = 50f);
        m_Host.StepSeconds(0.2f);
        int count = smoke.ParticleCount;
        Vector3 first = smoke.GetParticle(0).Position;

        // Set to zero after some particles exist. The host goes on stepping frames for a second,
        // but no game time passes, so nothing is emitted, moved or aged.
        EngineTime.TimeScale = 0f;
        m_Host.StepSeconds(1f);

        Assert.Equal(count, smoke.ParticleCount);
        Assert.Equal(first, smoke.GetParticle(0).Position);
    }

    [Fact]
    public void Enabled_systems_are_listed_for_the_renderer_and_a_disabled_one_is_cleared()
    {
        ParticleSystem smoke = MakeSystem(s => s.EmissionRate = 50f);
        m_Host.StepSeconds(0.2f);
        Assert.Contains(smoke, ParticleSystem.LiveSystems);

        // No step follows, so leaving the list and dropping the particles must both happen within
        // this call.
        smoke.SceneObject.SetActive(false);

        Assert.DoesNotContain(smoke, ParticleSystem.LiveSystems);
        Assert.Equal(0, smoke.ParticleCount);
    }
}
