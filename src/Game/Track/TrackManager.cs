using System.Collections;
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Track;

/// <summary>
/// The run's central controller. Each moving frame it advances the rider along the chain of
/// segments, turns distance into score, raises the speed, keeps segments queued ahead and
/// recycles those behind, shifts the world back to the origin when the rider strays, and makes
/// the camera follow. It also chooses, loads and places the segments, obstacles and coins.
/// All its random choices draw from the engine's one generator, seeded once per new run.
/// </summary>
public partial class TrackManager : Component, IRunProgress
{
    public static TrackManager? instance => Application.Services.Get<TrackManager>();

    public const string k_StartStateName = "Start";

    public MultiplierModifier? modifyMultiply;

    public ITrackRider? characterController;

    public float minSpeed = 5.0f;
    public float maxSpeed = 10.0f;
    public int speedStep = 4;
    public float laneOffset = 1.0f;

    public bool invincible;

    public ConsumableDatabase? consumableDatabase;

    public MeshFilter? skyMeshFilter;

    public Transform? parallaxRoot;
    public float parallaxRatio = 0.5f;

    public ThemeData? tutorialThemeData;

    public Action<TrackSegment>? newSegmentCreated;
    public Action<TrackSegment>? currentSegementChanged;

    public bool isLoaded { get; set; }

    public bool firstObstacle { get; set; }

    internal float m_TimeToStart = -1.0f;
    internal int m_TrackSeed = -1;
    internal float m_CurrentSegmentDistance;
    internal float m_TotalWorldDistance;
    internal bool m_IsMoving;
    internal float m_Speed;
    internal float m_TimeSincePowerup;
    internal float m_TimeSinceLastPremium;
    internal int m_Multiplier;
    // Sized for a run's most, so that the road's first minute does not grow them.
    internal List<TrackSegment> m_Segments = new(k_DesiredSegmentCount + 2);
    internal List<TrackSegment> m_PastSegments = new(k_PastSegmentRoom);

    // Where along the road each passed segment began (total distance ridden), beside m_PastSegments.
    private readonly List<float> m_PastSegmentStarts = new(k_PastSegmentRoom);
    private const int k_PastSegmentRoom = 8;
    internal int m_SafeSegementLeft;
    internal ThemeData? m_CurrentThemeData;
    internal int m_CurrentZone;
    internal float m_CurrentZoneDistance;
    internal int m_PreviousSegment = -1;
    internal int m_Score;
    internal float m_ScoreAccum;
    internal bool m_Rerun;
    internal bool m_IsTutorial;
    internal Vector3 m_CameraOriginalPos = Vector3.Zero;
    internal float m_accerlationBooster;
    internal float m_lastMaxSpeed;
    private Transform? m_CameraTarget;
    private Transform? m_CameraTransform;
    private Vector3 m_CameraOffset;
    private Vector3 m_CameraTweak;
    internal int _parallaxRootChildren;
    internal int _spawnedSegments;
    private readonly Vector3 m_OffScreenSpawnPos = new(-100f, -100f, -100f);

    protected const float k_FloatingOriginThreshold = 10000f;
    protected const float k_CountdownToStartLength = 7f;
    protected const float k_CountdownSpeed = 1.0f;
    protected const float k_StartingSegmentDistance = 2f;
    protected const int k_StartingSafeSegments = 2;
    protected const int k_StartingCoinPoolSize = 256;
    protected const int k_DesiredSegmentCount = 10;
    protected const int k_TutorialSegmentCount = 4;
    protected const float k_SegmentRemovalDistance = -30f;
    protected const float k_Acceleration = 0.17f;
    protected const float k_CloudRemovalDistance = -50f;
    protected const float k_CameraSmoothing = 7f;
    protected const float k_BoostAcceleration = 3.0f;
    protected const int k_RankDistance = 300;
    protected const float k_RerunInvincibility = 4f;

    public float timeToStart => m_TimeToStart;

    public int trackSeed
    {
        get => m_TrackSeed;
        set => m_TrackSeed = value;
    }

    public float currentSegmentDistance => m_CurrentSegmentDistance;

