/*
 * Runs the rider's moves. Each frame Update takes moves from the replay or from a swipe, and both
 * go through Move to ChangeLane, Jump or Slide. Those only record state, namely the target lane
 * and the track distance where a jump or slide began; Update then turns it into the body's
 * position and lean. Jumps and slides are measured in distance travelled, not in seconds. A run
 * calls Init, then Begin, then StartRunning or StartMoving, and moves are refused until
 * m_IsRunning is set.
 */
using System.Numerics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Runner;

/// <summary>
/// The player's rider during a run: swipes become lane changes, jumps and slides; the body
/// (the collision object) is moved toward its lane and jump height each frame and leans into
/// lane changes. Only touches move the rider: the host turns mouse drags and keys into touches.
/// </summary>
public partial class CharacterInputController : Component, IRiderProgress, IPowerupRider
{
    public TrackManager? trackManager;
    public Character? character;
    public CharacterCollider? characterCollider;
    public SceneObject? blobShadow;
    public float laneChangeSpeed = 1.0f;

    public int maxLife = 3;

    /// <summary>
    /// Holds one item at most; it leaves through UseInventory or ReturnInventory.
    /// </summary>
    public Consumable? inventory;

    public float jumpLength = 2.0f;
    public float jumpHeight = 1.2f;
    public float slideLength = 2.0f;

    public int currentTutorialLevel;
    public bool tutorialWaitingForValidation;

    protected int m_CurrentLife;

    protected List<Consumable> m_ActiveConsumables = new(4);

    protected int m_ObstacleLayer;

    protected bool m_IsInvincible;
    protected bool m_IsRunning;

    /// <summary>
    /// The track's worldDistance when the jump began, not a time.
    /// </summary>
    protected float m_JumpStart;
    protected bool m_Jumping;

    protected bool m_Sliding;
    protected float m_SlideStart;

    /// <summary>
    /// Lanes run from 0 to 2, and lane 1 is the middle one at x = 0.
    /// </summary>
    protected int m_CurrentLane = k_StartingLane;
    protected Vector3 m_TargetPosition = Vector3.Zero;

    protected readonly Vector3 k_StartingPosition = Vector3.UnitZ * 2f;

    protected const int k_StartingLane = 1;
    protected const float k_GroundingSpeed = 80f;
    protected const float k_ShadowRaycastDistance = 100f;
    protected const float k_ShadowGroundOffset = 0.01f;
    protected const float k_TrackSpeedToJumpAnimSpeedRatio = 0.6f;
    protected const float k_TrackSpeedToSlideAnimSpeedRatio = 0.9f;

    /// <summary>
    /// Null until Init; swipes still work then but are not recorded.
    /// </summary>
    private RunInputs? m_RunInputs;

    protected Vector2 m_StartingTouch;
    protected bool m_IsSwiping;

    /// <summary>The run's coins, as the wallet counted them (there is no run without a player record).</summary>
    public int coins => PlayerData.exists ? PlayerData.instance.wallet.runCoins : 0;

    /// <summary>The run's premium, as the wallet counted it: pickups less what continues cost.</summary>
    public int premium => PlayerData.exists ? PlayerData.instance.wallet.runPremium : 0;

    public int currentLife
    {
        get => m_CurrentLife;
        set => m_CurrentLife = value;
    }

    /// <summary>
    /// Hands out the live list, not a copy, so a caller's change affects the running power-ups.
    /// </summary>
    public List<Consumable> consumables => m_ActiveConsumables;

    public bool isJumping
    {
        get => m_Jumping;
        internal set => m_Jumping = value;
    }

    /// <summary>
    /// The setter changes only the flag; StopSliding is what also restores the collision box and
    /// the animation.
    /// </summary>
    public bool isSliding
    {
        get => m_Sliding;
        internal set => m_Sliding = value;
    }

    public int CurrentLane => m_CurrentLane;

    BoxCollider? IRiderProgress.body => characterCollider?.collider;

    Vector3 IRiderProgress.position => Transform.Position;

    /// <summary>Whether input is accepted right now.</summary>
    public bool isRunning => m_IsRunning;

    /// <summary>Moves made since the app started (diagnostics, the simulation and the autopilot's tests).</summary>
    public int jumpCount { get; private set; }

    public int slideCount { get; private set; }

    public int laneChangeCount { get; private set; }

    protected override void Awake()
    {
        m_CurrentLife = 0;
        m_Sliding = false;
        m_SlideStart = 0.0f;
        m_IsRunning = false;
    }

    public void CheatInvincible(bool invincible) => m_IsInvincible = invincible;

    public bool IsCheatInvincible() => m_IsInvincible;

