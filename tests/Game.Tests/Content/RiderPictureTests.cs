/*
 * Loads the riders headlessly through the asset loader and inspects their Character components:
 * icon pixels, wheel spacing and the blink setting of their materials. Each test gets its riders
 * from Riders(), which registers the content, starts the loads and steps a host until they finish.
 * The session field lives for one test and is disposed after it.
 */
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Content.Characters;
using KelvoChase.Game.Runner;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Content;

/// <summary>The pictures the shop and the loadout show for riders and their accessories.</summary>
public sealed class RiderPictureTests : IDisposable
{
    private readonly TestSession m_Session = new();

    public void Dispose() => m_Session.Dispose();

    private static List<Character> Riders()
    {
        var host = new HeadlessHost();
        RiderContent.Register();
        var riders = RiderContent.RiderNames.Select(n => AssetLoader.LoadAsync<SceneObject>(n)).ToList();
        // The loads finish only while the host is stepped; ten steps is the limit, after which the
        // assertion fails instead of waiting on.
        Assert.True(host.StepUntil(() => riders.All(r => r.IsDone), 10));
        return riders.Select(r => r.Result!.GetComponent<Character>()!).ToList();
    }

    [Fact]
    public void Every_rider_and_every_accessory_of_every_rider_has_a_picture_of_its_own()
    {
        List<Character> riders = Riders();
        var pictures = new List<(string Name, Sprite? Sprite)>();
        foreach (Character c in riders)
        {
            pictures.Add((c.characterName, c.icon));
            // Compares the two name lists element by element, so the order of the accessories
            // counts as well as their names.
            Assert.Equal(RiderContent.AccessoriesOf(c.characterName), c.accessories.Select(a => a.accessoryName));
            pictures.AddRange(c.accessories.Select(a => (c.characterName + ":" + a.accessoryName, a.accessoryIcon)));
        }

        Assert.All(pictures, p => Assert.NotNull(p.Sprite));
        // One non-zero byte is enough, which rules out a picture that was allocated but left
        // blank.
        Assert.All(pictures, p => Assert.Contains(p.Sprite!.Pixels, b => b != 0));
        for (int i = 0; i < pictures.Count; i++)
        {
            // Starting at i + 1 takes each pair once and skips comparing a picture with itself:
            // three pictures give 0-1, 0-2 and 1-2.
            for (int j = i + 1; j < pictures.Count; j++)
            {
                // The empty "None" looks the same for every rider: nothing is worn.
                if (pictures[i].Name.EndsWith(":" + RiderContent.k_NoAccessory, StringComparison.Ordinal) && pictures[j].Name.EndsWith(":" + RiderContent.k_NoAccessory, StringComparison.Ordinal))
                    continue;
                Assert.False(pictures[i].Sprite!.Pixels.AsSpan().SequenceEqual(pictures[j].Sprite!.Pixels), $"{pictures[i].Name} and {pictures[j].Name} share a picture");
            }
        }
    }

    [Fact]
    public void The_third_rider_rides_a_longer_bike_than_the_others()
    {
        float Wheelbase(Character c) =>
            c.SceneObject.Find("Rig/FrontWheel")!.Transform.LocalPosition.Z - c.SceneObject.Find("Rig/RearWheel")!.Transform.LocalPosition.Z;

        List<Character> riders = Riders();
        Character third = riders.Single(c => c.characterName == RiderContent.k_ThirdRider);
        Assert.All(riders.Where(c => c != third), c => Assert.True(Wheelbase(third) > Wheelbase(c) + 0.2f));
        Assert.NotNull(third.SceneObject.Find("Rig/Rider/Pose/Head"));
    }

    [Fact]
    public void Every_piece_of_every_rider_and_accessory_blinks_while_invincible_but_its_nameplate()
    {
        foreach (Character c in Riders())
        {
            foreach (MeshRenderer piece in c.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // Null means that the nameplate's material must carry no flash value. A piece
                // without a material also yields null, so it fails here unless it is the
                // nameplate.
                string? expected = piece.SceneObject.Name == "Nameplate" ? null : CharacterCollider.k_BlinkingValueName;
                Assert.True(piece.Material?.FlashGlobal == expected, $"{c.characterName}: {piece.SceneObject.Name} ({piece.Material})");
            }
        }
    }
}