    public float worldDistance => m_TotalWorldDistance;

    public float speed => m_Speed;

    public float speedRatio => (m_Speed - minSpeed) / (maxSpeed - minSpeed);

    public int currentZone => m_CurrentZone;

    public TrackSegment currentSegment => m_Segments[0];

    public List<TrackSegment> segments => m_Segments;

    public ThemeData? currentTheme => m_CurrentThemeData;

    public bool isMoving => m_IsMoving;

    /// <summary>The seed the current (or last) run's road was drawn from.</summary>
    public int runSeed { get; private set; }

    public int score => m_Score;

    public int multiplier => m_Multiplier;

    IRiderProgress? IRunProgress.rider => characterController;

    public bool isTutorial
    {
        get => m_IsTutorial;
        set => m_IsTutorial = value;
    }

    public bool isRerun
    {
        get => m_Rerun;
        set
        {
            m_Rerun = value;
            if (!m_Rerun)
            {
                m_accerlationBooster = 0f;
                m_lastMaxSpeed = 0f;
            }

            m_Speed = minSpeed;
        }
    }

    /// <summary>How many times the world has been shifted back to the origin (for diagnostics and the simulation).</summary>
    public int originShifts { get; private set; }

    /// <summary>Segments placed and recycled since the app started (for diagnostics and the simulation).</summary>
    public int segmentsPlaced { get; private set; }

    public int segmentsRecycled { get; private set; }

    protected override void Awake()
    {
        Application.Services.SetLive(this);
        m_ScoreAccum = 0.0f;
        StepRoutine<Boost>.Reserve(m_Boosts, 1);
    }

    protected override void OnDestroy()
    {
        Application.Services.ForgetLive(this);
    }

    protected override void OnEnable()
    {
        if (!m_Rerun)
        {
            m_accerlationBooster = 0f;
            m_lastMaxSpeed = 0f;
        }

        m_Speed = minSpeed;
    }

    public void StartMove(bool isRestart = true)
    {
        characterController!.StartMoving();
        m_IsMoving = true;
        if (isRestart)
            m_Speed = minSpeed;
    }

    public void StopMove() => m_IsMoving = false;

    public void AddScore(int amount) => m_Score += amount * m_Multiplier;

    public void PowerupSpawnUpdate()
    {
        m_TimeSincePowerup += Time.DeltaTime;
        m_TimeSinceLastPremium += Time.DeltaTime;
    }

    /// <summary>Prepares a run and starts its countdown; a continued run only restarts the countdown.</summary>
    public IEnumerator Begin()
    {
        ITrackRider controller = characterController!;
        if (!m_Rerun)
        {
            firstObstacle = true;
            Camera? mainCamera = Camera.Main;
            m_CameraOriginalPos = mainCamera is null ? Vector3.Zero : mainCamera.Transform.Position;

            int seed = m_TrackSeed != -1 ? m_TrackSeed : ClockSeed();
            GameRandom.Seed(seed);
            runSeed = seed;

            m_CurrentSegmentDistance = k_StartingSegmentDistance;
            m_TotalWorldDistance = 0.0f;

            // Forget the last run's choice so that a seed gives the same road every time.
            m_PreviousSegment = -1;

            controller.SceneObject.SetActive(true);

            PlayerData data = PlayerData.instance;
            yield return controller.LoadCharacter(this);
            if (!controller.hasCharacter)
                yield break;

            if (mainCamera is not null)
            {
                mainCamera.Transform.SetParent(controller.Transform, worldPositionStays: true);
                m_CameraTransform = mainCamera.Transform;
            }

            m_CameraTarget = controller.Transform.GetChild(0);
            if (m_CameraTransform is not null)
                m_CameraOffset = controller.Transform.InverseTransformDirection(m_CameraTarget.Position - m_CameraTransform.Position);

            m_CurrentThemeData = m_IsTutorial ? tutorialThemeData : ThemeDatabase.GetThemeData(data.themes[data.usedTheme]);
            m_CurrentZone = 0;
            m_CurrentZoneDistance = 0;

            ThemeData theme = m_CurrentThemeData!;
            if (skyMeshFilter is not null)
                skyMeshFilter.Mesh = theme.skyMesh;
            RenderSettings.FogColor = theme.fogColor;
            RenderSettings.FogEnabled = true;

            SceneObject.SetActive(true);
            controller.SceneObject.SetActive(true);
            data.wallet.StartRun();

            m_Score = 0;
            m_ScoreAccum = 0;

            // The display shows the multiplier through the countdown; a new run starts from x 1.
            m_Multiplier = 1;

            m_SafeSegementLeft = m_IsTutorial ? 0 : k_StartingSafeSegments;

            Coin.coinPool?.DestroyIdle();
            Coin.coinPool = new Pooler(theme.collectibleTemplate!, k_StartingCoinPoolSize);

            data.StartRunMissions(this);

            GameEvents.GameStarted(theme.themeName, controller.characterName, controller.accessoryName);
        }

        controller.Begin();
        StartTask(WaitToStart());
        isLoaded = true;
    }

