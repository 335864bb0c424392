using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Audio;

/// <summary>
/// Plays the start countdown's clip half a second after its object is switched on, and switches
/// the object off again one clip length later. Its object should be switched on when the
/// countdown begins, so the clip's beats land on the countdown's numbers.
/// </summary>
public class CountdownSound : Component
{
    protected const float k_StartDelay = 0.5f;

    protected AudioSource? m_Source;
    protected float m_TimeToDisable;

    protected override void OnEnable()
    {
        m_Source = GetComponent<AudioSource>();
        if (m_Source is null)
        {
            Log.Warning("The countdown has no audio source to play.", SceneObject);
            m_TimeToDisable = 0f;
            return;
        }

        m_TimeToDisable = m_Source.Clip?.Length ?? 0f;
        m_Source.PlayDelayed(k_StartDelay);
    }

    protected override void Update()
    {
        m_TimeToDisable -= Time.DeltaTime;
        if (m_TimeToDisable < 0f)
            SceneObject.SetActive(false);
    }
}
