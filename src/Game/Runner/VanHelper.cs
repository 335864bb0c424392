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

    protected override void Start() => audioSource = GetComponent<AudioSource>();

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
            StartTask(EngineAfterStart(patakaStartClip.Length));
        }

        kelvoSmoke?.Play();
        StartTask(PlayPataka());
    }

    public void PlayKelvexPataka() => StartTask(PlayPataka());

    private IEnumerator EngineAfterStart(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (audioSource is null || kelvoClip is null)
            yield break;
        audioSource.Clip = kelvoClip;
        audioSource.Loop = true;
        audioSource.Play();
    }

    private IEnumerator PlayPataka()
    {
        yield return new WaitForSeconds(2.8f);
        PlayPtaka();
        yield return new WaitForSeconds(1.5f);
        PlayPtaka();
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
