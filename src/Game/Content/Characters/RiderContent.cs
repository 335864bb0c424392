/*
 * Turns a table of riders into registered assets: Register runs the catalogue check, then gives
 * the loader a builder for each rider name. BuildRider assembles the object tree in the look's
 * colours through RiderParts, reads prices from the catalogue, hangs hidden accessories on head or
 * body, and ends with the animator, sound, smoke and nameplate. The object names below the root
 * are a contract with RiderAnimations, whose clips find them by path. Rider and accessory names
 * are keys too, so changing one means changing its catalogue entry.
 */
using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Content.Sounds;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Content.Characters;

/// <summary>
/// The riders the game ships with, registered under their names and the "characters" label.
/// Each is a rider on a motorbike built from our own shapes (a sports bike, or the low cruiser
/// of the third rider), with four accessories (the fourth is the empty "none" the menu shows
/// when nothing is worn), a painted portrait and the shared rider animations. Their prices and
/// those of their accessories come from the catalogue, by name.
/// </summary>
public static class RiderContent
{
    public const string k_Label = CharacterDatabase.k_Label;
    /// <summary>
    /// A rider's name is its asset key, its catalogue key and part of the key of its accessories'
    /// prices, besides being the name shown on the character.
    /// </summary>
    public const string k_FirstRider = "Kelvo Nomad";
    public const string k_SecondRider = "Juno Vex";
    public const string k_ThirdRider = "Zia Brask";

    /// <summary>
    /// These names choose the shape in RiderParts.Builder and the place in WornOnHead, as well as
    /// the price, so a new accessory needs an entry in each.
    /// </summary>
    public const string k_Stripe = "Racing Stripe";
    public const string k_Ears = "Cat Ears";
    public const string k_Scarf = "Scarf";
    public const string k_NoAccessory = "None";
    public const string k_Goggles = "Goggles";
    public const string k_Antenna = "Antenna";
    public const string k_Cape = "Cape";

    /// <summary>The accessories of the sports-bike riders, in the order of their accessory lists.</summary>
    private static readonly string[] s_ClassicSet = { k_Stripe, k_Ears, k_Scarf, k_NoAccessory };

    /// <summary>
    /// The empty choice stands last here, as in the other set, and the order is kept in the
    /// character's accessory array.
    /// </summary>
    private static readonly string[] s_CruiserSet = { k_Goggles, k_Antenna, k_Cape, k_NoAccessory };

    /// <summary>
    /// Static fields are initialised in the order they are written, so this table must stay below
    /// the two accessory sets; above them it would store null lists. A new row is picked up by
    /// Register and by the catalogue check without further code.
    /// </summary>
    private static readonly RiderLook[] s_Riders =
    {
        new(k_FirstRider, Jacket: new Color(0.86f, 0.26f, 0.18f), Trousers: new Color(0.16f, 0.18f, 0.26f), Helmet: new Color(0.95f, 0.95f, 0.92f), Visor: new Color(0.12f, 0.2f, 0.35f), Bike: new Color(0.1f, 0.45f, 0.85f), Cruiser: false, s_ClassicSet),
        new(k_SecondRider, Jacket: new Color(0.2f, 0.7f, 0.45f), Trousers: new Color(0.12f, 0.12f, 0.14f), Helmet: new Color(0.98f, 0.78f, 0.15f), Visor: new Color(0.08f, 0.08f, 0.1f), Bike: new Color(0.85f, 0.15f, 0.55f), Cruiser: false, s_ClassicSet),
        // A broad rider in a bubble helmet on a long, low cruiser: told apart at a glance from the sports bikes.
        new(k_ThirdRider, Jacket: new Color(0.42f, 0.3f, 0.62f), Trousers: new Color(0.28f, 0.22f, 0.18f), Helmet: new Color(0.12f, 0.72f, 0.68f), Visor: new Color(0.95f, 0.55f, 0.12f), Bike: new Color(0.12f, 0.12f, 0.14f), Cruiser: true, s_CruiserSet),
    };

    /// <summary>
    /// Makes a new array at each read, so a caller looping over it should keep the result rather
    /// than ask again.
    /// </summary>
    public static IReadOnlyList<string> RiderNames => s_Riders.Select(r => r.Name).ToArray();

    /// <summary>The accessories of the first two riders, in the order of their accessory lists.</summary>
    public static IReadOnlyList<string> AccessoryNames => s_ClassicSet;

