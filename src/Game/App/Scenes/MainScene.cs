using System.Collections;
using System.Numerics;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Content;
using KelvoChase.Game.Content.Characters;
using KelvoChase.Game.Content.Obstacles;
using KelvoChase.Game.Content.Powerups;
using KelvoChase.Game.Content.Scenes;
using KelvoChase.Game.Content.Sounds;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Services;
using KelvoChase.Game.Settings;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.App.Scenes;

/// <summary>
/// The scene "main": the state manager with its three states, the track manager, the rider rig,
/// the camera, the sky, the clouds' root and the effect pools. Every tuning value of the run is
/// set here, as a level designer would in an editor. It is built in steps, a few pieces a frame,
/// while the title still shows; every step builds the same objects in the same order as one
/// whole build.
/// </summary>
public static class MainScene
{
    /// <summary>What this keeps for one engine: each engine (each test, each session) fills its own.</summary>
    private sealed class State
    {
        internal MainSceneRefs? Current;

        /// <summary>The last built scene's parts, until that scene is loaded: a scene built in steps sleeps until then.</summary>
        internal MainSceneRefs? Built;
    }

    private static State S => Engine.Hosting.EngineInstance.Current.Local<State>();

    public const string k_Name = "main";

    /// <summary>
    /// The objects of the last main scene that was loaded, for hosts and tests that drive it; one
    /// still being built is not given out until it is swapped in.
    /// </summary>
    public static MainSceneRefs? Current
    {
        get
        {
            State s = S;
            if (s.Built is { } built && built.Manager.SceneObject.Scene is { IsLoaded: true })
            {
                s.Current = built;
                s.Built = null;
            }

            return s.Current;
        }
    }

