/*
 * Draws rider and accessory pictures from flat shapes in code rather than loading them. Portrait
 * and Accessory each wrap their drawing steps in a closure and pass it with a key to Cached, which
 * runs the closure on the first request for that key and afterwards returns the stored sprite.
 * Inside a closure each shape covers what lies beneath it, so the order of calls is the layering:
 * usually a dark outline, a slightly smaller fill, then a translucent white highlight. Helmet and
 * Lift are shared so that the pictures match in shape and contrast.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Content.Characters;

/// <summary>
/// Paints the riders' portraits and their accessories' pictures in each rider's own colours,
/// once per rider and piece, so no two items of the shop share a picture. A picture depends only on
/// its rider and piece and is never painted over: it is painted once for the process and every
/// engine shows the same one, as the interface's other sprites.
/// </summary>
public static class RiderIcons
{
    /// <summary>
    /// Keyed by rider, or by rider and accessory joined with a colon. Colours are not in the key,
    /// so a later call with other colours still gets the picture first painted.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Sprite>> s_Painted = new(StringComparer.Ordinal);

    /// <summary>
    /// The drawing coordinates are literals laid out for 96 by 96, centred on x = 48; changing this
    /// size alone would not scale them.
    /// </summary>
    public const int k_Size = 96;

    private static readonly Color s_Outline = Color.FromHex("#1f2433");

    /// <summary>The rider's head and shoulders on a disc of the bike's colour; a cruiser rider wears a round bubble helmet.</summary>
    public static Sprite Portrait(string rider, Color jacket, Color helmet, Color visor, Color bike, bool cruiser) =>
        Cached(rider, () =>
        {
            var p = new SpritePainter(rider + " Portrait", k_Size, k_Size);
            var centre = new Vector2(48f, 48f);
            // Lifted before the rim is derived from it, so a black bike gives a 0.3 grey disc and
            // a darker rim that still differs from it.
            Color disc = Lift(bike);
            p.FillCircle(centre, 46f, Color.Lerp(disc, Color.Black, 0.35f));
            p.FillCircle(centre, 42f, disc);
            // Both widths stay centred: 18 to 78, or 12 to 84 for a cruiser. The bottom lies at y
            // = 100, past the canvas, so the shoulders run off the edge with no outline below.
            p.FillRoundedRect(cruiser ? 12f : 18f, 66f, cruiser ? 72f : 60f, 34f, 16f, s_Outline);
            p.FillRoundedRect(cruiser ? 14f : 20f, 68f, cruiser ? 68f : 56f, 30f, 14f, jacket);
            float r = cruiser ? 27f : 23f;
            var head = new Vector2(48f, cruiser ? 42f : 44f);
            p.FillCircle(head, r + 2.5f, s_Outline);
            p.FillCircle(head, r, helmet);
            if (cruiser)
            {
                p.FillRoundedRect(head.X - 19f, head.Y - 4f, 38f, 18f, 9f, visor);
            }
            else
            {
                p.FillRoundedRect(head.X - 16f, head.Y - 2f, 34f, 12f, 4f, visor);
            }

            // Scales with the helmet radius: r = 23 puts a spot of radius 4.6 about 9 left of and
            // 10 above the centre.
            p.FillCircle(head + new Vector2(-r * 0.4f, -r * 0.45f), r * 0.2f, new Color(1f, 1f, 1f, 0.55f));
            return p.Sprite;
        });

    /// <summary>The picture of one of a rider's accessories, in the rider's paint and helmet colours.</summary>
    public static Sprite Accessory(string rider, string accessory, Color paint, Color helmet) =>
        Cached(rider + ":" + accessory, () =>
        {
            var p = new SpritePainter(rider + ":" + accessory + " Icon", k_Size, k_Size);
            var head = new Vector2(48f, 54f);
            switch (accessory)
            {
                case RiderContent.k_Stripe:
                    Helmet(p, head, helmet);
                    p.FillRoundedRect(42f, 26f, 12f, 56f, 5f, paint);
                    p.FillRoundedRect(44f, 28f, 3f, 50f, 1.5f, new Color(1f, 1f, 1f, 0.45f));
                    break;
                case RiderContent.k_Ears:
                    // The ears go down before the helmet, which then hides their bases. Left and
                    // right mirror about x = 48, so 18 pairs with 78 and 24 with 72.
                    p.FillPolygon(new[] { new Vector2(18f, 40f), new Vector2(24f, 8f), new Vector2(44f, 30f) }, s_Outline);
                    p.FillPolygon(new[] { new Vector2(78f, 40f), new Vector2(72f, 8f), new Vector2(52f, 30f) }, s_Outline);
                    p.FillPolygon(new[] { new Vector2(22f, 38f), new Vector2(26f, 14f), new Vector2(40f, 30f) }, paint);
                    p.FillPolygon(new[] { new Vector2(74f, 38f), new Vector2(70f, 14f), new Vector2(56f, 30f) }, paint);
                    Helmet(p, head + new Vector2(0f, 6f), helmet);
                    break;
                case RiderContent.k_Scarf:
                {
                    Color scarf = Color.FromHex("#f2cc33");
                    // The hanging tail comes first so that the band across the neck covers its
                    // upper end.
                    p.FillPolygon(new[] { new Vector2(56f, 48f), new Vector2(74f, 46f), new Vector2(84f, 86f), new Vector2(64f, 90f) }, s_Outline);
                    p.FillPolygon(new[] { new Vector2(58f, 50f), new Vector2(72f, 49f), new Vector2(81f, 84f), new Vector2(66f, 87f) }, scarf);
                    p.FillRoundedRect(12f, 30f, 72f, 28f, 14f, s_Outline);
                    p.FillRoundedRect(15f, 33f, 66f, 22f, 11f, scarf);
                    // Gives five slanted stripes, at x = 26, 38, 50, 62 and 74, each ending 4
                    // further left at the bottom.
                    for (float x = 26f; x < 76f; x += 12f)
                        p.FillLine(new Vector2(x, 35f), new Vector2(x - 4f, 53f), 3f, paint);
                    break;
                }

                case RiderContent.k_Goggles:
                {
                    Color lens = Color.FromHex("#5ad8ff");
                    p.FillRoundedRect(6f, 42f, 84f, 14f, 7f, s_Outline);
                    p.FillRoundedRect(8f, 44f, 80f, 10f, 5f, paint);
                    // The outlines reach x = 50 and x = 46, so the second lens overlaps only the
                    // outline of the first, not its coloured ring.
                    foreach (float x in stackalloc float[] { 30f, 66f })
                    {
                        p.FillCircle(new Vector2(x, 49f), 20f, s_Outline);
                        p.FillCircle(new Vector2(x, 49f), 16f, Lift(helmet));
                        p.FillCircle(new Vector2(x, 49f), 12f, lens);
                        p.FillCircle(new Vector2(x - 4f, 45f), 4f, new Color(1f, 1f, 1f, 0.7f));
                    }

                    break;
                }

                case RiderContent.k_Antenna:
                    // Lowered by 10 to make room for the antenna; the helmet's outline then ends
                    // exactly at the canvas edge, 64 + 32 = 96.
                    Helmet(p, head + new Vector2(0f, 10f), helmet);
                    p.FillLine(new Vector2(56f, 42f), new Vector2(70f, 14f), 6f, s_Outline);
                    p.FillLine(new Vector2(56f, 42f), new Vector2(70f, 14f), 3f, Color.FromHex("#c0c4cc"));
                    p.FillCircle(new Vector2(71f, 13f), 10f, s_Outline);
                    p.FillCircle(new Vector2(71f, 13f), 7.5f, Color.FromHex("#ff4d66"));
                    p.FillCircle(new Vector2(68.5f, 10.5f), 2.5f, new Color(1f, 1f, 1f, 0.7f));
                    break;
                case RiderContent.k_Cape:
                {
                    Color cape = Color.FromHex("#d91f33");
                    p.FillPolygon(new[] { new Vector2(30f, 16f), new Vector2(66f, 16f), new Vector2(88f, 90f), new Vector2(8f, 90f) }, s_Outline);
                    p.FillPolygon(new[] { new Vector2(32f, 20f), new Vector2(64f, 20f), new Vector2(84f, 87f), new Vector2(12f, 87f) }, cape);
                    p.FillPolygon(new[] { new Vector2(40f, 24f), new Vector2(48f, 24f), new Vector2(40f, 84f), new Vector2(26f, 84f) }, Color.Lerp(cape, Color.Black, 0.25f));
                    p.FillRoundedRect(26f, 12f, 44f, 14f, 7f, s_Outline);
                    // Exactly black paint gets a yellow collar, where Lift would give only dark
                    // grey; other dark paints are still lifted.
                    p.FillRoundedRect(28f, 14f, 40f, 10f, 5f, paint == Color.Black ? Color.FromHex("#ffd23f") : Lift(paint));
                    break;
                }

                // Catches every accessory name without a case above, and uses neither paint nor
                // helmet colour.
                default:
                {
                    // Nothing worn: an empty ring crossed out.
                    Color grey = new(0.68f, 0.68f, 0.76f);
                    p.FillRing(new Vector2(48f), 34f, 26f, grey);
                    p.FillLine(new Vector2(26f, 70f), new Vector2(70f, 26f), 8f, grey);
                    break;
                }
            }

            return p.Sprite;
        });

    /// <summary>
    /// Covers whatever was drawn within 32 of the centre, so callers draw parts behind the helmet
    /// before this call and parts on it afterwards.
    /// </summary>
    private static void Helmet(SpritePainter p, Vector2 centre, Color helmet)
    {
        p.FillCircle(centre, 32f, s_Outline);
        p.FillCircle(centre, 29f, helmet);
        p.FillCircle(centre + new Vector2(-11f, -12f), 6f, new Color(1f, 1f, 1f, 0.5f));
    }

    /// <summary>A colour bright enough to read on the shop's light rows (the cruiser's black paint becomes a dark grey).</summary>
    private static Color Lift(Color c) => (c.R + c.G + c.B) / 3f < 0.2f ? Color.Lerp(c, Color.White, 0.3f) : c;

    /// <summary>
    /// Threads racing on a new key may each create a Lazy, but GetOrAdd hands all of them the one
    /// that was stored, so only that one paints. Lazy also keeps an exception: if painting throws,
    /// later requests for the key throw it again without a retry.
    /// </summary>
    private static Sprite Cached(string key, Func<Sprite> paint) =>
        s_Painted.GetOrAdd(key, static (_, p) => new Lazy<Sprite>(() =>
        {
            Sprite sprite = p();
            sprite.MarkChanged();
            return sprite;
        }), paint).Value;
}