    /// <summary>The accessories of <paramref name="rider"/>, in the order of its accessory list (none for an unknown name).</summary>
    public static IReadOnlyList<string> AccessoriesOf(string rider) =>
        s_Riders.FirstOrDefault(r => r.Name == rider)?.Accessories ?? Array.Empty<string>();

    /// <summary>
    /// May be called again: the check runs once per engine and names already registered are passed
    /// over.
    /// </summary>
    public static void Register()
    {
        // Comes before the builders are registered, so entries that match no model are off sale
        // before BuildRider reads any price.
        CatalogueCheck.Run();
        foreach (RiderLook look in s_Riders)
        {
            if (AssetLoader.IsRegistered(look.Name))
                continue;
            RiderLook captured = look;
            // The delegate closes over this rider's own look, so each name builds its own colours,
            // bike and accessory set.
            AssetLoader.Register(look.Name, () => BuildRider(captured), k_Label);
        }
    }

    /// <summary>
    /// Order matters in places: the head must exist before accessories can hang on it, and the bike
    /// before the nameplate. The two bikes differ only inside the branch; accessories, animator,
    /// effects and nameplate are shared.
    /// </summary>
    private static SceneObject BuildRider(RiderLook look)
    {
        SceneObject root = SceneObject.CreateTemplate(look.Name);
        Character character = root.AddComponent<Character>();
        character.characterName = look.Name;
        // Both costs come from the catalogue by name, so a price is changed there and not here.
        CataloguePrice price = Catalogue.Instance.Price(CatalogueKind.RIDER, look.Name);
        character.cost = price.Cost;
        character.premiumCost = price.PremiumCost;
        character.icon = RiderIcons.Portrait(look.Name, look.Jacket, look.Helmet, look.Visor, look.Bike, look.Cruiser);
        character.jumpSound = SoundLibrary.Jump;
        character.hitSound = SoundLibrary.Hit;
        character.deathSound = SoundLibrary.Death;

        // One set of materials for each rider built, shared by its bike, body and several
        // accessories.
        var parts = new RiderParts(look);
        // "Rig", "Rider", "FrontWheel" and "RearWheel" are path names in the animation clips;
        // renaming or moving one leaves its keys without a target.
        SceneObject rig = Child(root, "Rig", Vector3.Zero);
        SceneObject bike = Child(rig, "Bike", Vector3.Zero);
        // The same numbers as the seat in RiderAnimations, which writes this position while clips
        // play; change both together.
        SceneObject rider = Child(rig, "Rider", new Vector3(0f, 0.62f, -0.12f));
        SceneObject head;
        if (look.Cruiser)
        {
            parts.BuildCruiser(bike);
            // Wheels hang on the rig and not on the bike, because the clips spin them as
            // "Rig/FrontWheel" and "Rig/RearWheel". The cruiser's axles are 1.38 apart (0.78 +
            // 0.6), against 1.1 for the sports bike.
            parts.Wheel(Child(rig, "FrontWheel", new Vector3(0f, 0.3f, 0.78f)), 1f);
            parts.Wheel(Child(rig, "RearWheel", new Vector3(0f, 0.32f, -0.6f)), 1.6f);
            // The seat of a cruiser is low and far back; the animations move the rider's root, so the pose sits under it.
            SceneObject pose = Child(rider, "Pose", new Vector3(0f, -0.1f, -0.06f));
            head = parts.BuildCruiserRider(pose);
            // From here on "rider" means the pose, so a scarf or cape hung on the body takes the
            // cruiser's lower seat along with it.
            rider = pose;
        }
        else
        {
            parts.BuildBike(bike);
            parts.Wheel(Child(rig, "FrontWheel", new Vector3(0f, 0.3f, 0.55f)), 1f);
            parts.Wheel(Child(rig, "RearWheel", new Vector3(0f, 0.3f, -0.55f)), 1f);
            parts.BuildRider(rider);
            // Relies on RiderParts.BuildRider naming its head "Head"; under another name this
            // would be null and the accessories could not be attached.
            head = rider.Find("Head")!;
        }

        // Keeps the order of the look's list, so index 3 is "None" for each of these riders. Head
        // pieces hang on the head and the rest on the body, since each shape is measured from its
        // holder's own origin.
        character.accessories = look.Accessories
            .Select(name => Accessory(parts.WornOnHead(name) ? head : rider, look, name, parts.Builder(name)))
            .ToArray();

        // Sits on the root because the clip paths start at "Rig", one level below it. The
        // controller is shared, so nothing here may alter it for one rider alone.
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = RiderAnimations.Controller;
        character.animator = animator;
        AddBikeEffects(root);
        AddNameplate(root, bike);
        return root;
    }

