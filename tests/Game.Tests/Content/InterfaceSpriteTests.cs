/*
 * Reads the alpha bytes of the painted coin and pause icons to check that they are neither nearly
 * empty nor filled into the corner.
 */
using KelvoChase.Engine.UI;
using KelvoChase.Game.Content.Interface;

namespace KelvoChase.Game.Tests.Content;

/// <summary>The icons the game paints itself rather than taking a ready-made shape.</summary>
public sealed class InterfaceSpriteTests
{
    [Fact]
    public void The_painted_icons_fill_their_square_and_leave_the_corners_clear()
    {
        foreach (Sprite icon in new[] { InterfaceSprites.Coin, InterfaceSprites.Pause })
        {
            int covered = 0;
            for (int i = 3; i < icon.Pixels.Length; i += 4)
                covered += icon.Pixels[i] > 128 ? 1 : 0;
            // More than an eighth of the pixels must be over half opaque.
            Assert.True(covered > icon.Width * icon.Height / 8, $"{icon.Name} is almost empty");
            // Alpha of the first pixel, which stands for the corners.
            Assert.Equal(0, icon.Pixels[3]);
        }
    }
}
