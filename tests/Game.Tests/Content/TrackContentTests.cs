/*
 * Exercises the track content on a headless host, from the theme catalogue down to single mesh
 * vertices. The constructor resets the game services and registers the content before each test;
 * Spawn then loads a segment by key, steps the host until it exists and returns its TrackSegment.
 * Many tests compare what a segment reports through GetPointAt with the road it draws, so that
 * path, geometry and joins agree. Others read recipes and themes directly to check slot spacing,
 * icons, skies and collectibles.
 */
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App;
using KelvoChase.Game.Content.Obstacles;
using KelvoChase.Game.Content;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Content;

public class TrackContentTests
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so the host is not carried
    /// over from one case to the next.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public TrackContentTests()
    {
        // The reset has to come before the registration, so that the content is registered in the
        // fresh state the test will use.
        GameServices.Reset();
        Log.EchoToConsole = false;
        TrackContent.Register();
    }

    /// <summary>
    /// xUnit collects the cases without an instance of this class, before its constructor has
    /// registered anything. The keys therefore come from the styles themselves and not from the
    /// asset loader.
    /// </summary>
    public static TheoryData<string> SegmentKeys()
    {
        var data = new TheoryData<string>();
        foreach (ThemeStyle style in TrackContent.allStyles)
        {
            foreach (string key in TrackContent.SegmentKeys(style))
                data.Add(key);
        }

        return data;
    }

    [Fact]
    public void Day_Night_and_Dusk_are_in_the_theme_catalogue_and_the_tutorial_theme_is_kept_out_of_it()
    {
        var all = AssetLoader.LoadAllAsync<ThemeData>(ThemeDatabase.k_Label, null);
        // Loading the tutorial theme by its key shows that it is registered, so its absence from
        // the label's results cannot be put down to a missing asset.
        var tutorial = AssetLoader.LoadAsync<ThemeData>(TrackContent.k_TutorialKey);
        Assert.True(m_Host.StepUntil(() => all.IsDone && tutorial.IsDone, 10));

        // Sorted by name, because the order in which a label load returns its themes is not part
        // of the check.
        Assert.Equal(new[] { "Day", "Dusk", "Night" }, all.Result!.Select(t => t.themeName).OrderBy(n => n));
        Assert.Same(TrackContent.TutorialTheme, tutorial.Result);
        ThemeData day = all.Result!.Single(t => t.themeName == "Day");
        ThemeData night = all.Result!.Single(t => t.themeName == "Night");
        Assert.Equal(0, day.cost);
        Assert.True(night.cost > 0);
        Assert.NotEqual(day.fogColor, night.fogColor);
        ThemeData dusk = all.Result!.Single(t => t.themeName == "Dusk");
        Assert.True(dusk.cost > 0 && dusk.premiumCost > 0);
        // Together with the comparison of day and night above, this makes the three fog colours
        // differ pair by pair.
        Assert.DoesNotContain(dusk.fogColor, new[] { day.fogColor, night.fogColor });
    }

    [Fact]
    public void Each_segment_has_geometry_of_its_own_and_another_engine_draws_the_same_geometry_on_templates_of_its_own()
    {
        var firstTemplates = new Dictionary<string, SceneObject>();
        var firstMeshes = new Dictionary<string, Mesh>();
        foreach ((ThemeStyle style, SegmentRecipe recipe) in AllSegments())
        {
            SceneObject template = TrackContent.Segment(style, recipe);
            // Add throws on a repeated key, so this loop relies on AllSegments yielding one pair
            // per key.
            firstTemplates.Add(SegmentFactory.KeyOf(style, recipe), template);
            firstMeshes.Add(SegmentFactory.KeyOf(style, recipe), RoadOf(template));
        }

        // A theme's Straight is not the next theme's Straight: no two segments may end up drawing one mesh.
        Assert.Equal(firstMeshes.Count, firstMeshes.Values.Distinct().Count());

        // From here on the content is set up a second time in the same process. The templates must
        // be new scene objects, while the meshes must be the very instances seen in the first
        // pass, so the geometry has to outlive the reset.
        GameServices.Reset();
        TrackContent.Register();
        foreach ((ThemeStyle style, SegmentRecipe recipe) in AllSegments())
        {
            string key = SegmentFactory.KeyOf(style, recipe);
            SceneObject template = TrackContent.Segment(style, recipe);
            Assert.NotSame(firstTemplates[key], template);
            Assert.Same(firstMeshes[key], RoadOf(template));
        }

        static Mesh RoadOf(SceneObject segment) => segment.Find("Road")!.GetComponent<MeshFilter>()!.Mesh!;
    }

    /// <summary>
    /// DistinctBy keeps the first pair for each key, so a recipe that several zones of a style list
    /// is still visited once.
    /// </summary>
    private static IEnumerable<(ThemeStyle style, SegmentRecipe recipe)> AllSegments() =>
        TrackContent.allStyles.SelectMany(st => st.zones.SelectMany(z => z.segments).Select(r => (st, r))).DistinctBy(p => SegmentFactory.KeyOf(p.st, p.r));

    [Fact]
    public void Registering_again_even_after_the_loader_forgot_everything_hands_out_the_same_assets()
    {
        var first = AssetLoader.LoadAsync<ThemeData>("Day");
        Assert.True(m_Host.StepUntil(() => first.IsDone, 10));

        // Two cases run in turn: registering on top of existing registrations, and registering
        // after the loader was emptied. The theme loaded before both must still be the one that
        // the key leads to.
        TrackContent.Register();
        AssetLoader.ClearRegistrations();
        TrackContent.Register();
        var second = AssetLoader.LoadAsync<ThemeData>("Day");
        Assert.True(m_Host.StepUntil(() => second.IsDone, 10));

        Assert.NotNull(first.Result);
        Assert.Same(first.Result, second.Result);
    }

    [Fact]
    public void Every_zone_of_every_theme_lists_only_registered_segments()
    {
        foreach (ThemeStyle style in TrackContent.allStyles)
        {
            ThemeData theme = TrackContent.Theme(style);
            Assert.NotEmpty(theme.zones);
            foreach (ThemeZone zone in theme.zones)
            {
                Assert.True(zone.length > 0);
                Assert.NotEmpty(zone.templateList);
                // A listed key that is not registered would otherwise come to light as a failed
                // load when the track asks for that segment.
                Assert.All(zone.templateList, r => Assert.True(AssetLoader.IsRegistered(r.Key), r.Key));
            }
        }
    }

    [Theory]
    [MemberData(nameof(SegmentKeys))]
    public void Every_segment_instantiates_a_usable_track_segment_within_the_draw_call_budget(string key)
    {
        TrackSegment segment = Spawn(key);

        // A path needs a start and an end, hence at least two points under pathParent.
        Assert.True(segment.pathParent!.ChildCount >= 2);
        Assert.True(segment.worldLength > 0f);
        Assert.NotNull(segment.objectRoot);
        Assert.NotNull(segment.collectibleTransform);
        Assert.NotEmpty(segment.obstaclePositions);
        // Positions are fractions of the segment's length, and none may sit on the entry or the
        // exit itself.
        Assert.All(segment.obstaclePositions, p => Assert.InRange(p, 0.01f, 0.99f));
        Assert.NotEmpty(segment.possibleObstacles);
        Assert.All(segment.possibleObstacles, r => Assert.Contains(r.Key, ObstacleContent.keys));
        // Steps of 0.125 are exact in a float, so t reaches 1 and both ends are among the nine
        // samples. A quaternion length of 1 means that the result is a proper rotation with no
        // scale mixed in.
        for (float t = 0f; t <= 1f; t += 0.125f)
        {
            segment.GetPointAt(t, out _, out Quaternion rot);
            Assert.Equal(1f, rot.Length(), 4);
        }

        // One draw call per renderer; ten queued segments must stay far below the frame's budget.
        List<MeshRenderer> renderers = segment.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Inactive renderers are counted too, so a piece that is hidden now and shown later still
        // uses up part of the limit of three.
        Assert.InRange(renderers.Count, 1, 3);
        foreach (MeshRenderer renderer in renderers)
        {
            Mesh mesh = renderer.Mesh!;
            // 16-bit index buffers cap a mesh at 65536 vertices.
            Assert.InRange(mesh.Vertices.Length, 3, 65535);
            Assert.Equal(0, MeshChecks.CountInsideOut(mesh));
            Assert.True(renderer.Material!.Curved);
        }
    }

    [Theory]
    [InlineData("Day/BendRight", false)]
    [InlineData("Day/BendRight", true)]
    [InlineData("Night/BendLeft", true)]
    [InlineData("Day/Rise", true)]
    public void A_segment_attached_at_an_exit_continues_the_drawn_road_there(string firstKey, bool mirrored)
    {
        TrackSegment first = Spawn(firstKey);
        // The offset, the 30 degree heading and the optional mirroring keep the join from passing
        // merely because the segment sits unrotated at the origin.
        first.Transform.Position = new Vector3(3f, 0f, 7f);
        first.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);
        if (mirrored)
            first.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // Read after the placement is complete, since position, rotation and mirroring all move
        // the exit: a negative X scale turns a right bend into a left one.
        first.GetPointAt(1f, out Vector3 exit, out Quaternion exitRot);

        TrackSegment next = Spawn("Day/Straight");
        next.Transform.Rotation = exitRot;
        next.GetPointAt(0f, out Vector3 entry, out _);
        // The rotation is set before the entry is read, because turning the segment can move its
        // entry. Adding the offset between position and entry then puts the entry, and not the
        // pivot, on the exit. With the pivot at (0, 0, 0) and the entry at (0, 0, 2), the new
        // position is the exit minus (0, 0, 2).
        next.Transform.Position = exit + (next.Transform.Position - entry);
        next.GetPointAt(0f, out Vector3 placedEntry, out Quaternion entryRot);

        Assert.True(Vector3.Distance(exit, placedEntry) < 1e-3f);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(exitRot, entryRot) > 0.9999f);
        // The rider's heading at the exit is the way the path actually goes there.
        first.GetPointAt(0.97f, out Vector3 before, out _);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, exitRot);
        Assert.True(Vector3.Dot(Vector3.Normalize(exit - before), forward) > 0.99f);
        // The first segment's drawn road ends on the next one's road edges (no kink, no gap).
        Vector3 right = Vector3.Transform(Vector3.UnitX, exitRot);
        // The cross product of up and forward gives the right-hand side: Y and Z yield X. If
        // mirroring had leaked into the rotation, the two vectors would be opposed and the result
        // would be near -1.
        Assert.True(Vector3.Dot(right, Vector3.Cross(Vector3.UnitY, forward)) > 0.99f, "lanes must be offset to the rider's right");
        foreach (float edge in new[] { -RoadBuilder.k_RoadHalfWidth, RoadBuilder.k_RoadHalfWidth })
            Assert.True(NearestVertex(first, exit + right * edge) < 1e-3f, $"road edge {edge} does not meet");
    }

    [Theory]
    [InlineData("Day/BendLeft")]
    [InlineData("Night/ParkBendRight")]
    [InlineData("Day/ParkRise")]
    [InlineData("Tutorial/Jump")]
    public void The_rider_s_path_keeps_to_the_centre_line_the_road_is_drawn_around(string key)
    {
        (ThemeStyle style, SegmentRecipe recipe) = TrackContent.allStyles
            .SelectMany(st => st.zones.SelectMany(z => z.segments).Select(r => (st, r)))
            .First(p => SegmentFactory.KeyOf(p.st, p.r) == key);
        // Built from the recipe alone, this is the reference line that the spawned segment's own
        // path is measured against.
        var drawn = new SegmentPath(recipe.length, recipe.turn, recipe.rise);
        TrackSegment segment = Spawn(key);
        // Spawn leaves the segment far from the origin while SegmentPath starts at zero, so both
        // have to share one origin before their positions are compared.
        segment.Transform.Position = Vector3.Zero;

        for (float t = 0f; t <= 1f; t += 0.02f)
        {
            // GetPointAt takes a fraction and PositionAt a distance: on a recipe 30 units long, t
            // = 0.5 is compared with the point at 15.
            segment.GetPointAt(t, out Vector3 pos, out _);
            Assert.True(Vector3.Distance(drawn.PositionAt(t * recipe.length), pos) < 0.03f, $"off the road at t = {t}");
        }

        // With no decimals both lengths are rounded to whole units, so a measured 29.8 still
        // counts as 30.
        Assert.Equal(recipe.length, segment.worldLength, 0);
    }

    [Fact]
    public void A_mirrored_segment_s_object_root_shows_what_it_carries_unmirrored()
    {
        TrackSegment segment = Spawn("Day/BendRight");
        segment.Transform.Position = new Vector3(5f, 0f, 5f);
        segment.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        segment.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // The segment's -1 and the root's 1 / -1 multiply to 1 along X, which cancels the
        // mirroring for whatever hangs below the root.
        segment.objectRoot!.LocalScale = new Vector3(1f / segment.Transform.LocalScale.X, 1f, 1f);

        // Placed in world space and parented keeping its placement, as obstacles and coins are.
        segment.GetPointAt(0.5f, out Vector3 at, out Quaternion rot);
        var carried = new SceneObject("Carried");
        carried.Transform.SetPositionAndRotation(at, rot);
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(carried.Transform, worldPositionStays: false);
        tip.Transform.LocalPosition = new Vector3(0.5f, 0f, 0.2f);
        // Keeping the world placement means that the local values are worked out against a
        // mirrored parent. The checks below confirm that position and scale survive this, and that
        // the child moves along correctly.
        carried.Transform.SetParent(segment.objectRoot, worldPositionStays: true);

        Assert.True(Vector3.Distance(at, carried.Transform.Position) < 1e-4f);
        Assert.Equal(Vector3.One, carried.Transform.LossyScale);
        // If the mirroring still reached the carried object, its tip would lie 0.5 to the other
        // side, one unit away from this point.
        Vector3 unmirrored = at + Vector3.Transform(new Vector3(0.5f, 0f, 0.2f), rot);
        Assert.True(Vector3.Distance(unmirrored, tip.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coin_and_premium_token_are_triggers_on_the_collectible_layer_that_turn_inside_their_placement(bool premium)
    {
        ThemeData theme = TrackContent.Theme(ThemeStyles.Day);
        SceneObject template = premium ? theme.premiumCollectible! : theme.collectibleTemplate!;
        Quaternion placement = MathUtil.Euler(0f, 30f, 0f);
        // The spawner finds the premium token by its name.
        var request = AssetLoader.InstantiateAsync(template.Name, Vector3.Zero, placement);
        Assert.True(m_Host.StepUntil(() => request.IsDone, 10));
        SceneObject instance = request.Result!;
        // The turning part is found through its renderer. Comparing its rotation apart from the
        // root's shows that the spin belongs to the model and leaves the spawner's placement
        // alone.
        Transform model = instance.GetComponentInChildren<MeshRenderer>()!.Transform;
        Quaternion modelBefore = model.Rotation;
        m_Host.StepFrames(20);

        Assert.True(Quaternion.Dot(placement, instance.Transform.Rotation) > 0.9999f, "the root keeps the spawner's placement");
        // A quaternion and its negative describe the same rotation, so the absolute value is
        // needed: a dot product of -1 would mean that the model has not turned.
        Assert.True(MathF.Abs(Quaternion.Dot(modelBefore, model.Rotation)) < 0.9999f, "the model turns");

        Assert.Equal(8, instance.Layer);
        Assert.Equal(premium, instance.GetComponent<Coin>()!.isPremium);
        BoxCollider box = instance.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.InRange(box.Size.X, 0.4f, 0.7f);
        Assert.InRange(box.Center.Y, 0.3f, 1f);
        Assert.Single(instance.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void Every_theme_has_its_own_painted_icon_in_a_rounded_square()
    {
        var icons = TrackContent.allStyles.Select(s => TrackContent.Theme(s).themeIcon).ToList();

        Assert.All(icons, icon =>
        {
            Assert.NotNull(icon);
            Assert.Equal(icon!.Width, icon.Height);
            // Clear corners and a solid centre tell a rounded square from a full one. Two opposite
            // corners are sampled.
            Assert.Equal(0, Alpha(icon, 0, 0));
            Assert.Equal(0, Alpha(icon, icon.Width - 1, icon.Height - 1));
            Assert.Equal(255, Alpha(icon, icon.Width / 2, icon.Height / 2));
        });
        for (int i = 0; i < icons.Count; i++)
        {
            for (int j = i + 1; j < icons.Count; j++)
                Assert.False(icons[i]!.Pixels.AsSpan().SequenceEqual(icons[j]!.Pixels), "two themes share one picture");
        }
    }

    /// <summary>
    /// Pixels take four bytes each, row by row, with alpha last. In a sprite 64 wide, pixel (1, 2)
    /// has its alpha at (2 * 64 + 1) * 4 + 3 = 519.
    /// </summary>
    private static byte Alpha(Engine.UI.Sprite sprite, int x, int y) => sprite.Pixels[(y * sprite.Width + x) * 4 + 3];

    [Fact]
    public void The_tutorial_teaches_one_obstacle_kind_per_zone_on_straight_roads_with_spaced_slots()
    {
        ThemeData tutorial = TrackContent.TutorialTheme;
        string[] expected = { ObstacleContent.k_Barricade, ObstacleContent.k_LowBarrier, ObstacleContent.k_HighBar };

        Assert.Equal(expected.Length, tutorial.zones.Length);
        // The zone index also picks the expected obstacle, so the order of the lessons is checked
        // as well as their content.
        for (int z = 0; z < expected.Length; z++)
        {
            foreach (AssetReference reference in tutorial.zones[z].templateList)
            {
                TrackSegment segment = Spawn(reference.Key);
                Assert.Equal(new[] { expected[z] }, segment.possibleObstacles.Select(r => r.Key));
                segment.GetPointAt(1f, out _, out Quaternion exitRot);
                Assert.True(Quaternion.Dot(segment.Transform.Rotation, exitRot) > 0.9999f, "a lesson road runs straight");
                // The slots are fractions, so each gap is scaled by the segment's length first:
                // 0.25 and 0.5 on a road of 60 units are 15 apart, which just passes.
                float[] slots = segment.obstaclePositions;
                for (int i = 1; i < slots.Length; i++)
                    Assert.True((slots[i] - slots[i - 1]) * segment.worldLength >= 15f);
            }
        }
    }

    [Fact]
    public void Obstacle_slots_of_a_run_are_never_closer_than_a_top_speed_jump_even_across_segments()
    {
        // Measured along the road in the same units as a segment's length.
        const float minGap = 9f;
        foreach (ThemeStyle style in TrackContent.shopStyles)
        {
            foreach (ZoneRecipe zone in style.zones)
            {
                foreach (SegmentRecipe a in zone.segments)
                {
                    for (int i = 1; i < a.slots.Length; i++)
                        Assert.True((a.slots[i] - a.slots[i - 1]) * a.length >= minGap, a.name);
                    // Takes each ordered pair of the zone, including a segment that follows
                    // itself. The gap across a join is the stretch behind the last slot plus the
                    // stretch before the next first one: 0.8 on 30 units leaves 6, 0.2 on another
                    // 30 adds 6, and 12 is enough.
                    foreach (SegmentRecipe b in zone.segments)
                        Assert.True((1f - a.slots[^1]) * a.length + b.slots[0] * b.length >= minGap, a.name + " then " + b.name);
                }
            }
        }
    }

    [Fact]
    public void Night_lamps_and_windows_glow_while_a_day_street_is_a_single_draw_call()
    {
        TrackSegment night = Spawn("Night/Straight");
        TrackSegment day = Spawn("Day/Straight");

        List<MeshRenderer> nightRenderers = night.SceneObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, nightRenderers.Count);
        // One of the two night renderers must emit something other than black, so the extra draw
        // call is spent on glowing parts.
        Assert.Contains(nightRenderers, r => r.Material!.Emission != Color.Black);
        Assert.Single(day.SceneObject.GetComponentsInChildren<MeshRenderer>());
    }

    [Theory]
    [InlineData("Day")]
    [InlineData("Night")]
    [InlineData("Tutorial")]
    public void The_sky_is_a_dome_seen_from_inside_and_drawn_unbent(string theme)
    {
        Mesh sky = TrackContent.Theme(TrackContent.allStyles.Single(s => s.themeName == theme)).skyMesh!;

        Assert.All(sky.Vertices, v => Assert.Equal(SkyFactory.k_SkyRadius, v.Length(), 2));
        for (int i = 0; i < sky.Indices.Length; i += 3)
        {
            Vector3 a = sky.Vertices[sky.Indices[i]], b = sky.Vertices[sky.Indices[i + 1]], c = sky.Vertices[sky.Indices[i + 2]];
            // The cross product's direction follows the winding order, and minus the sum of the
            // corners points from the triangle to the dome's centre. A positive dot product
            // therefore means that the face looks inward. Triangles with almost no area have no
            // usable normal and are passed over.
            Vector3 face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() > 1e-3f)
                Assert.True(Vector3.Dot(face, -(a + b + c)) > 0f, $"sky triangle {i / 3} faces outward");
        }

        Assert.True(TrackContent.SkyMaterial.Unlit);
        Assert.False(TrackContent.SkyMaterial.Curved);
    }

    [Theory]
    [MemberData(nameof(SegmentKeys))]
    public void A_segment_reaches_back_under_the_one_before_it_so_the_camera_never_sees_a_gap(string key)
    {
        // Mesh vertices are local to the road, so the faraway spawn position plays no part, and a
        // negative Z lies behind the entry.
        Mesh road = Spawn(key).SceneObject.Find("Road")!.GetComponent<MeshFilter>()!.Mesh!;
        // Trees and walls at the entry may lean a little over it; what lies flat back there is the apron.
        var behind = road.Vertices.Where(v => v.Z < -0.05f && v.Y < 0.5f).ToList();

        // The camera rides about three units behind the rider, who is just past the entry when the segment before is recycled.
        Assert.True(behind.Min(v => v.Z) <= -4f);
        foreach (Vector3 v in behind)
        {
            // The height to stay under depends on the distance from the centre line: kerb height
            // from the road's edge to the sidewalk's outer edge, 0 elsewhere. The 1e-4 margins
            // count vertices lying exactly on either edge as sidewalk despite rounding.
            float surface = MathF.Abs(v.X) >= RoadBuilder.k_RoadHalfWidth - 1e-4f && MathF.Abs(v.X) <= RoadBuilder.k_SidewalkOuter + 1e-4f ? RoadBuilder.k_KerbHeight : 0f;
            Assert.True(v.Y <= surface - 0.01f, $"{v} is not clearly below the road it tucks under");
        }
    }

    [Fact]
    public void The_sky_dome_lies_beyond_the_fog_and_inside_the_main_cameras_far_clip()
    {
        using var game = new App.GameFixture();
        game.Manager.SwitchState("Game");
        // The fog and the camera are read once the track is moving, so the values compared are
        // those of a run and not of the menus.
        Assert.True(game.Host.StepUntil(() => game.Track.isMoving, 900));

        // A dome nearer than the end of the fog would stand in front of track that is still
        // visible, and one past the far clip would be cut away. The factor 0.95 leaves a margin to
        // the latter.
        Assert.InRange(SkyFactory.k_SkyRadius, RenderSettings.FogEnd, game.Scene.Camera.FarClip * 0.95f);
    }

    /// <summary>
    /// Instantiates the registered segment and steps the host up to ten times until it is there.
    /// The position (-100, -100, -100) is only a parking place, so a test that depends on world
    /// positions has to move the segment itself.
    /// </summary>
    private TrackSegment Spawn(string key)
    {
        var request = AssetLoader.InstantiateAsync(key, new Vector3(-100f), Quaternion.Identity);
        Assert.True(m_Host.StepUntil(() => request.IsDone, 10));
        Assert.NotNull(request.Result);
        return request.Result!.GetComponent<TrackSegment>()!;
    }

    private static float NearestVertex(TrackSegment segment, Vector3 world)
    {
        MeshRenderer road = segment.SceneObject.Find("Road")!.GetComponent<MeshRenderer>()!;
        // The full matrix carries rotation and mirroring as well as position, so the distance is
        // taken to the vertex where it is really drawn.
        Matrix4x4 toWorld = road.Transform.LocalToWorld;
        return road.Mesh!.Vertices.Min(v => Vector3.Distance(Vector3.Transform(v, toWorld), world));
    }
}