    /// <summary>
    /// Gives full lives and puts the rider and its body back at the start. It needs
    /// characterCollider, and must run before Begin.
    /// </summary>
    public void Init()
    {
        Transform.Position = k_StartingPosition;
        m_TargetPosition = Vector3.Zero;
        m_CurrentLane = k_StartingLane;
        characterCollider!.Transform.LocalPosition = Vector3.Zero;
        m_CurrentLife = maxLife;
        // The session's input log, taken once a run rather than looked up every frame.
        m_RunInputs = Application.Services.Get<RunInputs>();
        InitSound();
        // The raycast in UpdateShadow takes a bit mask, not an index: layer 9 would give 512.
        m_ObstacleLayer = 1 << Layers.NameToLayer("Obstacle");
    }

    public void Begin()
    {
        m_CurrentLane = k_StartingLane;
        m_TargetPosition = new Vector3((k_StartingLane - 1) * trackManager!.laneOffset, 0, 0);
        // Relative to the current position, so it relies on Init having reset it: z goes from 2 to
        // 0.5. A second Begin without Init would move the rider back again.
        Transform.Position += new Vector3(0, 0, -1.5f);
        m_IsRunning = false;
        SetAnimatorBool(AnimationParameter.Dead, false);
        characterCollider!.Init();
        // Only forgets the entries; ending and releasing them is the work of CleanConsumable.
        m_ActiveConsumables.Clear();
    }

    public void End() => CleanConsumable();

    public void CleanConsumable()
    {
        for (int i = 0; i < m_ActiveConsumables.Count; ++i)
        {
            // Each power-up is ended while its object is still held, and only then released. The
            // list is cleared after the loop so that the indexes stay valid.
            m_ActiveConsumables[i].Ended(this);
            Engine.Assets.AssetLoader.ReleaseInstance(m_ActiveConsumables[i].SceneObject);
        }

        m_ActiveConsumables.Clear();
    }

    public void StartRunning()
    {
        StartMoving();
        PlayAnimatorState(AnimationParameter.RunStart);
        SetAnimatorBool(AnimationParameter.Moving, true);
    }

    /// <summary>
    /// Accepts input again without touching the animation, unlike StartRunning.
    /// </summary>
    public void StartMoving() => m_IsRunning = true;

    /// <summary>
    /// Also halts the track. A hit calls this, after which swipes are ignored until StartMoving.
    /// </summary>
    public void StopMoving()
    {
        m_IsRunning = false;
        trackManager!.StopMove();
        SetAnimatorBool(AnimationParameter.Moving, false);
    }

    /// <summary>
    /// Tells whether a move is allowed: level 0 is a lane change, 1 a jump, 2 a slide. It also
    /// writes tutorialWaitingForValidation on each call, so it is more than a query. In the
    /// tutorial at level 0, asking for 1 returns false and sets the flag; outside the tutorial the
    /// answer is true.
    /// </summary>
    protected bool TutorialMoveCheck(int tutorialLevel)
    {
        tutorialWaitingForValidation = currentTutorialLevel != tutorialLevel;
        return !TrackManager.instance!.isTutorial || currentTutorialLevel >= tutorialLevel;
    }

    /// <summary>The same check, offered to the tutorial flow and tests.</summary>
    public bool CheckTutorialMove(int tutorialLevel) => TutorialMoveCheck(tutorialLevel);