    /// <summary>The builder: each <c>yield</c> lets a frame pass, so no frame builds more than a piece or two.</summary>
    public static IEnumerator Build(GameScene scene)
    {
        _ = scene;
        Layers.Define(8, "Collectable");
        Layers.Define(9, "Obstacle");
        Layers.Define(10, "Powerup");
        AudioRouting.Configure(AudioMixer.Main);
        MusicRig.CreatePlayer(AudioMixer.Main);

        RenderSettings.AmbientLight = new Color(0.5f, 0.52f, 0.58f);
        RenderSettings.SunColor = new Color(1f, 0.95f, 0.85f);
        RenderSettings.SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

        var cameraObject = new SceneObject("Main Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 60f;
        camera.FarClip = 220f;
        cameraObject.Transform.Position = new Vector3(0f, 2.6f, -2.8f);
        cameraObject.Transform.Rotation = MathUtil.Euler(14f, 0f, 0f);
        yield return null;

        // The loadout reads the stored preferences as it opens (the chosen accessory); reading
        // the file here keeps that out of the frame the scene comes in.
        _ = Engine.Storage.Preferences.HasKey(Progress.PlayerData.k_UsedAccessoryKey);
        yield return null;

        // The sky dome travels with the camera so its horizon never comes nearer.
        var sky = new SceneObject("Sky");
        sky.AddComponent<SkyFollower>();
        MeshFilter skyFilter = sky.AddComponent<MeshFilter>();
        sky.AddComponent<MeshRenderer>().Material = TrackContent.SkyMaterial;

        var curver = new SceneObject("WorldCurver");
        curver.AddComponent<WorldCurver>().curveStrength = 0.0018f;

        var clouds = new SceneObject("Clouds");

        SceneObject runnerObject = BuildRunnerRig(out CharacterInputController controller);
        yield return null;
        Content.Characters.VanContent.Build(runnerObject.Transform, Content.Sounds.SoundLibrary.VanSiren);
        yield return null;

        var trackObject = new SceneObject("TrackManager");
        trackObject.SetActive(false);
        TrackManager track = trackObject.AddComponent<TrackManager>();
        track.characterController = controller;
        track.laneOffset = 1.0f;
        track.skyMeshFilter = skyFilter;
        track.parallaxRoot = clouds.Transform;
        track.consumableDatabase = Content.Powerups.PowerupContent.Database;
        track.tutorialThemeData = TrackContent.TutorialTheme;

        var pools = new SceneObject("ObjectPoolManager");
        pools.AddComponent<ObjectPoolManager>().pools.Add(new ObjectPoolManager.Pool
        {
            tag = Content.Effects.EffectContent.k_CoinEffectTag,
            templateObject = Content.Effects.EffectContent.CoinSparkle(),
            size = 8,
        });

        var ads = new SceneObject("AdManager");
        ads.AddComponent<AdManager>();
        yield return null;
        Content.Interface.HouseAdvertScreen.Build(Content.Powerups.PowerupContent.Database);
        yield return null;

        // The states wake before the manager that enters the first of them.
        LoadoutState loadout = new SceneObject("Loadout").AddComponent<LoadoutState>();
        Interface.LoadoutScreen.Build(loadout);
        yield return null;
        GameState game = new SceneObject("Game").AddComponent<GameState>();
        game.trackManager = track;
        Interface.RunHud.Build(game);
        yield return null;
        game.gameTheme = Content.Sounds.SoundLibrary.GameTheme;
        loadout.menuTheme = Content.Sounds.SoundLibrary.MenuTheme;
        game.canvas!.SceneObject.SetActive(false);
        GameOverState gameOver = new SceneObject("GameOver").AddComponent<GameOverState>();
        gameOver.trackManager = track;
        Interface.ResultsScreen.Build(gameOver);
        gameOver.gameOverTheme = Content.Sounds.SoundLibrary.GameOverTheme;
        loadout.missionPopup = Content.Interface.MissionBoard.Build("Loadout Missions");
        gameOver.missionPopup = Content.Interface.MissionBoard.Build("Results Missions");
        yield return null;
        var managerObject = new SceneObject("GameManager");
        GameManager manager = managerObject.AddComponent<GameManager>();
        manager.states = new AState[] { loadout, game, gameOver };
        manager.m_ConsumableDatabase = track.consumableDatabase;

        SettingPopup settings = Interface.SettingsScreen.Build(loadout);
        loadout.settingPopup = settings;
        game.settingPopup = settings;
        LicenceDisplayer terms = Content.Interface.TermsPrompt.Build();

        S.Built = new MainSceneRefs(manager, track, controller, camera, loadout, game, gameOver) { Terms = terms };
    }

    private static SceneObject BuildRunnerRig(out CharacterInputController controller)
    {
        var runner = new SceneObject("Runner");
        runner.SetActive(false);

        var cameraTarget = new SceneObject("CameraTarget");
        cameraTarget.Transform.SetParent(runner.Transform, worldPositionStays: false);
        cameraTarget.Transform.LocalPosition = new Vector3(0f, 1.2f, 3f);

        var body = new SceneObject("CharacterSlot");
        body.Transform.SetParent(runner.Transform, worldPositionStays: false);
        CharacterCollider collider = body.AddComponent<CharacterCollider>();
        collider.koParticle = Content.Effects.EffectContent.KnockOut(body.Transform);
        BoxCollider box = body.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.DetectsTriggers = true;
        box.Size = new Vector3(0.5f, 1.0f, 1.0f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        body.AddComponent<AudioSource>().OutputGroup = AudioRouting.SFXGroup;
        collider.coinSound = SoundLibrary.Coin;
        collider.premiumSound = SoundLibrary.Premium;

        var powerupSound = new SceneObject("PowerupSource");
        powerupSound.Transform.SetParent(runner.Transform, worldPositionStays: false);
        AudioSource powerupSource = powerupSound.AddComponent<AudioSource>();
        powerupSource.Loop = true;
        powerupSource.OutputGroup = AudioRouting.SFXGroup;

        var shadow = new SceneObject("BlobShadow");
        shadow.AddComponent<MeshFilter>().Mesh = Mesh.Cylinder;
        shadow.AddComponent<MeshRenderer>().Material = new Material("Shadow", new Color(0f, 0f, 0f, 0.35f)) { Unlit = true, Transparent = true };
        shadow.Transform.LocalScale = new Vector3(0.7f, 0.01f, 1.3f);

        runner.AddComponent<AudioSource>().OutputGroup = AudioRouting.SFXGroup;
        controller = runner.AddComponent<CharacterInputController>();
        controller.slideSound = SoundLibrary.Slide;
        controller.powerUpUseSound = SoundLibrary.PowerUpUse;
        controller.powerupSource = powerupSource;
        controller.characterCollider = collider;
        controller.blobShadow = shadow;
        controller.laneChangeSpeed = 12f;
        controller.jumpLength = 2.4f;
        controller.jumpHeight = 1.2f;
        controller.slideLength = 2.4f;
        collider.controller = controller;
        return runner;
    }
}
