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
    protected FrameTask? fadeTask;

    protected override void Start()
    {
        vanAnimator = GetComponent<Animator>();
        vanAudio = GetComponent<AudioSource>();
        if (vanAudio is not null)
            startVolume = vanAudio.Volume;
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
        fadeTask?.Stop();
        fadeTask = StartTask(FadeSiren());
    }

    private IEnumerator FadeSiren()
    {
        while (vanAudio is not null && vanAudio.Volume > 0f)
        {
            vanAudio.Volume += -0.25f * Time.DeltaTime;
            yield return null;
        }
    }

    private void Activate(bool visible)
    {
        vanObj?.SetActive(visible);
        vanLights?.SetActive(false);
    }
}
