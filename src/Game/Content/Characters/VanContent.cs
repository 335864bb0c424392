using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Content.Characters;

/// <summary>
/// The police van that chases the rider: a boxy van with a light bar, riding behind the rider
/// rig. It rolls up close when a run starts and drops back, surges at a hit, and pulls up with
/// lights and siren when the rider falls.
/// </summary>
public static class VanContent
{
    private const float k_Close = -1.9f;
    private const float k_Away = -16f;

    // The van keeps to the right of the rider so it never stands between the camera and the rider.
    private const float k_Side = 1.5f;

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
        var white = new Material("Van White", Color.FromHex("#f1f3f6"));
        var blue = new Material("Van Stripe", Color.FromHex("#1d4ed8"));
        var glass = new Material("Van Glass", Color.FromHex("#1b2436"));
        var tyre = new Material("Van Tyre", Color.FromHex("#15161a"));
        RiderContent.Part(body, "Cab", Mesh.Box, new Vector3(0f, 1.0f, 0f), new Vector3(1.7f, 1.5f, 3.2f), white);
        RiderContent.Part(body, "Stripe L", Mesh.Box, new Vector3(-0.86f, 0.85f, 0f), new Vector3(0.02f, 0.22f, 3.1f), blue);
        RiderContent.Part(body, "Stripe R", Mesh.Box, new Vector3(0.86f, 0.85f, 0f), new Vector3(0.02f, 0.22f, 3.1f), blue);
        RiderContent.Part(body, "Windscreen", Mesh.Box, new Vector3(0f, 1.35f, 1.6f), new Vector3(1.5f, 0.55f, 0.04f), glass);
        RiderContent.Part(body, "Bonnet", Mesh.Box, new Vector3(0f, 0.65f, 1.8f), new Vector3(1.65f, 0.6f, 0.5f), white);
        RiderContent.Part(body, "Grille", Mesh.Box, new Vector3(0f, 0.6f, 2.06f), new Vector3(1.2f, 0.3f, 0.03f), glass);
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            foreach (float z in new[] { -1.05f, 1.25f })
                RiderContent.Part(body, "Wheel", Mesh.Cylinder, new Vector3(x, 0.32f, z), new Vector3(0.64f, 0.2f, 0.64f), tyre, new Vector3(0f, 0f, 90f));
        }

        SceneObject lights = RiderContent.Child(body, "Lights", new Vector3(0f, 1.82f, 0.5f));
        var red = new Material("Beacon Red", new Color(1f, 0.1f, 0.1f)) { Emission = new Color(1f, 0.1f, 0.1f) };
        var beaconBlue = new Material("Beacon Blue", new Color(0.1f, 0.3f, 1f)) { Emission = new Color(0.1f, 0.3f, 1f) };
        RiderContent.Part(lights, "Red", Mesh.Box, new Vector3(-0.35f, 0f, 0f), new Vector3(0.55f, 0.16f, 0.3f), red);
        RiderContent.Part(lights, "Blue", Mesh.Box, new Vector3(0.35f, 0f, 0f), new Vector3(0.55f, 0.16f, 0.3f), beaconBlue);
        lights.AddComponent<Beacon>();
        lights.SetActive(false);

        handler.vanObj = body;
        handler.vanLights = lights;
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        body.SetActive(false);
        return handler;
    }

    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Van");
        AnimatorControllerLayer layer = controller.AddLayer();
        layer.DefaultState = layer.AddState("Idle", Hold("Idle", k_Away));
        layer.AddState("playerStart", Chase("playerStart", new[] { (0f, k_Close), (1.2f, k_Close - 0.6f), (3.4f, k_Away) }, fadeAt: 1.4f, finishedAt: 3.4f));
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
