/*
 * Builds the title screen in code: Build sets the global fog, light and curvature, starts the
 * audio, then creates the camera, the world and the interface. Scenery goes through Piece and
 * interface parts through Element and Label, which do the parenting, so callers give only
 * parent-relative values. After Build returns, RoadScroller shifts the lane stripes each frame,
 * and a click on the button runs StartButton.StartGame, which loads "main". The fog range, the
 * camera and the road length depend on one another, as together they decide what shows at the far
 * end.
 */
using System.Numerics;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Content.Sounds;

namespace KelvoChase.Game.Content;

/// <summary>
/// The title screen: a road running off over the curve of the world under a late-afternoon
/// sky, the title and the start button.
/// </summary>
public static class StartScene
{
    /// <summary>
    /// The z at which the ground and stripe loops stop. Both start at -20, behind the camera, so
    /// the ground is 260 long: 13 tiles, the last one covering 220 to 240.
    /// </summary>
    private const float k_RoadLength = 240f;
    /// <summary>
    /// Serves both as the spacing of the stripes and as the distance RoadScroller jumps back. The
    /// two must stay equal, or the stripes would visibly skip at each jump.
    /// </summary>
    private const float k_StripeGap = 6f;
    private const float k_TileLength = 20f;

    /// <summary>
    /// Shared by the fog and the camera's clear colour, so that fully fogged scenery merges into
    /// the background instead of showing as a silhouette.
    /// </summary>
    private static readonly Color s_Sky = Color.FromHex("#8fc9f0");

