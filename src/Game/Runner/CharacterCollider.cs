/*
 * Turns trigger overlaps into their effect on the run. OnTriggerEnter sorts the other object by
 * layer and passes it to PickUpCoin, HitObstacle or the controller's UseConsumable. m_Invincible
 * is the shared gate: HitObstacle returns early while it is set, and StartInvincibility, the
 * Blinking routine and SetInvincibleExplicit change it. A hit stops the rider through the
 * controller, then either starts the blinking or fills m_DeathData, depending on the lives left.
 * Init belongs at the start of each run, and the controller must be set before any overlap
 * arrives.
 */
using System.Collections;
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Obstacles;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Runner;

/// <summary>
/// The runner's body: a trigger box that decides what every overlap means. Coins and tokens are
/// counted straight into the player record, power-ups start, obstacles cost a life or end the run.
/// It also owns the blinking invincibility, the magnet's pull and the record of how a run ended.
/// </summary>
public partial class CharacterCollider : Component
{
    public const string k_BlinkingValueName = "_BlinkingValue";

    public CharacterInputController? controller;

    public SceneObject? koParticle;

    /// <summary>
    /// Update pulls these toward the body each frame. PickUpCoin takes a caught coin out before its
    /// object is pooled or released, so Update does not go on moving it.
    /// </summary>
    public List<SceneObject> magnetCoins = new();

    /// <summary>
    /// Set instead of taking a life when an obstacle is hit in the tutorial. Nothing in this class
    /// sets it back to false.
    /// </summary>
    protected bool m_TutorialHitObstacle;
    protected bool m_Invincible;
    protected DeathEvent m_DeathData;
    protected BoxCollider? m_Collider;
    /// <summary>
    /// Kept so that a Blinking can stop the opening invincibility before its delayed end clears
    /// m_Invincible.
    /// </summary>
    private FrameTask? m_StartInvincibility;

    /// <summary>
    /// The two scales must multiply to one on each axis (0.5 times 2 in height), or the box would
    /// change size with every slide.
    /// </summary>
    protected readonly Vector3 k_SlidingColliderScale = new(1.0f, 0.5f, 1.0f);
    protected readonly Vector3 k_NotSlidingColliderScale = new(1.0f, 2.0f, 1.0f);

    protected const float k_MagnetSpeed = 10f;
    /// <summary>
    /// The three layer numbers drive the switch in OnTriggerEnter; an object on another layer is
    /// ignored.
    /// </summary>
    protected const int k_CoinsLayerIndex = 8;
    protected const int k_ObstacleLayerIndex = 9;
    protected const int k_PowerupLayerIndex = 10;
    protected const float k_DefaultInvinsibleTime = 4f;

    public bool tutorialHitObstacle
    {
        get => m_TutorialHitObstacle;
        set => m_TutorialHitObstacle = value;
    }

    public DeathEvent deathData => m_DeathData;

    /// <summary>
    /// Looked up on first use, so it also works for a caller that asks before Start has run.
    /// </summary>
    public BoxCollider? collider => m_Collider ??= GetComponent<BoxCollider>();

    /// <summary>Obstacles hit since the app started (diagnostics and the simulation).</summary>
    public int hitCount { get; private set; }

    /// <summary>Whether obstacles are ignored right now.</summary>
    public bool invincible => m_Invincible;

    protected override void Start()
    {
        m_Collider = GetComponent<BoxCollider>();
        InitSound();
        StepRoutine<Blinking>.Reserve(m_Blinkings, 2);
    }

    public void Init()
    {
        koParticle?.SetActive(false);
        m_StartInvincibility = StartTask(StartInvincibility());
    }

    /// <summary>
    /// Ignores obstacles for six seconds without blinking.
    /// </summary>
    protected IEnumerator StartInvincibility()
    {
        m_Invincible = true;
        yield return new WaitForSeconds(6f);
        m_Invincible = false;
    }

    protected override void Update()
    {
        Vector3 target = Transform.Position;
        // The pull covers 10 units a second whatever the frame rate: a frame of 0.02 s moves a
        // coin 0.2 units.
        float step = k_MagnetSpeed * Time.DeltaTime;
        for (int i = 0; i < magnetCoins.Count; ++i)
        {
            Transform coin = magnetCoins[i].Transform;
            coin.Position = MathUtil.MoveTowards(coin.Position, target, step);
        }
    }

    /// <summary>
    /// Halves the box for a slide and restores it after, with its bottom edge staying in place.
    /// Calls must come in true and false pairs, because each one scales the current size; the
    /// controller's m_Sliding checks keep them paired.
    /// </summary>
    public void Slide(bool sliding)
    {
        BoxCollider box = collider!;
        if (sliding)
        {
            box.Size = box.Size * k_SlidingColliderScale;
            // Uses the height already halved: a box 1 high becomes 0.5 and its centre drops 0.25,
            // so the bottom stays 0.5 below the old centre.
            box.Center = box.Center - new Vector3(0.0f, box.Size.Y * 0.5f, 0.0f);
        }
        else
        {
            // The centre goes up before the size grows, so the step is again half of the low
            // height (0.25) and exactly undoes the slide.
            box.Center = box.Center + new Vector3(0.0f, box.Size.Y * 0.5f, 0.0f);
            box.Size = box.Size * k_NotSlidingColliderScale;
        }
    }

    /// <summary>The trigger handler, reachable by tests without a physics world.</summary>
    internal void HandleTrigger(Collider c) => OnTriggerEnter(c);

