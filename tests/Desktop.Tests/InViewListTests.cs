using System.Numerics;
using KelvoChase.Desktop.Rendering;
using EngineColor = KelvoChase.Engine.Rendering.Color;

namespace KelvoChase.Desktop.Tests;

public sealed class InViewListTests
{
    public static TheoryData<int, int> Sizes => new()
    {
        // Reserved ahead for all, reserved for fewer (it grows in the frame), reserved for none.
        { 12, 12 },
        { 300, 40 },
        { 700, 0 },
    };

    /// <summary>Batches take turns in view (the road's pieces and their coins): each must draw its own copies, in the order they were met.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Interleaved_chains_keep_their_own_copies_in_order_through_growth(int copies, int reserved)
    {
        var list = new InViewList();
        list.Reserve(reserved);
        var first = new int[3];
        var last = new int[3];
        var counts = new int[3];
        for (int i = 0; i < copies; i++)
        {
            int chain = i * 7 % 3;
            int index = list.Add(Matrix4x4.CreateTranslation(i, 0, 0), new EngineColor(chain, 0, 0, 1));
            if (counts[chain]++ == 0)
                first[chain] = index;
            else
                list.Link(last[chain], index);
            last[chain] = index;
        }

        for (int chain = 0; chain < 3; chain++)
        {
            var seen = new List<int>();
            for (int at = first[chain], n = 0; n < counts[chain]; n++, at = list.Next(at))
            {
                Assert.Equal(chain, list.Tint(at).R);
                seen.Add((int)list.World(at).M41);
            }

            Assert.Equal(Enumerable.Range(0, copies).Where(i => i * 7 % 3 == chain), seen);
            Assert.Equal(-1, list.Next(last[chain]));
        }

        Assert.True(list.Capacity >= Math.Max(copies, reserved));
    }
}
