using System.Collections;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;

namespace KelvoChase.Game.Runner;

/// <summary>The runner's collision box: pickups, hits, invincibility and how the run ended.</summary>
public class CharacterCollider : Component
{
    public CharacterInputController? controller;

    protected bool m_Invincible;
    protected BoxCollider? m_Collider;
    private FrameTask? m_StartInvincibility;

    public BoxCollider? collider => m_Collider ??= GetComponent<BoxCollider>();

    public bool invincible => m_Invincible;

    protected override void Start() => m_Collider = GetComponent<BoxCollider>();

    public void Init()
    {
        m_StartInvincibility = StartTask(StartInvincibility());
    }

    protected IEnumerator StartInvincibility()
    {
        m_Invincible = true;
        yield return new WaitForSeconds(6f);
        m_Invincible = false;
    }

    public void Slide(bool sliding) => _ = sliding;

    public void SetInvincibleExplicit(bool invincible) => m_Invincible = invincible;

    public void SetInvincible(float timer = 2f) => StartTask(InvincibleTimer(timer));

    protected IEnumerator InvincibleTimer(float timer)
    {
        m_StartInvincibility?.Stop();
        m_Invincible = true;
        float time = 0;
        while (time < timer && m_Invincible)
        {
            yield return null;
            time += Engine.Timing.Time.DeltaTime;
        }

        m_Invincible = false;
    }
}