    /// <summary>
    /// The scene argument is discarded: objects are made with new SceneObject and no reference to
    /// it.
    /// </summary>
    public static void Build(GameScene scene)
    {
        _ = scene;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = s_Sky;
        RenderSettings.FogStart = 40f;
        // Full fog at 170 comes well before the ground ends at z = 240, so with the camera at z =
        // -7 the cut edge of the road stays hidden. Shortening the road or raising this value can
        // expose it.
        RenderSettings.FogEnd = 170f;
        RenderSettings.AmbientLight = new Color(0.52f, 0.55f, 0.62f);
        RenderSettings.SunColor = new Color(0.95f, 0.88f, 0.75f);
        RenderSettings.SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));
        // Reduced motion sets the curvature to 0, which leaves the road flat. The option is read
        // once here, so this code does not pick up a later change until Build runs again.
        RenderSettings.SetGlobalFloat("_CurveStrength", Platform.DisplayOptions.reducedMotionNow ? 0f : 0.0008f);

        // The title screen already plays the menu's music; the player lives on into the main scene,
        // whose loadout asks for the same theme and so lets it play on.
        AudioRouting.Configure(AudioMixer.Main);
        MusicRig.CreatePlayer(AudioMixer.Main);
        Interface.UiKit.InstallClickSound();

        BuildCamera();
        BuildWorld();
        BuildInterface();
        new SceneObject("Warmup").AddComponent<TitleWarmup>();
    }

    /// <summary>
    /// Places the camera behind and above the bike, which stands at z = 2.2, and pitches it by 12
    /// degrees. The far clip of 400 lies beyond the last scenery, so it is the fog that ends the
    /// view, not the clip plane.
    /// </summary>
    private static void BuildCamera()
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 3.4f, -7f);
        cameraObject.Transform.Rotation = MathUtil.Euler(12f, 0f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 62f;
        camera.FarClip = 400f;
        camera.ClearColor = s_Sky;
    }

    /// <summary>
    /// Lays the ground, then the stripes under their own parent, then the houses and the bike. Only
    /// the stripes' parent scrolls; the rest stays still, so the bike seems to ride while it keeps
    /// its place on screen.
    /// </summary>
    private static void BuildWorld()
    {
        var world = new SceneObject("World");
        var grass = new Material("Grass", Color.FromHex("#6fae4f"));
        var verge = new Material("Verge", Color.FromHex("#c9b48a"));
        var road = new Material("Road", Color.FromHex("#4a4d57"));
        var stripe = new Material("Stripe", Color.FromHex("#f4f1e6"));
        var kerb = new Material("Kerb", Color.FromHex("#e8e2d0"));

        // The ground comes in tiles, as the game's road does, so the curvature bends it smoothly.
        for (float z = -20f; z < k_RoadLength; z += k_TileLength)
        {
            // Pieces are placed by their middle, hence the half tile: the tile starting at z = -20
            // has its centre at -10 and meets the next one at 0.
            float centre = z + k_TileLength * 0.5f;
            var size = new Vector3(1f, 1f, k_TileLength);
            // The flat layers sit 0.01 apart in height (grass -0.02, verge -0.01, road 0), because
            // overlapping planes at one height would flicker against each other.
            Piece(world, "Grass", Mesh.Plane, grass, new Vector3(0f, -0.02f, centre), size with { X = 120f });
            Piece(world, "Verge Left", Mesh.Plane, verge, new Vector3(-6.2f, -0.01f, centre), size with { X = 3f });
            Piece(world, "Verge Right", Mesh.Plane, verge, new Vector3(6.2f, -0.01f, centre), size with { X = 3f });
            Piece(world, "Road", Mesh.Plane, road, new Vector3(0f, 0f, centre), size with { X = 9f });
            // The road is 9 wide, so its edge is at 4.5; a kerb 0.3 wide centred on 4.65 starts
            // exactly there. The verge begins at 4.7, under the kerb, which leaves no gap.
            Piece(world, "Kerb Left", Mesh.Box, kerb, new Vector3(-4.65f, 0.08f, centre), new Vector3(0.3f, 0.16f, k_TileLength));
            Piece(world, "Kerb Right", Mesh.Box, kerb, new Vector3(4.65f, 0.08f, centre), new Vector3(0.3f, 0.16f, k_TileLength));
        }

        // A parent of their own lets one component move all the stripes by changing a single
        // position.
        var stripes = new SceneObject("Lane Stripes");
        stripes.Transform.SetParent(world.Transform, false);
        stripes.AddComponent<RoadScroller>();
        for (float z = -20f; z < k_RoadLength; z += k_StripeGap)
        {
            // Lines at x = -1.5 and 1.5 split the 9-wide road into three lanes of 3. Each stripe
            // is 2.4 long, which leaves a break of 3.6 before the next.
            Piece(stripes, "Stripe", Mesh.Box, stripe, new Vector3(-1.5f, 0.01f, z), new Vector3(0.16f, 0.02f, 2.4f));
            Piece(stripes, "Stripe", Mesh.Box, stripe, new Vector3(1.5f, 0.01f, z), new Vector3(0.16f, 0.02f, 2.4f));
        }

        BuildTown(world);
        BuildBike(world);
    }

    /// <summary>
    /// Sets 22 rows of houses, one on each side, with a tree behind each house in z. Sizes and
    /// colours come from remainders of the row number, so neighbours differ but each run gives the
    /// same street.
    /// </summary>
    private static void BuildTown(SceneObject world)
    {
        Color[] walls =
        {
            Color.FromHex("#e8b86d"), Color.FromHex("#d9735b"), Color.FromHex("#f2e3c6"),
            Color.FromHex("#9bc1bc"), Color.FromHex("#e0a458"), Color.FromHex("#c97c5d"),
        };
        var materials = new Material[walls.Length];
        for (int i = 0; i < walls.Length; i++)
            materials[i] = new Material("Wall " + i, walls[i]);
        var roof = new Material("Roof", Color.FromHex("#7a3b2e"));
        var window = new Material("Window", Color.FromHex("#3d5a80")) { Emission = new Color(0.08f, 0.1f, 0.16f) };
        var trunk = new Material("Trunk", Color.FromHex("#7b5536"));
        var leaves = new Material("Leaves", Color.FromHex("#3f8f46"));

        // A fixed pattern rather than the game's random generator: the title screen always looks the same.
        for (int i = 0; i < 22; i++)
        {
            float z = -4f + i * 10.5f;
            for (int side = -1; side <= 1; side += 2)
            {
                // As 7 leaves 1 when divided by 6, the left side steps through the six wall
                // colours in order and the right side runs three ahead. Row 0 gets colours 0 and
                // 3, so facing houses never match.
                int k = (i * 7 + (side > 0 ? 3 : 0)) % walls.Length;
                // Gives 3.5 to 9.5 in whole steps. The + 20 keeps the left side's operand
                // positive, since C#'s % would otherwise return a negative remainder: row 0 gives
                // 15 % 7 = 1, so 4.5 on the left, and 25 % 7 = 4, so 7.5 on the right.
                float height = 3.5f + (i * 13 + side * 5 + 20) % 7;
                float width = 5f + (i * 3 + (side > 0 ? 1 : 0)) % 3;
                float x = side * (11f + (i * 5 % 3));
                Piece(world, "House", Mesh.Box, materials[k], new Vector3(x, height * 0.5f, z), new Vector3(width, height, 7f));
                Piece(world, "Roof", Mesh.Box, roof, new Vector3(x, height + 0.2f, z), new Vector3(width + 0.4f, 0.4f, 7.4f));
                for (int w = 0; w < 2; w++)
                {
                    // Subtracting side times half the width finds the wall that faces the road;
                    // the extra 0.02 lets the thin pane stand just proud of it instead of being
                    // buried in it.
                    Piece(world, "Window", Mesh.Box, window, new Vector3(x - side * (width * 0.5f + 0.02f), height * 0.62f, z - 1.6f + w * 3.2f), new Vector3(0.05f, 1.1f, 1.2f));
                }

                // Houses are 7 deep and 10.5 apart, which leaves a gap from z + 3.5 to z + 7; the
                // tree stands near its middle.
                float treeZ = z + 5f;
                float treeX = side * 7.6f;
                Piece(world, "Trunk", Mesh.Cylinder, trunk, new Vector3(treeX, 0.9f, treeZ), new Vector3(0.3f, 1.8f, 0.3f));
                Piece(world, "Crown", Mesh.Sphere, leaves, new Vector3(treeX, 2.4f, treeZ), new Vector3(2f, 2.2f, 2f));
            }
        }
    }

    /// <summary>The player's own rider on its bike, waiting on the centre lane, three-quarters to the camera.</summary>
    private static void BuildBike(SceneObject world)
    {
        var bike = new SceneObject("Bike");
        bike.Transform.SetParent(world.Transform, false);
        // Far enough up the road that it stands clear above the Start button.
        bike.Transform.LocalPosition = new Vector3(0f, 0f, 2.2f);
        bike.Transform.LocalRotation = MathUtil.Euler(0f, -24f, 0f);
        bike.Transform.LocalScale = new Vector3(1.4f);
        // Prepare is called after the object has its parent, position, turn and scale.
        bike.AddComponent<Characters.TitleRider>().Prepare();
    }

    /// <summary>
    /// Creates one mesh object under the parent; position and scale are relative to that parent.
    /// The material is shared, not made per piece, so changing it alters each piece that was given
    /// it. A null rotation leaves the new transform's own.
    /// </summary>
    private static SceneObject Piece(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        if (rotation is { } r)
            obj.Transform.LocalRotation = r;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    /// <summary>
    /// Builds everything under one canvas. Offsets are measured from the anchor, negative y going
    /// down from the top edge and positive y up from the bottom one.
    /// </summary>
    private static void BuildInterface()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.Layer = Layers.UI;
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<RectTransform>().Fill();

        // A soft band behind the title keeps it readable over any sky.
        RectTransform band = Element(canvasObject, "Title Band");
        // The anchors run from the left edge to the right at the top, so a SizeDelta.X of 0 means
        // full width. The height of 260 covers the title and the tagline, whose box ends 224 below
        // the top.
        band.AnchorMin = new Vector2(0f, 1f);
        band.AnchorMax = new Vector2(1f, 1f);
        band.Pivot = new Vector2(0.5f, 1f);
        band.AnchoredPosition = Vector2.Zero;
        band.SizeDelta = new Vector2(0f, 260f);
        Image bandImage = band.SceneObject.AddComponent<Image>();
        bandImage.Sprite = VerticalFade(new Color(0.05f, 0.09f, 0.2f, 0.55f));
        // The band is only decoration, so it must not catch the pointer.
        bandImage.RaycastTarget = false;

        Text title = Label(canvasObject, "Title", "Kelvo Chase", 112f, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1100f, 150f));
        title.Bold = true;
        title.Color = Color.FromHex("#ffd23f");
        title.Outline = true;
        title.OutlineWidth = 4f;
        title.OutlineColor = Color.FromHex("#3a1f04");
        title.Shadow = true;
        title.ShadowOffset = new Vector2(5f, -7f);
        title.ShadowColor = new Color(0f, 0f, 0f, 0.45f);

        Text tagline = Label(canvasObject, "Tagline", "Three lanes. One road. The van is right behind you.", 30f, new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(1100f, 44f));
        tagline.Color = new Color(1f, 1f, 1f, 0.95f);
        tagline.Shadow = true;

        RectTransform buttonRect = Element(canvasObject, "Start Button");
        buttonRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(340f, 96f), new Vector2(0.5f, 0f));
        Image buttonImage = buttonRect.SceneObject.AddComponent<Image>();
        buttonImage.Sprite = SpriteShapes.RoundedPanel(24, Color.White, Color.FromHex("#9a3412"), 5f);
        // Slicing stretches the middle of the small panel to 340 by 96 while its rounded corners
        // keep their shape.
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = Color.FromHex("#fb8b24");
        Button button = buttonRect.SceneObject.AddComponent<Button>();
        button.IsDefault = true;
        button.HighlightedColor = new Color(1.08f, 1.08f, 1.08f);
        button.PressedColor = new Color(0.8f, 0.8f, 0.8f);
        StartButton starter = buttonRect.SceneObject.AddComponent<StartButton>();
        // The listener is a method of the StartButton on this same object, so the two live and go
        // together.
        button.OnClick.AddListener(starter.StartGame);
        Text label = Label(buttonRect.SceneObject, "Label", "Start", 52f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 96f));
        label.Bold = true;
        label.Color = Color.White;
        label.Shadow = true;
        label.ShadowOffset = new Vector2(2f, -3f);
        label.ShadowColor = new Color(0.45f, 0.15f, 0f, 0.7f);

        Text hint = Label(canvasObject, "Hint", "Drag with the mouse, or ride with the arrow keys or a gamepad", 22f, new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(1000f, 40f));
        hint.Color = new Color(1f, 1f, 1f, 0.9f);
        hint.Shadow = true;

        // The build's number in a corner, small, so a player reporting a fault can name it.
        RectTransform versionRect = Element(canvasObject, "Version");
        // Placed directly rather than through Label, which fixes the horizontal pivot at the
        // middle; a corner text needs its pivot in that corner.
        versionRect.Place(new Vector2(1f, 0f), new Vector2(-16f, 10f), new Vector2(300f, 28f), new Vector2(1f, 0f));
        Text version = versionRect.SceneObject.AddComponent<Text>();
        version.Content = "v" + Support.GameVersion.Number;
        version.FontSize = 18f;
        version.Alignment = TextAnchor.LowerRight;
        version.Color = new Color(1f, 1f, 1f, 0.75f);
        version.Shadow = true;
    }

    private static RectTransform Element(SceneObject parent, string name)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Takes the vertical pivot from the anchor, so the position is the gap between matching edges:
    /// the title's anchor of 1 and offset of -40 put the top of its box 40 below the canvas top. An
    /// anchor of 0.5 centres the box, as on the button.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string content, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        RectTransform rect = Element(parent, name);
        rect.Place(anchor, position, box, new Vector2(0.5f, anchor.Y));
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        return text;
    }

    /// <summary>A strip that fades from <paramref name="top"/> to clear toward the bottom.</summary>
    private static Sprite VerticalFade(Color top)
    {
        var sprite = new Sprite("Fade", 4, 64);
        for (int y = 0; y < sprite.Height; y++)
        {
            // Runs from 1 in row 0 to exactly 0 in the last row, hence the divisor of Height - 1.
            // Squaring it makes the fade drop quickly: a top alpha of 0.55 gives 140 in row 0 but
            // only 33 in row 32.
            float t = 1f - y / (sprite.Height - 1f);
            byte a = (byte)Math.Clamp((int)(top.A * t * t * 255f), 0, 255);
            for (int x = 0; x < sprite.Width; x++)
            {
                int i = (y * sprite.Width + x) * 4;
                // Four bytes a pixel, in the order red, green, blue, alpha. Only alpha is clamped,
                // so the colour's other channels must lie within 0..1.
                sprite.Pixels[i] = (byte)(top.R * 255f);
                sprite.Pixels[i + 1] = (byte)(top.G * 255f);
                sprite.Pixels[i + 2] = (byte)(top.B * 255f);
                sprite.Pixels[i + 3] = a;
            }
        }

        // Comes after the last write, because the pixels were changed directly in the array.
        sprite.MarkChanged();
        return sprite;
    }

    /// <summary>Rolls the lane stripes toward the viewer so the road seems to move.</summary>
    private sealed class RoadScroller : Component
    {
        private const float k_Speed = 9f;

        protected override void Update()
        {
            Vector3 p = Transform.LocalPosition;
            p.Z -= k_Speed * Time.DeltaTime;
            // Moving back by one whole gap puts each stripe where its neighbour was, so the jump
            // cannot be seen. At speed 9 that happens about every 0.67 seconds, and the offset
            // stays between -6 and 0.
            if (p.Z <= -k_StripeGap)
                p.Z += k_StripeGap;
            Transform.LocalPosition = p;
        }
    }
}
