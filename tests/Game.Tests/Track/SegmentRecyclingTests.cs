
namespace KelvoChase.Game.Tests.Track;

public sealed class SegmentRecyclingTests
{
    [Fact]
    public void Passed_segments_are_recycled_thirty_units_behind_along_a_road_that_keeps_turning()
    {
        // Quarter circles of about 19 units: the road circles, so a passed segment's world z
        // soon lies level with the rider's or ahead of it. Along the road, a segment stays until
        // the rider is 30 units past its start: two at most at a time.
        using var bends = new TrackFixture(segment: key => TrackFixture.MakeBendSegment(key, 12f));
        bends.BeginAndStartMoving();
        int mostPassed = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            bends.Runner.Step();
            mostPassed = Math.Max(mostPassed, bends.Track.m_PastSegments.Count);
        }

        Assert.True(bends.Track.segmentsRecycled > 10, $"only {bends.Track.segmentsRecycled} segments were recycled");
        Assert.InRange(mostPassed, 1, 2);
    }
}
