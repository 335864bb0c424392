using System.Collections;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Particles;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Runner;

/// <summary>
/// The bike's sound and effects, driven by the rider's animation events: the start-up cough and
/// the engine loop whose pitch follows the speed, the exhaust smoke, the backfire pops, and the
/// rider's big moments passed on to the van.
/// </summary>
public class VanHelper : Component
{
    public AudioClip? patakaStartClip;
    public AudioClip? kelvoClip;
    public AudioSource? audioSource;
    public ParticleSystem? kelvoSmoke;
    public ParticleSystem? kelvoPataka;

    /// <summary>The bang of one backfire pop, heard with its flash.</summary>
    public AudioClip? patakaClip;

    protected const float k_MinPitch = 1.05f;
    protected const float k_MaxPitch = 1.5f;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (patakaStartClip is not null)
            m_EngineStart = new WaitForSeconds(patakaStartClip.Length);
        StepRoutine<Pataka>.Reserve(m_Patakas, 2);
        StepRoutine<EngineAfterStart>.Reserve(m_EngineStarts, 1);
    }

    public void PlayerStartedMoving() => VanHandler.Instance?.OnPlayerStart();

    public void PlayerHit() => VanHandler.Instance?.OnPlayerHit();

    public void PlayerFellDown()
    {
        VanHandler.Instance?.OnPlayerFell();
        audioSource?.Stop();
        kelvoSmoke?.Stop();
    }

    public void PlayerBikeSound()
    {
        if (audioSource is not null && patakaStartClip is not null)
        {
            audioSource.Loop = false;
            audioSource.Clip = patakaStartClip;
            audioSource.Play();
            if (m_EngineStart?.Seconds != patakaStartClip.Length)
                m_EngineStart = new WaitForSeconds(patakaStartClip.Length);
            StartRecycledTask(EngineAfterStart.Take(m_EngineStarts, this));
        }

        kelvoSmoke?.Play();
        StartRecycledTask(Pataka.Take(m_Patakas, this));
    }

    public void PlayKelvexPataka() => StartRecycledTask(Pataka.Take(m_Patakas, this));

    // The echoes come with every start and every hit all run long: their routines and waits are kept.
    // Made with the bike, not at its first echo in the middle of a run.
    private readonly WaitForSeconds m_FirstPop = new(2.8f);
    private readonly WaitForSeconds m_SecondPop = new(1.5f);
    private readonly Stack<Pataka> m_Patakas = new(4);
    private readonly Stack<EngineAfterStart> m_EngineStarts = new(4);
    private WaitForSeconds? m_EngineStart;

    /// <summary>Once the start-up cough is over, the engine's loop.</summary>
    private sealed class EngineAfterStart : OwnedStepRoutine<EngineAfterStart, VanHelper>
    {
        protected override bool Run(int step)
        {
            VanHelper bike = Owner;
            if (step == 0)
                return Yield(bike.m_EngineStart, 1);
            if (bike.audioSource is not null && bike.kelvoClip is not null)
            {
                bike.audioSource.Clip = bike.kelvoClip;
                bike.audioSource.Loop = true;
                bike.audioSource.Play();
            }

            return End();
        }
    }

    /// <summary>Two backfire pops, a moment apart.</summary>
    private sealed class Pataka : OwnedStepRoutine<Pataka, VanHelper>
    {
        protected override bool Run(int step)
        {
            switch (step)
            {
                case 0:
                    return Yield(Owner.m_FirstPop, 1);
                case 1:
                    Owner.PlayPtaka();
                    return Yield(Owner.m_SecondPop, 2);
                default:
                    Owner.PlayPtaka();
                    return End();
            }
        }
    }

    private void PlayPtaka()
    {
        if (patakaClip is not null && audioSource is { IsDestroyed: false } source && source.IsActiveAndEnabled)
            source.PlayOneShot(patakaClip);
        if (kelvoPataka is null)
            return;
        kelvoPataka.Stop();
        kelvoPataka.Clear();
        kelvoPataka.Play();
    }

    protected override void FixedUpdate()
    {
        if (TrackManager.instance is not { } track || audioSource is null || kelvoClip is null)
            return;
        if (audioSource.Clip != kelvoClip || !audioSource.IsPlaying)
            return;
        float ratio = Math.Clamp((track.speed - track.minSpeed) / (track.maxSpeed - track.minSpeed), 0f, 1f);
        audioSource.Pitch = k_MinPitch + (k_MaxPitch - k_MinPitch) * ratio;
    }
}
