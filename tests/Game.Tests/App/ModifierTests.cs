/*
 * Checks the run modifiers and the seeding of the track. A modifier is set on the loadout before
 * the run starts, and the tests then watch lives and distance tick by tick. The seed test
 * registers its own segments and obstacle, points the Day theme at them, and turns the start of a
 * run into text so that runs can be compared. The clock override and the theme are shared beyond
 * one test, so both are put back.
 */
using KelvoChase.Game.Runner;
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.App;
using KelvoChase.Game.Obstacles;
using KelvoChase.Game.Tests.Track;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.App;

public sealed class ModifierTests : IDisposable
{
    private readonly GameFixture m_Fixture = new();

    public void Dispose()
    {
        // The override is static: left set, it would give later tests a pretend date.
        WallClock.Override = null;
        m_Fixture.Dispose();
    }

    /// <summary>
    /// The seed is the day of the year divided by seven, rounded down: day 6 gives 0, days 7 and 13
    /// give 1, and day 364 gives 52.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(13, 1)]
    [InlineData(364, 52)]
    public void The_weekly_seed_changes_every_seven_days_of_the_year(int day, int seed)
    {
        WallClock.Override = new DateTime(2026, 1, 1).AddDays(day - 1);
        Assert.Equal(seed, new SeededRun().seed);
    }

    [Fact]
    public void A_limited_run_ends_on_the_first_tick_at_its_distance_and_returns_to_the_loadout()
    {
        m_Fixture.Scene.Loadout.SetModifier(new LimitedLengthRun(20f));
        m_Fixture.StartRunAndMove();
        var controller = m_Fixture.Track.Rider()!;
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Track.worldDistance >= 19.9f, 60 * 10));
        // A tick may jump from below 19.9 to beyond 20, so the wait can end past the limit. That
        // is accepted if the run has already ended on that same tick.
        Assert.True(m_Fixture.Track.worldDistance < 20f || controller.currentLife == 0);
        Assert.True(m_Fixture.Host.StepUntil(() => controller.currentLife == 0, 30));
        Assert.True(m_Fixture.Track.worldDistance >= 20f);

        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Manager.topState!.GetName() == "Loadout", 60 * 3));
        // The run goes back to the loadout by itself, without opening a popup on the way.
        Assert.Equal(0, m_Fixture.Game.popupsOpened);
    }

    [Fact]
    public void A_single_life_run_caps_an_extra_life_on_the_next_tick()
    {
        m_Fixture.Scene.Loadout.SetModifier(new SingleLifeRun());
        m_Fixture.StartRunAndMove();
        var controller = m_Fixture.Track.Rider()!;
        Assert.Equal(1, controller.currentLife);
        // Grants a second life behind the modifier's back; one step must bring the count down to
        // one again.
        controller.currentLife = 2;
        m_Fixture.Host.Step();
        Assert.Equal(1, controller.currentLife);
    }

    [Fact]
    public void The_same_seed_gives_the_same_first_ten_segments_and_obstacle_lanes()
    {
        foreach (string key in new[] { "A", "B", "C" })
        {
            SceneObject segment = TrackFixture.MakeStraightSegment(key, 20f);
            segment.GetComponent<TrackSegment>()!.possibleObstacles = new[] { new AssetReference("Obstacle/Barricade") };
            AssetLoader.RegisterTemplate(key, segment);
        }

        SceneObject barricade = SceneObject.CreateTemplate("Obstacle/Barricade");
        barricade.Layer = 9;
        barricade.AddComponent<SimpleBarricade>();
        barricade.AddComponent<BoxCollider>();
        AssetLoader.RegisterTemplate("Obstacle/Barricade", barricade);
        // The theme is the game's own shared asset: put its zones back afterwards.
        ThemeData theme = ThemeDatabase.GetThemeData("Day")!;
        ThemeZone[] authored = theme.zones;
        // A single zone far longer than the run keeps every pick among A, B and C, so the sequence
        // depends on the seed and not on a change of zone.
        theme.zones = new[] { new ThemeZone { length = 100000, templateList = new[] { new AssetReference("A"), new AssetReference("B"), new AssetReference("C") } } };
        try
        {
            string first = RunAndDescribe(42);
            m_Fixture.Game.QuitToLoadout();
            string second = RunAndDescribe(42);
            Assert.Equal(first, second);
            m_Fixture.Game.QuitToLoadout();
            // Another seed must give another text; otherwise the equality above would also hold
            // for a track that ignores its seed.
            Assert.NotEqual(first, RunAndDescribe(43));
        }
        finally
        {
            theme.zones = authored;
        }
    }

    /// <summary>
    /// Writes up to ten segments as name, "~" when mirrored by a negative X scale, and obstacle
    /// lanes: "A~[-1,1]" is a mirrored A with obstacles on both sides. The seed must be set before
    /// the run starts, as segments are made from then on.
    /// </summary>
    private string RunAndDescribe(int seed)
    {
        m_Fixture.Track.trackSeed = seed;
        m_Fixture.StartRunAndMove();
        var parts = new List<string>();
        foreach (TrackSegment segment in m_Fixture.Track.segments.Take(10))
        {
            var lanes = new List<string>();
            for (int i = 0; i < segment.objectRoot!.ChildCount; i++)
            {
                SceneObject child = segment.objectRoot.GetChild(i).SceneObject;
                if (child.GetComponent<Obstacle>() is null)
                    continue;
                // Projecting the offset from the segment's middle onto its sideways axis drops the
                // distance along the road. The segments are straight, so one centre serves for
                // obstacles anywhere on them.
                segment.GetPointAt(0.5f, out Vector3 centre, out Quaternion rotation);
                lanes.Add(MathF.Round(Vector3.Dot(child.Transform.Position - centre, Vector3.Transform(Vector3.UnitX, rotation))).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            parts.Add($"{segment.SceneObject.Name}{(segment.Transform.LocalScale.X < 0 ? "~" : string.Empty)}[{string.Join(",", lanes)}]");
        }

        return string.Join(" ", parts);
    }
}
