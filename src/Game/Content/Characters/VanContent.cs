using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Content.Characters;

/// <summary>
/// The police van that chases the rider: a white van in blue and yellow checks, with dark
/// windows, a light bar, push bar, lamps and wheels, riding behind the rider rig. It rolls up
/// close when a run starts and drops back, surges at a hit, and pulls up with lights and siren
/// when the rider falls.
/// </summary>
public static class VanContent
{
    // On the right-hand verge just outside the three lanes, at its closest its bonnet beside the
    // bike's rear wheel: it trails the rider, and most of its length is in front of the run's
    // camera, bonnet and windscreen in the picture. A van this tall straight behind the rider
    // would hide the rider from that camera, and one further in would stand over the road ahead.
    private const float k_Close = -2.75f;
    private const float k_Away = -16f;
    private const float k_Side = 2.8f;

    public static VanHandler Build(Transform rider, AudioClip? siren)
    {
        var root = new SceneObject("Van");
        root.Transform.SetParent(rider, worldPositionStays: false);
        VanHandler handler = root.AddComponent<VanHandler>();
        AudioSource sirenSource = root.AddComponent<AudioSource>();
        sirenSource.Clip = siren;
        sirenSource.Loop = true;
        sirenSource.Volume = 0.7f;
        sirenSource.SetOutputGroup("SFX");

        SceneObject body = RiderContent.Child(root, "Body", new Vector3(k_Side, 0f, k_Away));
        BuildBody(body);

        // The siren is heard from the van itself, wherever its animations take it.
        sirenSource.Spatial = true;
        sirenSource.Emitter = body.Transform;
        sirenSource.MinDistance = 4f;
        sirenSource.MaxDistance = 60f;

        SceneObject lights = RiderContent.Child(body, "Lights", new Vector3(0f, 2.0f, 0.7f));
        var red = new Material("Beacon Red", new Color(1f, 0.1f, 0.1f)) { Emission = new Color(1f, 0.1f, 0.1f) };
        var beaconBlue = new Material("Beacon Blue", new Color(0.1f, 0.3f, 1f)) { Emission = new Color(0.1f, 0.3f, 1f) };
        RiderContent.Part(lights, "Red", Mesh.Box, new Vector3(-0.36f, 0f, 0f), new Vector3(0.58f, 0.16f, 0.3f), red);
        RiderContent.Part(lights, "Blue", Mesh.Box, new Vector3(0.36f, 0f, 0f), new Vector3(0.58f, 0.16f, 0.3f), beaconBlue);
        lights.AddComponent<Beacon>();
        lights.SetActive(false);

        handler.vanObj = body;
        handler.vanLights = lights;
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        body.SetActive(false);
        return handler;
    }

