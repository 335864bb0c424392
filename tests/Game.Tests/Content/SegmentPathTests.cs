/*
 * Checks the geometry of SegmentPath, which turns a distance along a segment into a position and a
 * rotation. The tests build paths from a length, a turn in degrees and a rise, sample them, and
 * compare the rotated Z axis with the direction in which the positions really move.
 */
using System.Numerics;
using KelvoChase.Game.Content;

namespace KelvoChase.Game.Tests.Content;

public class SegmentPathTests
{
    [Theory]
    [InlineData(30f, 15f, 0f)]
    [InlineData(30f, -15f, 0f)]
    [InlineData(36f, 0f, 1.6f)]
    [InlineData(30f, 0f, 0f)]
    public void A_path_starts_at_the_origin_heading_forward_and_ends_level(float length, float turn, float rise)
    {
        var path = new SegmentPath(length, turn, rise);

        Assert.Equal(Vector3.Zero, path.PositionAt(0f));
        AssertForward(Vector3.UnitZ, path.RotationAt(0f));
        Assert.Equal(0f, path.PositionAt(length).Y, 4);
        Vector3 exitForward = Vector3.Transform(Vector3.UnitZ, path.RotationAt(length));
        Assert.Equal(0f, exitForward.Y, 4);
        // X goes first so that 0 degrees is +Z and a positive turn leans to +X: a forward of
        // (0.259, 0, 0.966) gives 15.
        float heading = MathF.Atan2(exitForward.X, exitForward.Z) * 180f / MathF.PI;
        Assert.Equal(turn, heading, 3);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void A_bend_is_an_arc_of_the_given_length_turning_the_way_of_its_sign(float turn)
    {
        var path = new SegmentPath(30f, turn, 0f);
        float walked = 0f;
        for (int i = 1; i <= 300; i++)
            walked += Vector3.Distance(path.PositionAt((i - 1) * 0.1f), path.PositionAt(i * 0.1f));

        // The 300 chords add up to slightly less than the arc, but the shortfall is far below the
        // two decimals compared.
        Assert.Equal(30f, walked, 2);
        Assert.Equal(MathF.Sign(turn), MathF.Sign(path.PositionAt(30f).X));
        // Each point's heading is the direction the line is actually going.
        for (float s = 0f; s < 30f; s += 3f)
        {
            Vector3 along = Vector3.Normalize(path.PositionAt(s + 0.01f) - path.PositionAt(s));
            Assert.True(Vector3.Dot(along, Vector3.Transform(Vector3.UnitZ, path.RotationAt(s))) > 0.9999f);
        }
    }

    [Fact]
    public void A_rise_peaks_at_its_height_mid_way_and_keeps_the_lanes_level()
    {
        var path = new SegmentPath(36f, 0f, 1.6f);

        Assert.Equal(1.6f, path.PositionAt(18f).Y, 4);
        // The last sample, s = 36, also probes 36.01, so PositionAt has to carry on past the end;
        // a clamped position would give a zero-length step that cannot be normalized.
        for (float s = 0f; s <= 36f; s += 4f)
        {
            Quaternion r = path.RotationAt(s);
            Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, r).Y, 4);
            Vector3 along = Vector3.Normalize(path.PositionAt(s + 0.01f) - path.PositionAt(s));
            Assert.True(Vector3.Dot(along, Vector3.Transform(Vector3.UnitZ, r)) > 0.9999f);
        }
    }

    private static void AssertForward(Vector3 expected, Quaternion rotation)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.True(Vector3.Distance(expected, f) < 1e-4f, $"forward {f}");
    }
}