    protected override void Update()
    {
        // Moves are taken first, so one made now already shapes this frame's position.
        RunInputs? inputs = m_RunInputs;
        if (inputs is { isReplaying: true })
            TakeReplayedMoves(inputs);
        else
            DetectSwipe(inputs);

        TrackManager track = trackManager!;
        // The target's height is 0, so the body heads for the ground unless the jump below raises
        // it.
        Vector3 verticalTargetPosition = m_TargetPosition;

        if (m_Sliding)
        {
            // The slide grows longer with speed: a slideLength of 2 and a speedRatio of 0.5 give 3
            // units.
            float correctSlideLength = slideLength * (1.0f + track.speedRatio);
            float ratio = (track.worldDistance - m_SlideStart) / correctSlideLength;
            if (ratio >= 1.0f)
                StopSliding();
        }

        if (m_Jumping)
        {
            if (track.isMoving)
            {
                float correctJumpLength = jumpLength * (1.0f + track.speedRatio);
                float ratio = (track.worldDistance - m_JumpStart) / correctJumpLength;
                if (ratio >= 1.0f)
                {
                    m_Jumping = false;
                    SetAnimatorBool(AnimationParameter.Jumping, false);
                }
                else
                {
                    // Half a sine wave over the jump: at ratio 0.5 the height is the full 1.2, at
                    // 0.25 about 0.85, and at both ends 0.
                    verticalTargetPosition.Y = MathF.Sin(ratio * MathF.PI) * jumpHeight;
                }
            }
            else if (!Time.AudioPaused)
            {
                verticalTargetPosition.Y = MathUtil.MoveTowards(verticalTargetPosition.Y, 0, k_GroundingSpeed * Time.DeltaTime);
                if (MathUtil.Approximately(verticalTargetPosition.Y, 0f))
                {
                    SetAnimatorBool(AnimationParameter.Jumping, false);
                    m_Jumping = false;
                }
            }
        }

        Transform body = characterCollider!.Transform;
        Vector3 target = new(m_TargetPosition.X, verticalTargetPosition.Y, m_TargetPosition.Z);
        float deltaX = (target - body.LocalPosition).X;
        // Leans by 15 degrees to either side, 345 being the same as -15. The small threshold keeps
        // the rider upright once it has practically reached its lane.
        float leanTarget = deltaX > 0.5f * Time.DeltaTime ? 345f : deltaX < -0.5f * Time.DeltaTime ? 15f : 0f;

        // One step is shared by sideways and vertical movement, so laneChangeSpeed also limits how
        // closely the body follows the jump curve.
        body.LocalPosition = MathUtil.MoveTowards(body.LocalPosition, target, laneChangeSpeed * Time.DeltaTime);

        Vector3 euler = body.EulerAngles;
        euler.Z = LerpAngle(euler.Z, leanTarget, 7f * Time.DeltaTime);
        body.EulerAngles = euler;

        UpdateShadow(body);
    }

    private void TakeReplayedMoves(RunInputs inputs)
    {
        // Takes moves until the log has none to give for this phase, so several can happen in one
        // frame. Passing null keeps them from being recorded again.
        while (inputs.TryTake(RunInputPhase.RIDER, out RunInput move))
            Move(move, null);
    }

    /// <summary>Makes one of the four moves, noting it for the run's replay.</summary>
    private void Move(RunInput move, RunInputs? record)
    {
        // Noted before it is tried, even if the move is then refused; a replay passes through the
        // same checks.
        record?.Record(move);
        switch (move)
        {
            case RunInput.LEFT:
                ChangeLane(-1);
                break;
            case RunInput.RIGHT:
                ChangeLane(1);
                break;
            case RunInput.JUMP:
                Jump();
                break;
            case RunInput.SLIDE:
                Slide();
                break;
        }
    }

    private void DetectSwipe(RunInputs? record)
    {
        // No finger, or more than one, is ignored.
        if (TouchInput.TouchCount != 1)
            return;

        Touch touch = TouchInput.GetTouch(0);
        if (m_IsSwiping)
        {
            float width = TouchInput.ScreenWidth;
            // Both axes are divided by the width, so equal finger distances count equally. The
            // threshold is 1% of it: more than 10 pixels on a screen 1000 wide.
            Vector2 diff = (touch.Position - m_StartingTouch) / width;
            if (diff.Length() > 0.01f)
            {
                // The longer axis decides, and a tie counts as a lane change.
                if (MathF.Abs(diff.Y) > MathF.Abs(diff.X))
                {
                    if (TutorialMoveCheck(2) && diff.Y < 0)
                        Move(RunInput.SLIDE, record);
                    else if (TutorialMoveCheck(1))
                        Move(RunInput.JUMP, record);
                }
                else if (TutorialMoveCheck(0))
                {
                    Move(diff.X < 0 ? RunInput.LEFT : RunInput.RIGHT, record);
                }

                // One move per swipe: the finger must touch down again for the next, even when the
                // tutorial refused this one.
                m_IsSwiping = false;
            }
        }

        // Comes after the test above, so the last movement of a quick flick is still judged in the
        // frame where the touch ends.
        if (touch.Phase == TouchPhase.Began)
        {
            m_StartingTouch = touch.Position;
            m_IsSwiping = true;
        }
        else if (touch.Phase == TouchPhase.Ended)
        {
            m_IsSwiping = false;
        }
    }