    private IEnumerator WaitToStart()
    {
        characterController!.PlayStartState();
        m_TimeToStart = k_CountdownToStartLength;

        while (m_TimeToStart >= 0)
        {
            yield return null;
            m_TimeToStart -= Time.DeltaTime * k_CountdownSpeed;
        }

        m_TimeToStart = -1;

        if (m_Rerun)
            characterController.SetInvincible(k_RerunInvincibility);

        characterController.StartRunning();
        StartMove();
    }

    public void End()
    {
        foreach (TrackSegment seg in m_Segments)
        {
            AssetLoader.ReleaseInstance(seg.SceneObject);
            _spawnedSegments--;
        }

        foreach (TrackSegment seg in m_PastSegments)
            AssetLoader.ReleaseInstance(seg.SceneObject);

        m_Segments.Clear();
        m_PastSegments.Clear();
        m_PastSegmentStarts.Clear();

        // Loads still in flight are abandoned with the track's tasks below; forget them too, or
        // every later run would queue fewer segments until the road ran out.
        _spawnedSegments = 0;

        ITrackRider controller = characterController!;
        controller.End();

        m_IsMoving = false;
        SceneObject.SetActive(false);
        controller.ReleaseCharacter();

        if (m_CameraTransform is not null)
        {
            m_CameraTransform.SetParent(null, worldPositionStays: true);
            m_CameraTransform.Position = m_CameraOriginalPos;
        }

        controller.SceneObject.SetActive(false);

        if (parallaxRoot is not null)
        {
            for (int i = 0; i < parallaxRoot.ChildCount; ++i)
            {
                _parallaxRootChildren--;
                SceneObject.Destroy(parallaxRoot.GetChild(i).SceneObject);
            }
        }

        controller.ReturnInventory();
    }

    /// <summary>After a hit: back to the slowest speed for a second, then a fast climb back to the run's best.</summary>
    public void BoostAcceleration()
    {
        m_Boost.Start(this, Boost.Take(m_Boosts, this));
    }

    // Every hit boosts: the routine and its wait are used again, both made before the first hit.
    private readonly WaitForSeconds m_BoostDelay = new(1.0f);
    private readonly Stack<Boost> m_Boosts = new(4);
    private readonly SingleRun<Boost> m_Boost = new();

    private sealed class Boost : OwnedStepRoutine<Boost, TrackManager>
    {
        protected override bool Run(int step)
        {
            TrackManager track = Owner;
            switch (step)
            {
                case 0:
                    track.m_Speed = track.minSpeed;
                    return Yield(track.m_BoostDelay, 1);
                case 1:
                    track.m_accerlationBooster = k_BoostAcceleration;
                    track.characterController!.PlayJumpSound();
                    break;
            }

            if (track.m_Speed < track.m_lastMaxSpeed)
                return Yield(null, 2);
            track.m_accerlationBooster = 0f;
            return End();
        }
    }

    /// <summary>Low 32 bits of the local clock's ticks: a different road every run unless a seed is set.</summary>
    private static int ClockSeed() => GameRandom.ClockSeed();
}