    /// <summary>
    /// The nameplate at the back of the bike, where the chase camera sees it: on an arm from the
    /// tail, behind the rear wheel (of either bike) rather than through it. The plate is a mesh,
    /// so the menu's stand moves it onto its layer with the rest of the bike, and its text with it.
    /// </summary>
    private static void AddNameplate(SceneObject root, SceneObject bike)
    {
        // Taking the box mesh as one unit long, the arm runs from z -0.58 to -0.96 and just
        // reaches the plate at -0.95. The cruiser's rear tyre ends at -0.89 (-0.6 less a radius of
        // 0.29), so the plate clears it.
        SceneObject arm = Child(bike, "Nameplate Arm", new Vector3(0f, 0.6f, -0.77f));
        arm.Transform.LocalScale = new Vector3(0.05f, 0.03f, 0.38f);
        arm.AddComponent<MeshFilter>().Mesh = Mesh.Box;
        // The arm is the bike's and flashes with it; the plate keeps still so the name stays readable.
        arm.AddComponent<MeshRenderer>().Material = new Material("Nameplate Arm", new Color(0.2f, 0.2f, 0.24f)) { FlashGlobal = CharacterCollider.k_BlinkingValueName };
        SceneObject plate = Child(bike, "Nameplate", new Vector3(0f, 0.52f, -0.95f));
        plate.Transform.LocalScale = new Vector3(0.46f, 0.15f, 0.02f);
        plate.AddComponent<MeshFilter>().Mesh = Mesh.Box;
        plate.AddComponent<MeshRenderer>().Material = new Material("Nameplate", Content.Interface.NameplatePanel.PlateFill);
        TextMesh3D text = plate.AddComponent<TextMesh3D>();
        text.Color = Content.Interface.NameplatePanel.PlateText;
        text.OutlineColor = new Color(0.05f, 0.05f, 0.12f, 0.9f);
        // The text is handed to a component on the root, so the plate's writing can be set without
        // searching the bike for it.
        root.AddComponent<Menus.BikeGot>().textMesh = text;
    }

    /// <summary>The engine's voice, the exhaust smoke and the backfire pops, driven by the rider's animation events.</summary>
    private static void AddBikeEffects(SceneObject root)
    {
        // The engine is kept at 0.45 of full volume and goes through the "SFX" group, so it
        // follows that group's level.
        AudioSource engine = root.AddComponent<AudioSource>();
        engine.Volume = 0.45f;
        engine.SetOutputGroup("SFX");
        VanHelper helper = root.AddComponent<VanHelper>();
        // The helper's three clips are the start-up sound, the engine loop and the backfire, in
        // that order; the animation events reach the helper by method name, so it belongs on the
        // root beside the animator.
        helper.patakaStartClip = SoundLibrary.BikeStart;
        helper.kelvoClip = SoundLibrary.BikeEngineLoop;
        helper.patakaClip = SoundLibrary.BikeBackfire;

        // Hung on the root and not on the rig, so the outlet does not tilt or bob with the
        // animated bike. Both kinds of bike use this same point.
        SceneObject exhaust = Child(root, "Exhaust Smoke", new Vector3(0.14f, 0.35f, -0.62f));
        Engine.Particles.ParticleSystem smoke = exhaust.AddComponent<Engine.Particles.ParticleSystem>();
        // Without this the bike would smoke as soon as it appears; instead the smoke waits until
        // it is started through the helper.
        smoke.PlayOnAwake = false;
        smoke.EmissionRate = 18f;
        smoke.StartLifetime = new Engine.Particles.ParticleRange(0.4f, 0.7f);
        smoke.StartSpeed = new Engine.Particles.ParticleRange(0.3f, 0.6f);
        smoke.StartSize = new Engine.Particles.ParticleRange(0.06f, 0.1f);
        smoke.EndSizeScale = 3f;
        smoke.StartColor = new Color(0.75f, 0.75f, 0.78f, 0.5f);
        smoke.EndColor = new Color(0.85f, 0.85f, 0.88f, 0f);
        smoke.Direction = new Vector3(0f, 0.3f, -1f);
        // Puffs stay where they were let out and so trail behind a moving bike; in local space
        // they would travel along with it.
        smoke.SimulationSpace = Engine.Particles.ParticleSimulationSpace.World;
        // Room to spare: 18 puffs a second living at most 0.7 s make about 13 at once.
        smoke.MaxParticles = 24;
        helper.kelvoSmoke = smoke;

        SceneObject popAt = Child(root, "Backfire", new Vector3(0.14f, 0.33f, -0.64f));
        Engine.Particles.ParticleSystem pop = popAt.AddComponent<Engine.Particles.ParticleSystem>();
        pop.PlayOnAwake = false;
        pop.Loop = false;
        pop.Duration = 0.3f;
        // No steady stream: a play gives just the one burst of 8 at time zero, which fits under
        // the limit of 12. The longest spark lives 0.22 s and is gone before the 0.3 s duration
        // ends.
        pop.EmissionRate = 0f;
        pop.Bursts.Add(new Engine.Particles.ParticleBurst(0f, 8));
        pop.StartLifetime = new Engine.Particles.ParticleRange(0.12f, 0.22f);
        pop.StartSpeed = new Engine.Particles.ParticleRange(1.5f, 2.5f);
        pop.StartSize = new Engine.Particles.ParticleRange(0.08f, 0.14f);
        pop.StartColor = new Color(1f, 0.75f, 0.2f);
        pop.EndColor = new Color(1f, 0.25f, 0.05f, 0f);
        pop.Direction = new Vector3(0f, 0.2f, -1f);
        pop.SpreadAngle = 35f;
        pop.MaxParticles = 12;
        helper.kelvoPataka = pop;
    }