    private void UpdateShadow(Transform body)
    {
        if (blobShadow is null)
            return;
        // Starts one unit above the body, so that a surface at the body's own height is still
        // below the ray's origin.
        Vector3 origin = body.Position + Vector3.UnitY;
        if (PhysicsWorld.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, k_ShadowRaycastDistance, m_ObstacleLayer))
        {
            blobShadow.Transform.Position = hit.Point + Vector3.UnitY * k_ShadowGroundOffset;
        }
        else
        {
            // Nothing was hit, so the shadow lies just above height 0, below the body.
            Vector3 shadowPosition = body.Position;
            shadowPosition.Y = k_ShadowGroundOffset;
            blobShadow.Transform.Position = shadowPosition;
        }
    }

    public void ChangeLane(int direction)
    {
        if (!m_IsRunning)
            return;
        int targetLane = m_CurrentLane + direction;
        // A move off the outer lanes is dropped and not counted.
        if (targetLane < 0 || targetLane > 2)
            return;
        m_CurrentLane = targetLane;
        laneChangeCount++;
        // Lanes 0, 1 and 2 become -1, 0 and 1 times laneOffset.
        m_TargetPosition = new Vector3((m_CurrentLane - 1) * trackManager!.laneOffset, 0, 0);
    }

    public void Jump()
    {
        if (!m_IsRunning || m_Jumping)
            return;
        // Ends the slide first, which gives the collision box its full height back.
        if (m_Sliding)
            StopSliding();

        TrackManager track = trackManager!;
        float correctJumpLength = jumpLength * (1.0f + track.speedRatio);
        m_JumpStart = track.worldDistance;
        // Speed over length is how many jumps fit in a second, so the animation keeps pace: speed
        // 20 and length 4 give 0.6 times 5, or 3.
        float animSpeed = k_TrackSpeedToJumpAnimSpeedRatio * (track.speed / correctJumpLength);
        SetAnimatorFloat(AnimationParameter.JumpSpeed, animSpeed);
        SetAnimatorBool(AnimationParameter.Jumping, true);
        m_Jumping = true;
        // Must follow m_Jumping = true, because PlayJumpSound stays silent otherwise.
        PlayJumpSound();
        jumpCount++;
    }

    /// <summary>
    /// Only ends the state; the body then comes down over the next frames as Update moves it to the
    /// ground target.
    /// </summary>
    public void StopJumping()
    {
        if (!m_Jumping)
            return;
        SetAnimatorBool(AnimationParameter.Jumping, false);
        m_Jumping = false;
    }

    public void Slide()
    {
        if (!m_IsRunning || m_Sliding)
            return;
        if (m_Jumping)
            StopJumping();

        TrackManager track = trackManager!;
        float correctSlideLength = slideLength * (1.0f + track.speedRatio);
        m_SlideStart = track.worldDistance;
        float animSpeed = k_TrackSpeedToSlideAnimSpeedRatio * (track.speed / correctSlideLength);
        // Slides use the same speed parameter as jumps, which works because starting either one
        // ends the other.
        SetAnimatorFloat(AnimationParameter.JumpSpeed, animSpeed);
        SetAnimatorBool(AnimationParameter.Sliding, true);
        PlaySlideSound();
        m_Sliding = true;
        slideCount++;
        // The check of m_Sliding at the top ensures the box is not halved twice.
        characterCollider!.Slide(true);
    }

    public void StopSliding()
    {
        if (!m_Sliding)
            return;
        SetAnimatorBool(AnimationParameter.Sliding, false);
        m_Sliding = false;
        characterCollider!.Slide(false);
    }

    public void UseInventory()
    {
        // A refused item stays in the slot.
        if (inventory is not null && inventory.CanBeUsed(this))
        {
            UseConsumable(inventory);
            inventory = null;
        }
    }

    /// <summary>
    /// Takes over the given object: it becomes an active power-up, or is released when one of the
    /// same exact type is already active and only has its time reset.
    /// </summary>
    public void UseConsumable(Consumable c)
    {
        PlayPowerUpUseSound();

        for (int i = 0; i < m_ActiveConsumables.Count; ++i)
        {
            if (m_ActiveConsumables[i].GetType() == c.GetType())
            {
                m_ActiveConsumables[i].ResetTime();
                Engine.Assets.AssetLoader.ReleaseInstance(c.SceneObject);
                return;
            }
        }

        c.Transform.SetParent(Transform, worldPositionStays: false);
        c.SceneObject.SetActive(false);

        m_ActiveConsumables.Add(c);
        // The routine is started on the rider, as the power-up's own object has just been made
        // inactive.
        StartRecycledTask(c.Started(this));
    }

    /// <summary>Interpolates an angle in degrees the shorter way around the circle.</summary>
    private static float LerpAngle(float a, float b, float t)
    {
        // Brings the difference into -180 up to but not including 180; adding 540 keeps the second
        // remainder positive. From 0 to 345: 345 + 540 = 885, remainder 165, less 180 is -15, so
        // the turn goes the short way.
        float delta = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + delta * MathUtil.Clamp01(t);
    }
}
