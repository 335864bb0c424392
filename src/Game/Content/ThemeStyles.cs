/*
 * Holds the authored numbers of the four themes and the zones, segments and obstacle slots their
 * roads are made from. Static fields initialise in textual order, so the data is layered: slot
 * fractions and obstacle lists, then segment recipes, then zones, then themes; a theme moved above
 * its zones would capture null. TrackContent lists the finished themes, caches their assets by
 * themeName and keys segment templates by theme and recipe. The dependency back on TrackContent is
 * only a constant, so it starts no circular initialisation. Fields a theme leaves out keep the
 * defaults in ThemeStyle, as Tutorial does for its building heights.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Game.Content.Obstacles;

namespace KelvoChase.Game.Content;

/// <summary>
/// The authored themes. Obstacle slots stay at least 9 units apart (a jump at top speed covers
/// 4) and at least 4.5 units from a segment's ends, so neighbouring segments never stack two
/// obstacles closer than that either.
/// </summary>
public static class ThemeStyles
{
    /// <summary>
    /// The five names alias constants of ObstacleContent, so a recipe names an obstacle exactly as
    /// that class does, and a rename there carries through at compile time. This one is the sole
    /// obstacle of the LaneChange lesson.
    /// </summary>
    private const string k_Barricade = ObstacleContent.k_Barricade;
    /// <summary>
    /// The Jump lesson uses this kind alone, so it has to remain an obstacle that a jump clears.
    /// </summary>
    private const string k_LowBarrier = ObstacleContent.k_LowBarrier;
    /// <summary>
    /// The Slide lesson uses this kind alone, so it has to remain an obstacle that a slide clears.
    /// </summary>
    private const string k_HighBar = ObstacleContent.k_HighBar;
    /// <summary>
    /// Only segments that take the full list can get this kind: the bend list and the tutorial's
    /// lessons leave it out.
    /// </summary>
    private const string k_Patrol = ObstacleContent.k_Patrol;
    private const string k_Missile = ObstacleContent.k_Missile;

    /// <summary>
    /// One array instance is shared by the straight and rise segments of the Day, Night and Dusk
    /// roads, so a kind added here reaches all of them at once. It does not reach the bends, which
    /// have their own list below, nor the lessons, which each name a single kind.
    /// </summary>
    private static readonly string[] s_AllObstacles = { k_Barricade, k_LowBarrier, k_HighBar, k_Patrol, k_Missile };

    // Bends keep to the kinds that stand still in their lane; a patrol sweeping across a bend is hard to read.
    private static readonly string[] s_BendObstacles = { k_Barricade, k_LowBarrier, k_HighBar, k_Missile };

    /// <summary>
    /// Slots are fractions of the segment's length. On a 30-unit segment these fall at 6, 15 and
    /// 24, exactly 9 apart, so 30 is the shortest length that keeps the minimum spacing; on the
    /// 34-unit Desert they are 10.2 apart.
    /// </summary>
    private static readonly float[] s_ThreeSlots = { 0.2f, 0.5f, 0.8f };
    /// <summary>
    /// Used on the 40-unit segments, where the slots fall at 6, 16, 26 and 36. The steps of 0.25
    /// need a length of at least 36 to stay 9 apart. The last slot leaves 4 units to the end, and
    /// the earliest first slot of a following segment is at 6, which makes 10 across the joint.
    /// </summary>
    private static readonly float[] s_FourSlots = { 0.15f, 0.4f, 0.65f, 0.9f };
    /// <summary>
    /// For the bends, all 30 units long: slots at 9 and 21, so 12 apart and 9 clear of both ends,
    /// which leaves more room to react than the straights give.
    /// </summary>
    private static readonly float[] s_TwoSlots = { 0.3f, 0.7f };
    /// <summary>
    /// For the 36-unit rises: slots at 9 and 27, one on each half and none at the middle of the
    /// segment.
    /// </summary>
    private static readonly float[] s_RiseSlots = { 0.25f, 0.75f };
    /// <summary>
    /// On the 40-unit lesson roads the slots fall at 14 and 34. The 6 units left at the end plus
    /// the next 14 make 20, the same as the gap inside a segment, so a lesson that repeats its
    /// single segment keeps an even rhythm.
    /// </summary>
    private static readonly float[] s_LessonSlots = { 0.35f, 0.85f };

    /// <summary>
    /// Turn of one bend, passed as the third recipe argument. The sign gives the direction: the
    /// left bends pass it negated, the right bends as it is, and straights and rises pass 0.
    /// </summary>
    private const float k_Turn = 15f;
    /// <summary>
    /// Base height of the rises, passed as the fourth recipe argument. The other stretches scale
    /// it: ParkRise gets 1.6 * 1.2 = 1.92 and Dune 1.6 * 1.3 = 2.08, so changing it alters all
    /// three.
    /// </summary>
    private const float k_Rise = 1.6f;

    /// <summary>Segments of the built-up stretch of the normal themes.</summary>
    private static readonly SegmentRecipe[] s_Downtown =
    {
        new("Straight", 30f, 0f, 0f, SceneryKind.CITY, s_ThreeSlots, s_AllObstacles),
        new("Avenue", 40f, 0f, 0f, SceneryKind.CITY, s_FourSlots, s_AllObstacles),
        new("BendLeft", 30f, -k_Turn, 0f, SceneryKind.CITY, s_TwoSlots, s_BendObstacles),
        new("BendRight", 30f, k_Turn, 0f, SceneryKind.CITY, s_TwoSlots, s_BendObstacles),
        new("Rise", 36f, 0f, k_Rise, SceneryKind.CITY, s_RiseSlots, s_AllObstacles),
    };

    /// <summary>Segments of the green stretch.</summary>
    private static readonly SegmentRecipe[] s_Parkway =
    {
        new("Park", 30f, 0f, 0f, SceneryKind.PARK, s_ThreeSlots, s_AllObstacles),
        new("ParkBendLeft", 30f, -k_Turn, 0f, SceneryKind.PARK, s_TwoSlots, s_BendObstacles),
        new("ParkBendRight", 30f, k_Turn, 0f, SceneryKind.PARK, s_TwoSlots, s_BendObstacles),
        new("ParkRise", 36f, 0f, k_Rise * 1.2f, SceneryKind.PARK, s_RiseSlots, s_AllObstacles),
    };

    /// <summary>
    /// Day and Night hold this same array, so an edit to its zones or recipes changes both roads.
    /// The templates are still built separately for each theme, because the segment key includes
    /// the theme as well as the recipe. Recipe names must therefore differ within a theme, across
    /// its zones too: two recipes with one key would share the template built first.
    /// </summary>
    private static readonly ZoneRecipe[] s_RunZones = { new(500, s_Downtown), new(400, s_Parkway) };

    /// <summary>The open desert road: cacti, boulders and mesas.</summary>
    private static readonly SegmentRecipe[] s_Desert =
    {
        new("Desert", 34f, 0f, 0f, SceneryKind.DESERT, s_ThreeSlots, s_AllObstacles),
        new("DesertLong", 40f, 0f, 0f, SceneryKind.DESERT, s_FourSlots, s_AllObstacles),
        new("DesertBendLeft", 30f, -k_Turn, 0f, SceneryKind.DESERT, s_TwoSlots, s_BendObstacles),
        new("DesertBendRight", 30f, k_Turn, 0f, SceneryKind.DESERT, s_TwoSlots, s_BendObstacles),
        new("Dune", 36f, 0f, k_Rise * 1.3f, SceneryKind.DESERT, s_RiseSlots, s_AllObstacles),
    };

    /// <summary>A dusty outpost of low adobe blocks between stretches of desert.</summary>
    private static readonly SegmentRecipe[] s_Outpost =
    {
        new("Outpost", 30f, 0f, 0f, SceneryKind.CITY, s_ThreeSlots, s_AllObstacles),
        new("OutpostBend", 30f, k_Turn, 0f, SceneryKind.CITY, s_TwoSlots, s_BendObstacles),
    };

    /// <summary>
    /// The lengths add up to 900, as in the Day and Night zones, but with two thirds of it desert.
    /// The outpost reuses the CITY scenery; its low, widely spaced look comes from Dusk's own
    /// building heights of 3 to 6.5 and gaps of 1.2 to 3.5.
    /// </summary>
    private static readonly ZoneRecipe[] s_DuskZones = { new(600, s_Desert), new(300, s_Outpost) };

    // The tutorial flow moves between lessons itself, so its zones never run out on their own.
    private const int k_LessonZoneLength = 1000000;

    /// <summary>
    /// Nothing glows by day: the lit window share is 0, the lamps are off and the glow emission is
    /// black. The colours that go with them match their surroundings, litWindow equal to window and
    /// lampPool equal to asphalt, so change each pair together. No rockColors are set because its
    /// zones have only CITY and PARK scenery; a DESERT segment added to them would need some here
    /// and in Night.
    /// </summary>
    public static readonly ThemeStyle Day = new()
    {
        themeName = "Day",
        zones = s_RunZones,
        asphalt = Color.FromHex("#4a4d55"),
        laneMarking = Color.FromHex("#f2f2e8"),
        kerb = Color.FromHex("#cfc8bc"),
        sidewalk = Color.FromHex("#b7afa2"),
        ground = Color.FromHex("#6fa45a"),
        farGround = Color.FromHex("#82b86c"),
        buildingColors = new[]
        {
            Color.FromHex("#e8d6b9"), Color.FromHex("#d98c6a"), Color.FromHex("#9fb7c9"), Color.FromHex("#f0efe9"),
            Color.FromHex("#c7a27a"), Color.FromHex("#8fa98c"), Color.FromHex("#e3b85c"), Color.FromHex("#b88aa8"),
        },
        roof = Color.FromHex("#5b5f66"),
        window = Color.FromHex("#3c5a78"),
        litWindowShare = 0f,
        litWindow = Color.FromHex("#3c5a78"),
        buildingMinHeight = 3.5f,
        buildingMaxHeight = 13f,
        buildingGap = new Vector2(0.4f, 1.6f),
        trunk = Color.FromHex("#6b4a2f"),
        leaves = new[] { Color.FromHex("#3f8f3a"), Color.FromHex("#58a345"), Color.FromHex("#2f7a45") },
        treeSpacing = 4f,
        lampPole = Color.FromHex("#5d646e"),
        lampHead = Color.FromHex("#e9e6d8"),
        lampsGlow = false,
        lampPool = Color.FromHex("#4a4d55"),
        lampSpacing = 12f,
        fence = Color.FromHex("#f3f1ea"),
        billboardColors = new[] { Color.FromHex("#e8543f"), Color.FromHex("#3f7fe8"), Color.FromHex("#f2c230") },
        glowEmission = Color.Black,
        skyTop = Color.FromHex("#3d8fe0"),
        skyHorizon = Color.FromHex("#cde8f7"),
        fogColor = Color.FromHex("#c4e2f3"),
        cloudColor = Color.FromHex("#ffffff"),
        cloudEmission = new Color(0.25f, 0.25f, 0.27f),
        cloudTemplateCount = 3,
        cloudMinimumDistance = new Vector3(0f, 18f, 14f),
        cloudSpread = new Vector3(44f, 6f, 8f),
        cloudNumber = 10,
        standTop = Color.FromHex("#7cbf5c"),
        standRim = Color.FromHex("#4e8a3a"),
    };

    /// <summary>
    /// Runs the same zones as Day and differs only in its look. Glow needs its settings to agree: a
    /// share of 0.35 lit windows and lampsGlow choose what uses the glow material, while
    /// glowEmission supplies the light that material adds, so black there would leave them without
    /// any. The lamp pool is lighter than the asphalt so that it shows on the road, and lamps stand
    /// every 9 units instead of Day's 12.
    /// </summary>
    public static readonly ThemeStyle Night = new()
    {
        themeName = "Night",
        zones = s_RunZones,
        asphalt = Color.FromHex("#26282f"),
        laneMarking = Color.FromHex("#d8d6c4"),
        kerb = Color.FromHex("#77736c"),
        sidewalk = Color.FromHex("#4a4a52"),
        ground = Color.FromHex("#1f3326"),
        farGround = Color.FromHex("#18281f"),
        buildingColors = new[]
        {
            Color.FromHex("#3a3f55"), Color.FromHex("#4b3b4f"), Color.FromHex("#2f4656"),
            Color.FromHex("#514a44"), Color.FromHex("#3d4a3d"), Color.FromHex("#45405e"),
        },
        roof = Color.FromHex("#1c1e24"),
        window = Color.FromHex("#161c28"),
        litWindowShare = 0.35f,
        litWindow = Color.FromHex("#ffd27a"),
        buildingMinHeight = 4f,
        buildingMaxHeight = 15f,
        buildingGap = new Vector2(0.3f, 1.2f),
        trunk = Color.FromHex("#3b2a1e"),
        leaves = new[] { Color.FromHex("#1f4a2a"), Color.FromHex("#24583a"), Color.FromHex("#1a3d2c") },
        treeSpacing = 4.5f,
        lampPole = Color.FromHex("#3b4049"),
        lampHead = Color.FromHex("#ffe3a0"),
        lampsGlow = true,
        lampPool = Color.FromHex("#6a5538"),
        lampSpacing = 9f,
        fence = Color.FromHex("#8a8a90"),
        billboardColors = new[] { Color.FromHex("#ff4f8b"), Color.FromHex("#4fd5ff"), Color.FromHex("#ffd94f") },
        glowEmission = new Color(0.85f, 0.7f, 0.45f),
        skyTop = Color.FromHex("#050818"),
        skyHorizon = Color.FromHex("#2b2452"),
        fogColor = Color.FromHex("#1e1a3a"),
        cloudColor = Color.FromHex("#3a3d5c"),
        cloudEmission = new Color(0.04f, 0.04f, 0.08f),
        cloudTemplateCount = 3,
        cloudMinimumDistance = new Vector3(0f, 20f, 18f),
        cloudSpread = new Vector3(40f, 6f, 8f),
        cloudNumber = 7,
        standTop = Color.FromHex("#2c3b46"),
        standRim = Color.FromHex("#1a242c"),
    };

    /// <summary>A desert road at sundown: warm sand, red rock, an orange horizon under a violet sky.</summary>
    public static readonly ThemeStyle Dusk = new()
    {
        themeName = "Dusk",
        zones = s_DuskZones,
        asphalt = Color.FromHex("#4d4040"),
        laneMarking = Color.FromHex("#f6e3b4"),
        kerb = Color.FromHex("#b9825a"),
        sidewalk = Color.FromHex("#d39b68"),
        ground = Color.FromHex("#d08a52"),
        farGround = Color.FromHex("#c06d45"),
        buildingColors = new[]
        {
            Color.FromHex("#d9a273"), Color.FromHex("#c98257"), Color.FromHex("#e6bb8a"), Color.FromHex("#b86f4c"), Color.FromHex("#dcb07c"),
        },
        roof = Color.FromHex("#7a4a33"),
        window = Color.FromHex("#3a2630"),
        litWindowShare = 0.25f,
        litWindow = Color.FromHex("#ffbe6b"),
        buildingMinHeight = 3f,
        buildingMaxHeight = 6.5f,
        buildingGap = new Vector2(1.2f, 3.5f),
        trunk = Color.FromHex("#6b4a2f"),
        leaves = new[] { Color.FromHex("#4f7d3a"), Color.FromHex("#5f8f45"), Color.FromHex("#3f6b35") },
        treeSpacing = 6f,
        lampPole = Color.FromHex("#5e3f2a"),
        lampHead = Color.FromHex("#ffd79a"),
        lampsGlow = true,
        lampPool = Color.FromHex("#8a5a3e"),
        lampSpacing = 11f,
        fence = Color.FromHex("#3b2a26"),
        billboardColors = new[] { Color.FromHex("#2ec4b6"), Color.FromHex("#ff6b35"), Color.FromHex("#f7c548") },
        rockColors = new[] { Color.FromHex("#a4462b"), Color.FromHex("#b9583a"), Color.FromHex("#8c3b27") },
        glowEmission = new Color(0.75f, 0.5f, 0.3f),
        sunset = true,
        skyTop = Color.FromHex("#3a1f5c"),
        skyHorizon = Color.FromHex("#ff9955"),
        fogColor = Color.FromHex("#e98a6a"),
        cloudColor = Color.FromHex("#ffb08a"),
        cloudEmission = new Color(0.3f, 0.16f, 0.12f),
        cloudTemplateCount = 3,
        cloudMinimumDistance = new Vector3(0f, 22f, 20f),
        cloudSpread = new Vector3(46f, 6f, 10f),
        cloudNumber = 6,
        standTop = Color.FromHex("#d9a06b"),
        standRim = Color.FromHex("#a4462b"),
    };

    /// <summary>The tutorial: one lesson per zone, plain straight roads, sunny and uncluttered.</summary>
    public static readonly ThemeStyle Tutorial = new()
    {
        themeName = TrackContent.k_TutorialKey,
        zones = new[]
        {
            new ZoneRecipe(k_LessonZoneLength, new[] { new SegmentRecipe("LaneChange", 40f, 0f, 0f, SceneryKind.OPEN, s_LessonSlots, new[] { k_Barricade }) }),
            new ZoneRecipe(k_LessonZoneLength, new[] { new SegmentRecipe("Jump", 40f, 0f, 0f, SceneryKind.OPEN, s_LessonSlots, new[] { k_LowBarrier }) }),
            new ZoneRecipe(k_LessonZoneLength, new[] { new SegmentRecipe("Slide", 40f, 0f, 0f, SceneryKind.OPEN, s_LessonSlots, new[] { k_HighBar }) }),
        },
        asphalt = Color.FromHex("#50535b"),
        laneMarking = Color.FromHex("#ffffff"),
        kerb = Color.FromHex("#d8d2c6"),
        sidewalk = Color.FromHex("#c2bbaf"),
        ground = Color.FromHex("#79b062"),
        farGround = Color.FromHex("#8cc275"),
        buildingColors = new[] { Color.FromHex("#f0e2c8"), Color.FromHex("#a9c3d6") },
        roof = Color.FromHex("#6a6e75"),
        window = Color.FromHex("#46647f"),
        trunk = Color.FromHex("#6b4a2f"),
        leaves = new[] { Color.FromHex("#4a9a42"), Color.FromHex("#63ad4d") },
        treeSpacing = 7f,
        lampPole = Color.FromHex("#5d646e"),
        lampHead = Color.FromHex("#e9e6d8"),
        lampSpacing = 20f,
        fence = Color.FromHex("#f3f1ea"),
        skyTop = Color.FromHex("#4a9ae6"),
        skyHorizon = Color.FromHex("#d6ecf8"),
        fogColor = Color.FromHex("#cfe7f5"),
        cloudColor = Color.FromHex("#ffffff"),
        cloudEmission = new Color(0.25f, 0.25f, 0.27f),
        cloudTemplateCount = 2,
        cloudMinimumDistance = new Vector3(0f, 18f, 16f),
        cloudSpread = new Vector3(40f, 5f, 8f),
        cloudNumber = 8,
        standTop = Color.FromHex("#7cbf5c"),
        standRim = Color.FromHex("#4e8a3a"),
    };
}