    /// <summary>The van itself, facing the way the rider rides: about 1.9 wide, 2.1 high and 4.4 long.</summary>
    private static void BuildBody(SceneObject body)
    {
        var white = new Material("Van White", Color.FromHex("#f3f5f8"));
        var blue = new Material("Van Blue", Color.FromHex("#1e3a8a"));
        var yellow = new Material("Van Yellow", Color.FromHex("#facc15")) { Emission = new Color(0.12f, 0.1f, 0.0f) };
        var glass = new Material("Van Glass", Color.FromHex("#1b2436")) { Emission = new Color(0.03f, 0.05f, 0.09f) };
        var black = new Material("Van Trim", Color.FromHex("#1a1b20"));
        var tyre = new Material("Van Tyre", Color.FromHex("#111216"));
        var hub = new Material("Van Hub", Color.FromHex("#b8bec8"));
        var lamp = new Material("Van Lamp", Color.FromHex("#fff7d6")) { Emission = new Color(0.9f, 0.85f, 0.6f) };
        var tail = new Material("Van Tail", Color.FromHex("#b91c1c")) { Emission = new Color(0.5f, 0.05f, 0.05f) };

        // The load box behind, the cab in front with its bonnet lower still.
        RiderContent.Part(body, "Box", Mesh.Box, new Vector3(0f, 1.15f, -0.55f), new Vector3(1.9f, 1.7f, 3.1f), white);
        RiderContent.Part(body, "Cab", Mesh.Box, new Vector3(0f, 1.0f, 1.35f), new Vector3(1.86f, 1.4f, 0.9f), white);
        RiderContent.Part(body, "Bonnet", Mesh.Box, new Vector3(0f, 0.72f, 2.05f), new Vector3(1.82f, 0.62f, 0.6f), white);
        RiderContent.Part(body, "Windscreen", Mesh.Box, new Vector3(0f, 1.38f, 1.81f), new Vector3(1.62f, 0.56f, 0.04f), glass, new Vector3(-18f, 0f, 0f));
        RiderContent.Part(body, "Grille", Mesh.Box, new Vector3(0f, 0.66f, 2.36f), new Vector3(1.1f, 0.3f, 0.03f), black);
        RiderContent.Part(body, "Push Bar", Mesh.Box, new Vector3(0f, 0.5f, 2.46f), new Vector3(1.5f, 0.12f, 0.08f), black);
        RiderContent.Part(body, "Bumper", Mesh.Box, new Vector3(0f, 0.34f, 2.38f), new Vector3(1.9f, 0.18f, 0.16f), black);
        RiderContent.Part(body, "Roof Base", Mesh.Box, new Vector3(0f, 1.9f, 0.7f), new Vector3(1.5f, 0.08f, 0.36f), black);
        foreach (float x in new[] { -0.68f, 0.68f })
        {
            RiderContent.Part(body, "Headlamp", Mesh.Box, new Vector3(x, 0.84f, 2.36f), new Vector3(0.34f, 0.16f, 0.03f), lamp);
            RiderContent.Part(body, "Tail Lamp", Mesh.Box, new Vector3(x, 1.0f, -2.11f), new Vector3(0.2f, 0.34f, 0.03f), tail);
            RiderContent.Part(body, "Mirror", Mesh.Box, new Vector3(x * 1.5f, 1.3f, 1.7f), new Vector3(0.1f, 0.22f, 0.14f), black);
        }

        // Both sides: a cab window, the blue band with its yellow checks, the wheels.
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * 0.955f;
            RiderContent.Part(body, "Side Window", Mesh.Box, new Vector3(x, 1.4f, 1.35f), new Vector3(0.02f, 0.46f, 0.7f), glass);
            RiderContent.Part(body, "Band", Mesh.Box, new Vector3(x, 0.82f, 0.2f), new Vector3(0.02f, 0.36f, 4.2f), blue);
            for (int i = 0; i < 8; i++)
                RiderContent.Part(body, "Check", Mesh.Box, new Vector3(side * 0.965f, 0.82f + (i % 2 == 0 ? 0.09f : -0.09f), -1.75f + i * 0.5f), new Vector3(0.02f, 0.18f, 0.25f), yellow);
            RiderContent.Part(body, "Rear Window", Mesh.Box, new Vector3(side * 0.42f, 1.5f, -2.11f), new Vector3(0.7f, 0.45f, 0.02f), glass);
            foreach (float z in new[] { -1.35f, 1.55f })
            {
                RiderContent.Part(body, "Wheel", Mesh.Cylinder, new Vector3(side * 0.86f, 0.36f, z), new Vector3(0.72f, 0.24f, 0.72f), tyre, new Vector3(0f, 0f, 90f));
                RiderContent.Part(body, "Hub", Mesh.Cylinder, new Vector3(side * 0.99f, 0.36f, z), new Vector3(0.34f, 0.02f, 0.34f), hub, new Vector3(0f, 0f, 90f));
            }
        }
    }

    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Van");
        AnimatorControllerLayer layer = controller.AddLayer();
        layer.DefaultState = layer.AddState("Idle", Hold("Idle", k_Away));
        // At the start it rolls up from behind the camera rather than appearing beside the rider.
        layer.AddState("playerStart", Chase("playerStart", new[] { (0f, k_Away), (1.1f, k_Close), (2.4f, k_Close - 0.6f), (4.2f, k_Away) }, fadeAt: 2.6f, finishedAt: 4.2f));
        layer.AddState("playerHit", Chase("playerHit", new[] { (0f, k_Away), (0.9f, k_Close), (2.0f, k_Close - 0.4f), (3.6f, k_Away) }, fadeAt: 2.2f, finishedAt: 3.6f));
        layer.AddState("playerFell", Chase("playerFell", new[] { (0f, k_Away), (1.4f, k_Close - 0.3f), (3.2f, k_Close - 0.3f), (5f, k_Away) }, fadeAt: 3.2f, finishedAt: 5f));
        return controller;
    }

    private static AnimationClip Hold(string name, float z) =>
        new AnimationClip(name, 1f, loop: true).AddPositionKey("Body", 0f, new Vector3(k_Side, 0f, z));

    private static AnimationClip Chase(string name, (float Time, float Z)[] keys, float? fadeAt, float? finishedAt)
    {
        var clip = new AnimationClip(name, keys[^1].Time);
        foreach ((float time, float z) in keys)
            clip.AddPositionKey("Body", time, new Vector3(k_Side, 0f, z));
        if (fadeAt is { } fade)
            clip.AddEvent(fade, nameof(VanHandler.VanGoingBack));
        if (finishedAt is { } finished)
            clip.AddEvent(finished - 0.01f, nameof(VanHandler.animationFinished));
        return clip;
    }
}
