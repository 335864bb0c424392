/*
 * Builds the scene, theme and templates shared by the track tests and drives them with a headless
 * host. The constructor opens a session, registers the templates, assembles camera, rider and
 * track, and loads the theme database over a few frames. A test can then still change Theme or
 * register templates before it calls BeginAndStartMoving, which runs the countdown. The static
 * Make methods build templates that a test can register under its own keys.
 */
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Track;

/// <summary>
/// A minimal run: a track manager, a rider rig (controller, camera target, body), a camera, a
/// one-zone theme of straight segments and a plain character, all registered with the asset loader.
/// </summary>
internal sealed class TrackFixture : IDisposable
{
    public const string CharacterKey = "Kelvo Nomad";
    public const string SegmentKey = "Test/Straight";

    private readonly TestSession m_Session;

    /// <param name="segment">Makes the road's one segment from its key; a straight one by default.</param>
    public TrackFixture(float segmentLength = 20f, int zoneLength = 1000, Func<string, SceneObject>? segment = null)
    {
        // Opened before the first template is made, and the one thing Dispose closes, so all that
        // follows depends on the session for its clean-up.
        m_Session = new TestSession();

        Theme = new ThemeData
        {
            themeName = "Day",
            zones = new[] { new ThemeZone { length = zoneLength, templateList = new[] { new AssetReference(SegmentKey) } } },
            collectibleTemplate = MakeCoinTemplate(),
            fogColor = new Color(0.6f, 0.7f, 0.8f),
        };
        // The factory hands out this same Theme object, so zones changed by a test after
        // construction still reach the track.
        AssetLoader.Register("theme:Day", () => Theme, ThemeDatabase.k_Label);
        AssetLoader.RegisterTemplate(SegmentKey, segment?.Invoke(SegmentKey) ?? MakeStraightSegment(SegmentKey, segmentLength));
        AssetLoader.RegisterTemplate(CharacterKey, MakeCharacter(CharacterKey));

        var cameraObject = new SceneObject("Main Camera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.IsMain = true;
        cameraObject.Transform.Position = new Vector3(0f, 3f, -4f);

        var controllerObject = new SceneObject("Runner");
        // The rig is put together while inactive, so its parts don't start working before their
        // references are set. The constructor leaves it inactive, and the track below too.
        controllerObject.SetActive(false);
        var cameraTarget = new SceneObject("CameraTarget");
        cameraTarget.Transform.SetParent(controllerObject.Transform, worldPositionStays: false);
        cameraTarget.Transform.LocalPosition = new Vector3(0f, 1f, 2f);
        var body = new SceneObject("Body");
        body.Transform.SetParent(controllerObject.Transform, worldPositionStays: false);
        Collider = body.AddComponent<CharacterCollider>();
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 1f, 0.5f);
        // A centre at half the height puts the box's base at the rider's feet.
        box.Center = new Vector3(0f, 0.5f, 0f);
        Controller = controllerObject.AddComponent<CharacterInputController>();
        Controller.characterCollider = Collider;
        Controller.laneChangeSpeed = 15f;
        // Controller and collider refer to each other, so both links must be set.
        Collider.controller = Controller;

        var trackObject = new SceneObject("Track");
        trackObject.SetActive(false);
        Track = trackObject.AddComponent<TrackManager>();
        Track.characterController = Controller;

        var stateObject = new SceneObject("State");
        // The track's own object is still inactive when a run starts, so its tasks are started
        // from this active one.
        Host = stateObject.AddComponent<TaskHost>();

        PlayerData.Create();
        // A fixed step of 1/60 second makes 60 frames one second; the tests' frame counts and
        // distances rest on it.
        Runner = new HeadlessHost(1f / 60f);
        Runner.Step();
        Host.StartTask(ThemeDatabase.LoadDatabase());
        // The database loads as a task spread over frames, so a few are stepped here to have the
        // theme ready when a test starts.
        Runner.StepFrames(3);
    }

    public ThemeData Theme { get; }

    public Camera Camera { get; }

    public CharacterInputController Controller { get; }

    public CharacterCollider Collider { get; }

    public TrackManager Track { get; }

    public TaskHost Host { get; }

    public HeadlessHost Runner { get; }

    /// <summary>Starts a run and steps through the countdown until the track moves.</summary>
    public void BeginAndStartMoving()
    {
        Host.StartTask(Track.Begin());
        // The limit is 600 frames, ten seconds of play; a run that hasn't moved by then fails here
        // and not in some later check.
        Assert.True(Runner.StepUntil(() => Track.isMoving, 60 * 10), "the run never started moving");
    }

    /// <summary>
    /// Makes a straight path along +Z from three evenly spaced points: a length of 20 puts them at
    /// 0, 10 and 20. One obstacle position is given but no obstacle, so the road stays clear unless
    /// a test adds some.
    /// </summary>
    public static SceneObject MakeStraightSegment(string name, float length)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        root.AddComponent<TrackSegment>();
        var path = new SceneObject("Path");
        path.Transform.SetParent(root.Transform, worldPositionStays: false);
        for (int i = 0; i < 3; i++)
        {
            var point = new SceneObject("Point" + i);
            point.Transform.SetParent(path.Transform, worldPositionStays: false);
            point.Transform.LocalPosition = new Vector3(0f, 0f, length * i / 2f);
        }

        root.GetComponent<TrackSegment>()!.pathParent = path.Transform;
        root.GetComponent<TrackSegment>()!.obstaclePositions = new[] { 0.5f };
        return root;
    }

    /// <summary>A quarter circle of <paramref name="radius"/> turning right: four of them bring the road back to where it began.</summary>
    public static SceneObject MakeBendSegment(string name, float radius)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        root.AddComponent<TrackSegment>();
        var path = new SceneObject("Path");
        path.Transform.SetParent(root.Transform, worldPositionStays: false);
        const int points = 5;
        for (int i = 0; i < points; i++)
        {
            // Five points make four steps of 22.5 degrees, from 0 to 90; dividing by the number of
            // points would stop short of the full quarter.
            float angle = MathF.PI / 2f * i / (points - 1);
            var point = new SceneObject("Point" + i);
            point.Transform.SetParent(path.Transform, worldPositionStays: false);
            // The curve leaves the origin towards +Z and bends to +X. With a radius of 12 it ends
            // at (12, 0, 12), after an arc of 12 * pi / 2, about 18.85 units.
            point.Transform.LocalPosition = new Vector3(radius * (1f - MathF.Cos(angle)), 0f, radius * MathF.Sin(angle));
            // Each point is turned to face along the curve, so the next segment can carry on in
            // the direction where this one ends.
            point.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        }

        root.GetComponent<TrackSegment>()!.pathParent = path.Transform;
        root.GetComponent<TrackSegment>()!.obstaclePositions = new[] { 0.5f };
        return root;
    }

    /// <summary>
    /// Coins sit on layer 8, apart from the obstacles' layer 9, so overlap checks for obstacles
    /// don't find them. The box is a trigger, so it detects contact without blocking the rider.
    /// </summary>
    public static SceneObject MakeCoinTemplate()
    {
        SceneObject coin = SceneObject.CreateTemplate("Coin");
        coin.Layer = 8;
        coin.AddComponent<Coin>();
        var box = coin.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.5f);
        return coin;
    }

    public static SceneObject MakeCharacter(string name)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        root.AddComponent<Character>().characterName = name;
        return root;
    }

    public void Dispose() => m_Session.Dispose();
}
