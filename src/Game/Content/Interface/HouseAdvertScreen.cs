/*
 * Builds the advertisement's widgets in code and hands the ones that change to a HouseAdvert
 * component, which sits on the canvas itself. Build creates the canvas, component, backdrop and
 * rays, then Poster, Pitch and Chrome each add their widgets under the same root and store
 * references in the component's fields. Product texts and pictures stay blank here, because these
 * methods only lay out places for them. The ray pictures are shared by the whole process and come
 * from a worker thread, so the component gets a function to ask for them instead of the pictures.
 * The root is hidden last, and the caller receives a complete but invisible advertisement.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Powerups;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// Builds the house advertisement over everything else: a deep backdrop with turning rays, the
/// product on a card with its price, the headline and "Get it in the shop", the "AD" tag, the
/// countdown ring, the close button and a bar that fills as the video runs.
/// </summary>
public static class HouseAdvertScreen
{
    public const int k_SortOrder = 100;

    /// <summary>
    /// Also tints the inner disc of the countdown, which has to match the backdrop for the timer to
    /// look like a ring.
    /// </summary>
    private static readonly Color s_Backdrop = Color.FromHex("#2a1f4f");
    /// <summary>
    /// The tint and its 0.42 opacity are painted into the pictures, so the image that shows them
    /// stays plain white.
    /// </summary>
    private static readonly Color s_Ray = new(0.45f, 0.32f, 0.85f, 0.42f);
    // Painted once a process, on a worker thread, as the first scene with an advertisement is
    // built: the frame that opens the advertisement only shows them, and each is uploaded once.
    // (Turning one picture instead costs a software rasterizer three times a straight one.)
    private static readonly Lazy<Task<Sprite[]>> s_Rays = new(() => Task.Run(PaintRays));
    /// <summary>
    /// One white star serves all the sparkles; each image tints it, so gold and white ones need no
    /// picture of their own.
    /// </summary>
    private static readonly Lazy<Sprite> s_Sparkle = new(() => SpriteShapes.Star(64, Color.White));

    public static HouseAdvert Build(ConsumableDatabase catalogue)
    {
        // The component goes on the canvas object and the widgets under a separate root. Hiding
        // the root therefore leaves the component's own object active, and advert.screen is the
        // handle for showing it.
        Canvas canvas = UiKit.Canvas("House Advert", k_SortOrder);
        HouseAdvert advert = canvas.SceneObject.AddComponent<HouseAdvert>();
        advert.catalogue = catalogue;

        RectTransform root = UiKit.FullScreen(canvas.SceneObject, "Advert");
        SceneObject s = root.SceneObject;
        advert.screen = s;

        // The backdrop catches every press: nothing under the advertisement can be reached.
        Image backdrop = s.AddComponent<Image>();
        backdrop.Color = s_Backdrop;
        backdrop.RaycastTarget = true;

        // Centred on x = -300 like the card, so the burst spreads from behind the product. It
        // starts without a sprite because the frames may still be being painted.
        Image rays = UiKit.Icon(s, "Rays", null, UiKit.Center, new Vector2(-300f, 0f), 2600f);
        rays.RectTransform!.Pivot = UiKit.Center;
        rays.PreserveAspect = false;
        rays.Color = Color.White;
        advert.rays = rays;
        // Reading Value here starts the painting if nothing has yet; later builds get the same
        // task and frames.
        Task<Sprite[]> painting = s_Rays.Value;
        // Never waits: Result is read only after the task has succeeded. Until then, or if the
        // painting failed, the caller gets null and must cope with having no frames.
        advert.rayFrames = () => painting.IsCompletedSuccessfully ? painting.Result : null;

        Poster(s, advert);
        Pitch(s, advert);
        Chrome(s, advert);

        s.SetActive(false);
        return advert;
    }

    private static void Poster(SceneObject s, HouseAdvert advert)
    {
        RectTransform card = UiKit.Group(s, "Card", UiKit.Center, new Vector2(-300f, 10f), new Vector2(380f, 460f));
        card.Pivot = UiKit.Center;
        SceneObject c = card.SceneObject;
        // Glow is 404 by 484 against the face's 380 by 460, so a border of 12 units shows on every
        // side. It must be added before the face to lie behind it.
        UiKit.Panel(c, "Glow", UiKit.Center, Vector2.Zero, new Vector2(404f, 484f), new Color(1f, 0.82f, 0.25f, 0.55f)).RectTransform!.Pivot = UiKit.Center;
        UiKit.Panel(c, "Face", UiKit.Center, Vector2.Zero, new Vector2(380f, 460f), UiKit.PanelFill).RectTransform!.Pivot = UiKit.Center;

        // Shares its centre (0, 50) with the product picture below; 270 against 230 leaves a 20
        // unit halo around it. Move or resize the two together.
        Image disc = UiKit.Icon(c, "Halo", InterfaceSprites.Disc, UiKit.Center, new Vector2(0f, 50f), 270f);
        disc.RectTransform!.Pivot = UiKit.Center;
        disc.Color = new Color(0.23f, 0.53f, 1f, 0.18f);

        var sparkles = new List<RectTransform?>();
        // The sparkles are created at this group's centre, one upon another. Their positions are
        // left to whoever uses advert.sparkles, measured from 40 units above the card's middle.
        RectTransform orbit = UiKit.Group(c, "Sparkles", UiKit.Center, new Vector2(0f, 40f), new Vector2(10f, 10f));
        orbit.Pivot = UiKit.Center;
        for (int i = 0; i < 6; i++)
        {
            // Even ones (0, 2, 4) are large and gold, odd ones (1, 3, 5) small and white, so the
            // sizes and colours alternate around the array.
            Image sparkle = UiKit.Icon(orbit.SceneObject, "Sparkle " + i, s_Sparkle.Value, UiKit.Center, Vector2.Zero, i % 2 == 0 ? 34f : 24f);
            sparkle.RectTransform!.Pivot = UiKit.Center;
            sparkle.Color = i % 2 == 0 ? UiKit.Gold : Color.White;
            sparkles.Add(sparkle.RectTransform);
        }

        advert.sparkles = sparkles.ToArray();

        Image icon = UiKit.Icon(c, "Product", null, UiKit.Center, new Vector2(0f, 50f), 230f);
        icon.RectTransform!.Pivot = UiKit.Center;
        icon.Color = Color.White;
        advert.productIcon = icon;

        // The offset goes left and up from the card's corner, so the ribbon overhangs the edge
        // instead of lying inside it.
        Image ribbon = UiKit.Panel(c, "New Ribbon", UiKit.TopLeft, new Vector2(-14f, 16f), new Vector2(130f, 50f), UiKit.Accent);
        ribbon.RaycastTarget = false;
        Text isNew = UiKit.Label(ribbon.SceneObject, "New", "NEW!", 30f, UiKit.Center, Vector2.Zero, new Vector2(130f, 50f));
        isNew.RectTransform!.Pivot = UiKit.Center;
        isNew.OutlineColor = UiKit.AccentEdge;

        Text name = UiKit.Body(c, "Name", string.Empty, 40f, UiKit.BottomCenter, new Vector2(0f, 92f), new Vector2(360f, 56f));
        advert.productName = name;

        Image plate = UiKit.Panel(c, "Price Plate", UiKit.BottomCenter, new Vector2(0f, 22f), new Vector2(220f, 62f), new Color(0.1f, 0.1f, 0.2f, 0.9f));
        plate.RaycastTarget = false;
        UiKit.Icon(plate.SceneObject, "Coin", InterfaceSprites.Coin, new Vector2(0f, 0.5f), new Vector2(14f, 0f), 44f);
        advert.productPrice = UiKit.Label(plate.SceneObject, "Price", "0", 34f, new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(140f, 52f), TextAnchor.MiddleLeft);
    }

    private static void Pitch(SceneObject s, HouseAdvert advert)
    {
        // The texts and the pill share the column x = 300, mirroring the card at x = -300.
        Text brand = UiKit.Label(s, "Brand", "KELVO CHASE SHOP", 30f, UiKit.Center, new Vector2(300f, 200f), new Vector2(560f, 44f));
        brand.RectTransform!.Pivot = UiKit.Center;
        brand.Color = UiKit.Gold;

        Text headline = UiKit.Label(s, "Headline", string.Empty, 80f, UiKit.Center, new Vector2(300f, 120f), new Vector2(620f, 110f));
        headline.RectTransform!.Pivot = UiKit.Center;
        headline.OutlineWidth = 4f;
        advert.productHeadline = headline;

        Text tagline = UiKit.Label(s, "Tagline", string.Empty, 32f, UiKit.Center, new Vector2(300f, 30f), new Vector2(660f, 90f));
        tagline.RectTransform!.Pivot = UiKit.Center;
        tagline.Bold = false;
        advert.productTagline = tagline;

        // The call to action: a pill, not a button; the advertisement leaves the choice to the shop.
        RectTransform cta = UiKit.Group(s, "Call To Action", UiKit.Center, new Vector2(300f, -110f), new Vector2(460f, 104f));
        cta.Pivot = UiKit.Center;
        Image pill = cta.SceneObject.AddComponent<Image>();
        pill.Sprite = UiKit.PillSprite;
        // Slicing keeps the rounded ends in shape while the middle stretches to 460 units.
        pill.Type = ImageType.Sliced;
        pill.Color = UiKit.Accent;
        pill.RaycastTarget = false;
        Text go = UiKit.Label(cta.SceneObject, "Text", "Get it in the shop", 40f, UiKit.Center, Vector2.Zero, new Vector2(460f, 104f));
        go.RectTransform!.Pivot = UiKit.Center;
        go.OutlineColor = UiKit.AccentEdge;
        // The group is handed over, not the pill image, so moving or scaling it carries the label
        // along.
        advert.callToAction = cta;
    }

    private static void Chrome(SceneObject s, HouseAdvert advert)
    {
        Image tag = UiKit.Panel(s, "Ad Tag", UiKit.TopLeft, new Vector2(24f, -24f), new Vector2(76f, 44f), UiKit.Gold);
        tag.RaycastTarget = false;
        Text ad = UiKit.Body(tag.SceneObject, "Ad", "AD", 26f, UiKit.Center, Vector2.Zero, new Vector2(76f, 44f));
        ad.RectTransform!.Pivot = UiKit.Center;
        UiKit.Label(s, "Ad Caption", "Advertisement", 22f, UiKit.TopLeft, new Vector2(112f, -30f), new Vector2(260f, 32f), TextAnchor.MiddleLeft).Bold = false;

        // The ring is three stacked discs: a dark one of 76, a gold radial fill of 76 and a
        // backdrop-coloured one of 60 on top. The last leaves a band of (76 - 60) / 2 = 8 units
        // visible, so the order of creation matters.
        RectTransform ring = UiKit.Group(s, "Countdown", UiKit.TopRight, new Vector2(-24f, -20f), new Vector2(76f, 76f));
        Image ringBack = ring.SceneObject.AddComponent<Image>();
        ringBack.Sprite = InterfaceSprites.Disc;
        ringBack.Color = new Color(0f, 0f, 0f, 0.45f);
        ringBack.RaycastTarget = false;
        Image fill = UiKit.Icon(ring.SceneObject, "Fill", InterfaceSprites.Disc, UiKit.Center, Vector2.Zero, 76f);
        fill.RectTransform!.Pivot = UiKit.Center;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.Color = new Color(1f, 0.82f, 0.25f, 0.85f);
        advert.countdownRing = fill;
        Image inner = UiKit.Icon(ring.SceneObject, "Inner", InterfaceSprites.Disc, UiKit.Center, Vector2.Zero, 60f);
        inner.RectTransform!.Pivot = UiKit.Center;
        inner.Color = s_Backdrop;
        Text seconds = UiKit.Label(ring.SceneObject, "Seconds", "15", 32f, UiKit.Center, Vector2.Zero, new Vector2(76f, 76f));
        seconds.RectTransform!.Pivot = UiKit.Center;
        advert.countdownText = seconds;

        Button close = UiKit.Button(s, "Close", "Close", UiKit.TopRight, new Vector2(-118f, -28f), new Vector2(170f, 62f), new Color(0.1f, 0.1f, 0.2f, 0.85f), advert.CloseAdvert, 30f);
        advert.closeButton = close;
        // The button is wired to CloseAdvert but starts inactive, so it can't be pressed until
        // advert.closeButton is activated.
        close.SceneObject.SetActive(false);

        Text status = UiKit.Label(s, "Status", string.Empty, 24f, UiKit.BottomCenter, new Vector2(0f, 26f), new Vector2(900f, 36f));
        status.Bold = false;
        advert.statusText = status;

        RectTransform bar = UiKit.Group(s, "Progress", UiKit.BottomCenter, new Vector2(0f, 0f), new Vector2(1280f, 10f));
        // Stretches the bar between the parent's left and right edges. SizeDelta.X must then be 0,
        // since with stretched anchors it is added to the parent's width; the 1280 given above
        // would make the bar far too wide.
        bar.AnchorMin = new Vector2(0f, 0f);
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.SizeDelta = new Vector2(0f, 10f);
        Image track = bar.SceneObject.AddComponent<Image>();
        track.Color = new Color(1f, 1f, 1f, 0.15f);
        track.RaycastTarget = false;
        // Fills the whole track at full size; progress is shown by how much of the image is
        // filled, not by resizing it.
        Image progress = UiKit.FullScreen(bar.SceneObject, "Fill").SceneObject.AddComponent<Image>();
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.Color = UiKit.Gold;
        progress.RaycastTarget = false;
        advert.progressFill = progress;
    }

    /// <summary>The painted rays, once the worker is done: for checks that the pictures are whole.</summary>
    public static Task<Sprite[]> RaysPainted => s_Rays.Value;

    /// <summary>The rays at successive turns of one wedge, played in a loop: the burst turns without rotating the image.</summary>
    private static Sprite[] PaintRays()
    {
        // Runs on a worker thread, so it works only on its own painters and array; keep scene
        // objects out of here.
        const int size = 384;
        const int wedges = 16;
        // The length comes from HouseAdvert, so changing that constant also changes the angle
        // between frames.
        var frames = new Sprite[HouseAdvert.k_RayFrames];
        float step = MathF.Tau / wedges;
        var centre = new Vector2(size * 0.5f, size * 0.5f);
        // Allocated once outside the loops and overwritten for each ray, since stack memory is
        // released only when the method returns.
        Span<Vector2> wedge = stackalloc Vector2[3];
        for (int f = 0; f < frames.Length; f++)
        {
            var painter = new SpritePainter("Advert Rays " + f, size, size);
            // The pattern repeats after one ray and one gap, 2 x 22.5 = 45 degrees, and the frames
            // divide exactly that. Halfway through, the rays stand where frame 0 has gaps; the
            // frame after the last would equal frame 0, so the loop has no jump.
            float turn = step * 2f * f / frames.Length;
            // Every second wedge is painted, giving 8 rays with 8 equal gaps.
            for (int w = 0; w < wedges; w += 2)
            {
                float a = turn + (w * step);
                wedge[0] = centre;
                // The outer corners lie 384 from the centre, while the picture's own corners are
                // only about 272 away. The straight outer edge of a ray therefore falls outside,
                // and the picture's border cuts it off.
                wedge[1] = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * size);
                wedge[2] = centre + (new Vector2(MathF.Cos(a + step), MathF.Sin(a + step)) * size);
                painter.FillPolygon(wedge, s_Ray);
            }

            // Marked once, after all the rays of this frame are in.
            painter.Sprite.MarkChanged();
            frames[f] = painter.Sprite;
        }

        return frames;
    }
}