    protected override void OnTriggerEnter(Collider c)
    {
        SceneObject other = c.SceneObject;
        switch (other.Layer)
        {
            case k_CoinsLayerIndex:
                PickUpCoin(c, other);
                break;
            case k_ObstacleLayerIndex:
                HitObstacle(c, other);
                break;
            case k_PowerupLayerIndex:
                Consumable? consumable = other.GetComponent<Consumable>();
                // A power-up layer object without a Consumable has no effect.
                if (consumable is not null)
                    controller!.UseConsumable(consumable);
                break;
        }
    }

    private void PickUpCoin(Collider c, SceneObject other)
    {
        // Does nothing for a coin that the magnet never listed.
        magnetCoins.Remove(other);

        Coin? coin = other.GetComponent<Coin>();
        // An object on the coin layer without a Coin component counts as an ordinary coin.
        if (coin is not null && coin.isPremium)
        {
            AssetLoader.ReleaseInstance(other);
            PlayerData.instance.wallet.Collect(0, 1);
            PlayPremiumSound(other.Transform.Position);
        }
        else
        {
            if (Coin.coinPool is not null)
                Coin.coinPool.Free(other);
            else
                SceneObject.Destroy(other);
            PlayerData.instance.wallet.Collect(1, 0);
            PlayCoinSound(other.Transform.Position);
        }

        ObjectPoolManager.Instance?.SpawnFromPool("coinEffect", other.Transform.Position + Vector3.UnitY, Quaternion.Identity);
        _ = c;
    }

    private void HitObstacle(Collider c, SceneObject other)
    {
        CharacterInputController runner = controller!;
        // This return comes before any change, so an ignored obstacle keeps its collider and is
        // not counted.
        if (m_Invincible || runner.IsCheatInvincible())
            return;

        runner.StopMoving();
        hitCount++;

        c.Enabled = false;

        Obstacle? ob = other.GetComponent<Obstacle>();
        if (ob is not null)
            ob.Impacted();
        else
            AssetLoader.ReleaseInstance(other);

        TrackManager track = runner.trackManager!;
        // A tutorial hit costs no life, so a rider with lives left goes on to the blinking branch
        // below.
        if (track.isTutorial)
            m_TutorialHitObstacle = true;
        else
            runner.currentLife -= 1;

        SetHitTrigger();

        // The life has already been taken: with 3 lives the first two hits blink and the third,
        // leaving 0, ends the run.
        if (runner.currentLife > 0)
        {
            PlayHitSound();
            SetInvincible(k_DefaultInvinsibleTime);
            track.BoostAcceleration();
        }
        else
        {
            PlayDeathSound();
            // Filled only here, so deathData keeps the previous run's end until the next fatal
            // hit.
            m_DeathData.character = runner.character?.characterName ?? string.Empty;
            m_DeathData.themeUsed = track.currentTheme?.themeName ?? string.Empty;
            m_DeathData.obstacleType = ob?.kindName ?? other.Name;
            m_DeathData.coins = runner.coins;
            m_DeathData.premium = runner.premium;
            m_DeathData.score = track.score;
            m_DeathData.worldDistance = track.worldDistance;
        }
    }

    /// <summary>
    /// Sets the flag with no timer and no blinking. Passing false while a Blinking runs makes it
    /// finish at its next step.
    /// </summary>
    public void SetInvincibleExplicit(bool invincible) => m_Invincible = invincible;

    /// <summary>Blinks and ignores obstacles for <paramref name="timer"/> seconds (every hit that leaves a life).</summary>
    public void SetInvincible(float timer = k_DefaultInvinsibleTime) => StartRecycledTask(InvincibleTimer(timer));

    protected IEnumerator InvincibleTimer(float timer) => Blinking.Take(m_Blinkings, this).Lasting(timer);

    private readonly Stack<Blinking> m_Blinkings = new(4);

    /// <summary>The blinking of a hit rider, who ignores obstacles until it ends.</summary>
    private sealed class Blinking : OwnedStepRoutine<Blinking, CharacterCollider>
    {
        private float m_Timer;
        private float m_Time;
        private float m_CurrentBlink;
        private float m_LastBlink;
        private float m_BlinkPeriod;

        public Blinking Lasting(float timer)
        {
            // Must be set before the first step, which compares it with the elapsed time; a timer
            // of zero or less ends the routine at once.
            m_Timer = timer;
            return this;
        }

        protected override bool Run(int step)
        {
            CharacterCollider body = Owner;
            if (step == 0)
            {
                // Otherwise the six-second task would clear the flag midway: a blink of 4 s begun
                // at second 4 would end at second 6 instead of 8.
                if (body.m_StartInvincibility is { IsRunning: true })
                    body.m_StartInvincibility.Stop();

                body.m_Invincible = true;
                m_Time = 0;
                m_CurrentBlink = 1.0f;
                m_LastBlink = 0.0f;
                // Five flashes a second; with reduced motion well under three (one every 0.8 s).
                m_BlinkPeriod = Platform.DisplayOptions.reducedMotionNow ? 0.4f : 0.1f;
            }
            else
            {
                m_Time += Time.DeltaTime;
                m_LastBlink += Time.DeltaTime;
                if (m_BlinkPeriod < m_LastBlink)
                {
                    m_LastBlink = 0;
                    // Switches between 1 and 0.
                    m_CurrentBlink = 1.0f - m_CurrentBlink;
                }
            }

            // Ends when the time is up or when something else has cleared the flag.
            if (m_Time < m_Timer && body.m_Invincible)
            {
                RenderSettings.SetGlobalFloat(k_BlinkingValueName, m_CurrentBlink);
                // Later steps arrive as 1, so the setup for step 0 is not repeated.
                return Yield(null, 1);
            }

            // The value is global to rendering, so it must go back to 0 or the last flash would
            // stay on.
            RenderSettings.SetGlobalFloat(k_BlinkingValueName, 0.0f);
            body.m_Invincible = false;
            return End();
        }
    }
}
