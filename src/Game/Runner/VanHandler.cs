using System.Collections;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Runner;

/// <summary>
/// The police van behind the rider: it rolls in when the run starts, surges at a hit, and pulls
/// up with its siren and lights when the rider falls. Its own animations hide it again and fade
/// the siren through animation events.
/// </summary>
public class VanHandler : Singleton<VanHandler>
{
    private static readonly int s_PlayerStart = Animator.StringToHash("playerStart");
    private static readonly int s_PlayerHit = Animator.StringToHash("playerHit");
    private static readonly int s_PlayerFell = Animator.StringToHash("playerFell");

    public SceneObject? vanObj;
    public SceneObject? vanLights;
    public AudioSource? vanAudio;
    public Animator? vanAnimator;

    protected float startVolume = 1f;

    protected override void Start()
    {
        vanAnimator = GetComponent<Animator>();
        vanAudio = GetComponent<AudioSource>();
        if (vanAudio is not null)
            startVolume = vanAudio.Volume;
        StepRoutine<SirenFade>.Reserve(m_Fades, 1);
    }

    public void OnPlayerStart()
    {
        vanAudio?.Stop();
        Activate(true);
        vanAnimator?.Play(s_PlayerStart, 0, 0f);
    }

    public void OnPlayerHit()
    {
        Activate(true);
        vanAnimator?.Play(s_PlayerHit, 0, 0f);
    }

    public void OnPlayerFell()
    {
        Activate(true);
        vanAnimator?.Play(s_PlayerFell, 0, 0f);
        PlayVanSound();
    }

    public void PlayVanSound()
    {
        if (vanAudio is not null)
        {
            vanAudio.Play();
            vanAudio.Volume = startVolume;
        }

        vanLights?.SetActive(true);
    }

    /// <summary>Called by the van's animations when they are done: the van leaves the picture.</summary>
    public void animationFinished() => Activate(false);

    /// <summary>Called by the van's animations as it drops back: the siren fades out.</summary>
    public void VanGoingBack()
    {
        m_Fade.Start(this, SirenFade.Take(m_Fades, this));
    }

    // The van drops back after every hit: its fade is used again rather than made each time.
    private readonly Stack<SirenFade> m_Fades = new(4);
    private readonly SingleRun<SirenFade> m_Fade = new();

    /// <summary>Turns the siren down to silence, a little every frame.</summary>
    private sealed class SirenFade : OwnedStepRoutine<SirenFade, VanHandler>
    {
        protected override bool Run(int step)
        {
            if (Owner.vanAudio is not { } siren || !(siren.Volume > 0f))
                return End();
            siren.Volume += -0.25f * Time.DeltaTime;
            return Yield(null, step);
        }
    }

    private void Activate(bool visible)
    {
        vanObj?.SetActive(visible);
        vanLights?.SetActive(false);
    }
}