    /// <summary>
    /// Each accessory is built along with its rider and left switched off, so putting one on needs
    /// no building. "None" passes through here as well and becomes an empty object with a name, an
    /// icon and a price.
    /// </summary>
    private static CharacterAccessories Accessory(SceneObject parent, RiderLook look, string name, Action<SceneObject> build)
    {
        SceneObject obj = Child(parent, name, Vector3.Zero);
        build(obj);
        obj.SetActive(false);
        CharacterAccessories accessory = obj.AddComponent<CharacterAccessories>();
        accessory.accessoryName = name;
        // The icon gets the rider's bike and helmet colours, so the same accessory can look
        // different from one rider to the next.
        accessory.accessoryIcon = RiderIcons.Accessory(look.Name, name, look.Bike, look.Helmet);
        CataloguePrice price = Catalogue.Instance.AccessoryPrice(look.Name, name);
        accessory.cost = price.Cost;
        accessory.premiumCost = price.PremiumCost;
        return accessory;
    }

    /// <summary>
    /// The position is measured in the parent's space. Parenting without keeping the world position
    /// leaves rotation and scale neutral, so the child takes on whatever its parent has.
    /// </summary>
    internal static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>
    /// The scale goes on the part's own object and never on its holder, so stretching one piece
    /// cannot distort its neighbours. Without angles the part stays in line with the holder.
    /// </summary>
    internal static void Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Vector3? euler = null)
    {
        SceneObject part = Child(parent, name, position);
        part.Transform.LocalScale = scale;
        if (euler is { } e)
            part.Transform.LocalRotation = MathUtil.Euler(e);
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
    }

    /// <summary>
    /// Two riders hold the very same accessory array, so changing an element in place would change
    /// both; give a rider its own array instead.
    /// </summary>
    private sealed record RiderLook(string Name, Color Jacket, Color Trousers, Color Helmet, Color Visor, Color Bike, bool Cruiser, string[] Accessories);

    /// <summary>The rider's pieces in its colours.</summary>
    private sealed class RiderParts
    {
        /// <summary>
        /// These five take their colours from the look, in the constructor; the metal, rubber,
        /// lights and gloves below are alike for all riders.
        /// </summary>
        private readonly Material m_Jacket;
        private readonly Material m_Trousers;
        private readonly Material m_Helmet;
        private readonly Material m_Visor;
        private readonly Material m_Paint;
        /// <summary>
        /// Made through Blinking like the rest, so the chrome flashes together with the painted
        /// parts; a plain material here would stay steady while the rider blinks.
        /// </summary>
        private readonly Material m_Metal = Blinking("Chrome", new Color(0.75f, 0.76f, 0.8f));
        private readonly Material m_Rubber = Blinking("Tyre", new Color(0.08f, 0.08f, 0.09f));
        private readonly Material m_Light = Blinking("Headlight", new Color(1f, 0.95f, 0.7f), new Color(0.9f, 0.85f, 0.5f));
        private readonly Material m_Tail = Blinking("Taillight", new Color(0.9f, 0.1f, 0.1f), new Color(0.7f, 0.05f, 0.05f));
        private readonly Material m_Glove = Blinking("Glove", new Color(0.1f, 0.1f, 0.1f));

        public RiderParts(RiderLook look)
        {
            m_Jacket = Blinking(look.Name + " Jacket", look.Jacket);
            m_Trousers = Blinking(look.Name + " Trousers", look.Trousers);
            m_Helmet = Blinking(look.Name + " Helmet", look.Helmet);
            m_Visor = Blinking(look.Name + " Visor", look.Visor);
            m_Paint = Blinking(look.Name + " Paint", look.Bike);
        }

        /// <summary>A piece of the rider or its bike: all of it flashes while the rider is invincible.</summary>
        private static Material Blinking(string name, Color color, Color? emission = null) =>
            new(name, color) { Emission = emission ?? Color.Black, FlashGlobal = CharacterCollider.k_BlinkingValueName };

        /// <summary>
        /// Positions are measured from the rig's origin, between the wheels at ground level, with z
        /// forward and y up: the headlight is at z 0.57 and the taillight at -0.59.
        /// </summary>
        public void BuildBike(SceneObject bike)
        {
            Part(bike, "Frame", Mesh.Box, new Vector3(0f, 0.42f, 0f), new Vector3(0.16f, 0.14f, 0.9f), m_Metal, new Vector3(-6f, 0f, 0f));
            Part(bike, "Tank", Mesh.Box, new Vector3(0f, 0.6f, 0.18f), new Vector3(0.3f, 0.18f, 0.42f), m_Paint, new Vector3(-8f, 0f, 0f));
            Part(bike, "Seat", Mesh.Box, new Vector3(0f, 0.6f, -0.2f), new Vector3(0.26f, 0.08f, 0.42f), m_Rubber);
            Part(bike, "Fairing", Mesh.Box, new Vector3(0f, 0.72f, 0.48f), new Vector3(0.34f, 0.22f, 0.16f), m_Paint, new Vector3(-30f, 0f, 0f));
            Part(bike, "Headlight", Mesh.Sphere, new Vector3(0f, 0.7f, 0.57f), new Vector3(0.12f, 0.12f, 0.06f), m_Light);
            Part(bike, "Tail", Mesh.Box, new Vector3(0f, 0.62f, -0.48f), new Vector3(0.18f, 0.08f, 0.2f), m_Paint, new Vector3(12f, 0f, 0f));
            Part(bike, "Taillight", Mesh.Box, new Vector3(0f, 0.6f, -0.59f), new Vector3(0.12f, 0.05f, 0.03f), m_Tail);
            Part(bike, "Fork", Mesh.Cylinder, new Vector3(0f, 0.48f, 0.5f), new Vector3(0.05f, 0.42f, 0.05f), m_Metal, new Vector3(20f, 0f, 0f));
            // A cylinder stands upright along y, so a quarter turn about z lays the bars across
            // the bike and the 0.5 becomes their width.
            Part(bike, "Bars", Mesh.Cylinder, new Vector3(0f, 0.82f, 0.38f), new Vector3(0.04f, 0.5f, 0.04f), m_Metal, new Vector3(0f, 0f, 90f));
            Part(bike, "Exhaust", Mesh.Cylinder, new Vector3(0.14f, 0.32f, -0.38f), new Vector3(0.07f, 0.4f, 0.07f), m_Metal, new Vector3(80f, 0f, 0f));
        }

        /// <summary>A wheel; <paramref name="width"/> widens the tyre (the cruiser's fat rear one).</summary>
        public void Wheel(SceneObject wheel, float width)
        {
            // Once rolled onto its side, the cylinder's y is the axle, so the width factor belongs
            // on y: at 1.6 the tyre is 0.192 wide instead of 0.12. The diameter stays 0.58 for
            // each wheel.
            Part(wheel, "Tyre", Mesh.Cylinder, Vector3.Zero, new Vector3(0.58f, 0.12f * width, 0.58f), m_Rubber, new Vector3(0f, 0f, 90f));
            Part(wheel, "Hub", Mesh.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.14f * width, 0.3f), m_Metal, new Vector3(0f, 0f, 90f));
            Part(wheel, "Spoke", Mesh.Box, Vector3.Zero, new Vector3(0.15f, 0.5f, 0.05f * width), m_Metal);
        }

        /// <summary>A long, low cruiser: raked fork far out front, teardrop tank, tall bars, twin pipes and a backrest.</summary>
        public void BuildCruiser(SceneObject bike)
        {
            // The frame is 1.1 long, against 0.9 on the sports bike, and sits lower, at 0.36
            // instead of 0.42.
            Part(bike, "Frame", Mesh.Box, new Vector3(0f, 0.36f, 0.05f), new Vector3(0.14f, 0.1f, 1.1f), m_Metal, new Vector3(-3f, 0f, 0f));
            Part(bike, "Tank", Mesh.Sphere, new Vector3(0f, 0.62f, 0.28f), new Vector3(0.3f, 0.2f, 0.5f), m_Paint, new Vector3(-6f, 0f, 0f));
            // Uses the headlight's material, so the stripe glows like the lamp; recolouring one
            // recolours both.
            Part(bike, "TankStripe", Mesh.Box, new Vector3(0f, 0.7f, 0.28f), new Vector3(0.08f, 0.06f, 0.44f), m_Light, new Vector3(-6f, 0f, 0f));
            Part(bike, "Seat", Mesh.Box, new Vector3(0f, 0.5f, -0.26f), new Vector3(0.34f, 0.08f, 0.46f), m_Rubber);
            Part(bike, "Backrest", Mesh.Box, new Vector3(0f, 0.78f, -0.56f), new Vector3(0.26f, 0.5f, 0.04f), m_Metal, new Vector3(-10f, 0f, 0f));
            Part(bike, "Engine", Mesh.Box, new Vector3(0f, 0.32f, 0.12f), new Vector3(0.3f, 0.26f, 0.3f), m_Metal);
            Part(bike, "Fork", Mesh.Cylinder, new Vector3(0f, 0.62f, 0.64f), new Vector3(0.05f, 0.72f, 0.05f), m_Metal, new Vector3(32f, 0f, 0f));
            Part(bike, "Headlight", Mesh.Sphere, new Vector3(0f, 0.86f, 0.66f), new Vector3(0.16f, 0.16f, 0.1f), m_Light);
            Part(bike, "Risers", Mesh.Cylinder, new Vector3(0f, 1.0f, 0.44f), new Vector3(0.04f, 0.32f, 0.04f), m_Metal);
            Part(bike, "Bars", Mesh.Cylinder, new Vector3(0f, 1.16f, 0.4f), new Vector3(0.04f, 0.62f, 0.04f), m_Metal, new Vector3(0f, 0f, 90f));
            Part(bike, "Fender", Mesh.Box, new Vector3(0f, 0.56f, -0.62f), new Vector3(0.26f, 0.06f, 0.34f), m_Paint, new Vector3(-14f, 0f, 0f));
            Part(bike, "Taillight", Mesh.Box, new Vector3(0f, 0.56f, -0.8f), new Vector3(0.14f, 0.05f, 0.03f), m_Tail);
            Part(bike, "PipeL", Mesh.Cylinder, new Vector3(-0.17f, 0.24f, -0.3f), new Vector3(0.06f, 0.7f, 0.06f), m_Metal, new Vector3(86f, 0f, 0f));
            Part(bike, "PipeR", Mesh.Cylinder, new Vector3(0.17f, 0.24f, -0.3f), new Vector3(0.06f, 0.7f, 0.06f), m_Metal, new Vector3(86f, 0f, 0f));
        }

        /// <summary>Sitting upright with arms raised to the tall bars, a backpack, and a round bubble helmet. Returns the head.</summary>
        public SceneObject BuildCruiserRider(SceneObject rider)
        {
            // Measured from the pose and not from the rig. A glove at 0.64 is therefore at 0.62 -
            // 0.1 + 0.64 = 1.16, the height of the cruiser's bars; moving the pose or the bars
            // alone takes the hands off them.
            Part(rider, "Hips", Mesh.Box, new Vector3(0f, 0.02f, 0f), new Vector3(0.38f, 0.16f, 0.26f), m_Trousers);
            Part(rider, "LegL", Mesh.Box, new Vector3(-0.16f, -0.1f, 0.24f), new Vector3(0.12f, 0.13f, 0.46f), m_Trousers, new Vector3(10f, 0f, 0f));
            Part(rider, "LegR", Mesh.Box, new Vector3(0.16f, -0.1f, 0.24f), new Vector3(0.12f, 0.13f, 0.46f), m_Trousers, new Vector3(10f, 0f, 0f));
            Part(rider, "Torso", Mesh.Box, new Vector3(0f, 0.32f, 0f), new Vector3(0.46f, 0.48f, 0.28f), m_Jacket, new Vector3(-4f, 0f, 0f));
            // Wears the visor's colour so that it stands out from the jacket behind it.
            Part(rider, "Backpack", Mesh.Box, new Vector3(0f, 0.34f, -0.2f), new Vector3(0.34f, 0.36f, 0.14f), m_Visor);
            Part(rider, "ArmL", Mesh.Box, new Vector3(-0.26f, 0.5f, 0.2f), new Vector3(0.1f, 0.1f, 0.42f), m_Jacket, new Vector3(-38f, 6f, 0f));
            Part(rider, "ArmR", Mesh.Box, new Vector3(0.26f, 0.5f, 0.2f), new Vector3(0.1f, 0.1f, 0.42f), m_Jacket, new Vector3(-38f, -6f, 0f));
            Part(rider, "GloveL", Mesh.Sphere, new Vector3(-0.28f, 0.64f, 0.38f), new Vector3(0.1f), m_Glove);
            Part(rider, "GloveR", Mesh.Sphere, new Vector3(0.28f, 0.64f, 0.38f), new Vector3(0.1f), m_Glove);

            // An unscaled object at the centre of the helmet, so head accessories can be placed
            // from the helmet's middle and follow the head.
            SceneObject head = Child(rider, "Head", new Vector3(0f, 0.72f, 0.02f));
            Part(head, "Helmet", Mesh.Sphere, Vector3.Zero, new Vector3(0.4f, 0.38f, 0.4f), m_Helmet);
            Part(head, "Visor", Mesh.Sphere, new Vector3(0f, -0.02f, 0.14f), new Vector3(0.3f, 0.16f, 0.14f), m_Visor);
            return head;
        }

        /// <summary>Whether an accessory sits on the head (else on the body).</summary>
        public bool WornOnHead(string name) => name is k_Stripe or k_Ears or k_Goggles or k_Antenna;

        /// <summary>
        /// An unknown name is no error: it falls to the last case and gives an empty object, which
        /// is what "None" needs but also what a misspelt name gets. A piece for the head must be
        /// listed in WornOnHead as well, or it is hung on the body.
        /// </summary>
        public Action<SceneObject> Builder(string name) => name switch
        {
            k_Stripe => Stripe,
            k_Ears => Ears,
            k_Scarf => Scarf,
            k_Goggles => Goggles,
            k_Antenna => Antenna,
            k_Cape => Cape,
            _ => static _ => { },
        };

        /// <summary>
        /// Sized for the cruiser rider's helmet: the strap is 0.42 across and the helmet 0.4, so it
        /// rings the outside. On a sports rider's 0.3 helmet it would hang clear of the head.
        /// </summary>
        public void Goggles(SceneObject holder)
        {
            var strap = Blinking("Goggle Strap", new Color(0.15f, 0.12f, 0.1f));
            var lens = Blinking("Goggle Lens", new Color(0.35f, 0.85f, 1f), new Color(0.1f, 0.3f, 0.4f));
            Part(holder, "Strap", Mesh.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.42f, 0.05f, 0.42f), strap);
            Part(holder, "LensL", Mesh.Sphere, new Vector3(-0.08f, 0.11f, 0.18f), new Vector3(0.12f, 0.1f, 0.06f), lens);
            Part(holder, "LensR", Mesh.Sphere, new Vector3(0.08f, 0.11f, 0.18f), new Vector3(0.12f, 0.1f, 0.06f), lens);
        }

        public void Antenna(SceneObject holder)
        {
            var tip = Blinking("Antenna Tip", new Color(1f, 0.3f, 0.4f), new Color(0.6f, 0.1f, 0.15f));
            Part(holder, "Mast", Mesh.Cylinder, new Vector3(0.06f, 0.32f, -0.04f), new Vector3(0.025f, 0.3f, 0.025f), m_Metal, new Vector3(-12f, 0f, -10f));
            // Follows from the mast: half its length of 0.3, leaned 12 degrees back and 10 to the
            // side, puts its top near (0.09, 0.46, -0.07). Move or tilt the mast and this must
            // move too.
            Part(holder, "Tip", Mesh.Sphere, new Vector3(0.09f, 0.48f, -0.08f), new Vector3(0.08f), tip);
        }

        /// <summary>
        /// Placed from the body, not the head. The middle of the cloth, at z -0.32, lies behind the
        /// backpack, whose back face is at -0.27.
        /// </summary>
        public void Cape(SceneObject holder)
        {
            var cape = Blinking("Cape", new Color(0.85f, 0.12f, 0.2f));
            Part(holder, "Collar", Mesh.Box, new Vector3(0f, 0.56f, -0.1f), new Vector3(0.44f, 0.06f, 0.14f), cape);
            Part(holder, "Cloth", Mesh.Box, new Vector3(0f, 0.36f, -0.32f), new Vector3(0.46f, 0.5f, 0.03f), cape, new Vector3(-38f, 0f, 0f));
        }

        /// <summary>
        /// The sports pose: the torso leans 25 degrees forward, where the cruiser's tips slightly
        /// back. The arms and legs are mirrored about x, so a change on one side needs its opposite
        /// on the other.
        /// </summary>
        public void BuildRider(SceneObject rider)
        {
            Part(rider, "Hips", Mesh.Box, new Vector3(0f, 0.02f, 0f), new Vector3(0.32f, 0.16f, 0.24f), m_Trousers);
            Part(rider, "LegL", Mesh.Box, new Vector3(-0.14f, -0.12f, 0.14f), new Vector3(0.11f, 0.14f, 0.38f), m_Trousers, new Vector3(30f, 0f, 0f));
            Part(rider, "LegR", Mesh.Box, new Vector3(0.14f, -0.12f, 0.14f), new Vector3(0.11f, 0.14f, 0.38f), m_Trousers, new Vector3(30f, 0f, 0f));
            Part(rider, "Torso", Mesh.Box, new Vector3(0f, 0.3f, 0.06f), new Vector3(0.36f, 0.44f, 0.24f), m_Jacket, new Vector3(25f, 0f, 0f));
            Part(rider, "ArmL", Mesh.Box, new Vector3(-0.2f, 0.34f, 0.22f), new Vector3(0.09f, 0.09f, 0.38f), m_Jacket, new Vector3(15f, 8f, 0f));
            Part(rider, "ArmR", Mesh.Box, new Vector3(0.2f, 0.34f, 0.22f), new Vector3(0.09f, 0.09f, 0.38f), m_Jacket, new Vector3(15f, -8f, 0f));
            Part(rider, "GloveL", Mesh.Sphere, new Vector3(-0.2f, 0.24f, 0.42f), new Vector3(0.09f), m_Glove);
            Part(rider, "GloveR", Mesh.Sphere, new Vector3(0.2f, 0.24f, 0.42f), new Vector3(0.09f), m_Glove);

            // The caller finds this object by its name and hangs the head accessories on it. It
            // carries no scale, so they keep their own proportions.
            SceneObject head = Child(rider, "Head", new Vector3(0f, 0.62f, 0.14f));
            Part(head, "Helmet", Mesh.Sphere, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.32f), m_Helmet);
            Part(head, "Visor", Mesh.Box, new Vector3(0f, 0.0f, 0.12f), new Vector3(0.22f, 0.1f, 0.1f), m_Visor);
        }

        /// <summary>
        /// Painted in the bike's colour. The box reaches y 0.17 and the helmet's top is at 0.15, so
        /// a thin ridge shows above it; a lower box would sink into the helmet.
        /// </summary>
        public void Stripe(SceneObject holder) =>
            Part(holder, "Stripe", Mesh.Box, new Vector3(0f, 0.1f, 0f), new Vector3(0.06f, 0.14f, 0.3f), m_Paint);

        public void Ears(SceneObject holder)
        {
            // The roll of 18 degrees tips this ear outwards to the left, and the other takes the
            // opposite sign.
            Part(holder, "EarL", Mesh.Cone, new Vector3(-0.09f, 0.17f, 0f), new Vector3(0.08f, 0.12f, 0.06f), m_Paint, new Vector3(0f, 0f, 18f));
            Part(holder, "EarR", Mesh.Cone, new Vector3(0.09f, 0.17f, 0f), new Vector3(0.08f, 0.12f, 0.06f), m_Paint, new Vector3(0f, 0f, -18f));
        }

        /// <summary>
        /// Placed from the body: the wrap at 0.5 fills the gap between the torso and the head at
        /// 0.62, and the tail trails behind with its far end drooping.
        /// </summary>
        public void Scarf(SceneObject holder)
        {
            var scarf = Blinking("Scarf", new Color(0.95f, 0.8f, 0.2f));
            Part(holder, "Wrap", Mesh.Cylinder, new Vector3(0f, 0.5f, 0.12f), new Vector3(0.24f, 0.06f, 0.22f), scarf);
            Part(holder, "Tail", Mesh.Box, new Vector3(0.05f, 0.46f, -0.12f), new Vector3(0.08f, 0.03f, 0.3f), scarf, new Vector3(-15f, 10f, 0f));
        }
    }
}
