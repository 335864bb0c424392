using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Content.Interface;

/// <summary>The interface's icons, painted once from shapes.</summary>
public static class InterfaceSprites
{
    private static readonly Lazy<Sprite> s_Coin = new(() => CoinPainting(64));
    private static readonly Lazy<Sprite> s_Gem = new(() => GemPainting(64));
    private static readonly Lazy<Sprite> s_Heart = new(() => SpriteShapes.Heart(64, Color.White));
    private static readonly Lazy<Sprite> s_Pause = new(PausePainting);
    private static readonly Lazy<Sprite> s_Ring = new(() => SpriteShapes.Circle(128, Color.White));
    private static readonly Lazy<Sprite> s_Round = new(() => SpriteShapes.Circle(64, Color.White));
    private static readonly Lazy<Sprite> s_Dot = new(() => SpriteShapes.Circle(32, Color.White));
    private static readonly Lazy<Sprite> s_Left = new(() => SpriteShapes.Arrow(64, new Vector2(-1f, 0f), Color.White));
    private static readonly Lazy<Sprite> s_Right = new(() => SpriteShapes.Arrow(64, new Vector2(1f, 0f), Color.White));
    private static readonly Lazy<Sprite> s_Up = new(() => SpriteShapes.Arrow(64, new Vector2(0f, 1f), Color.White));
    private static readonly Lazy<Sprite> s_Down = new(() => SpriteShapes.Arrow(64, new Vector2(0f, -1f), Color.White));
    private static readonly Lazy<Sprite> s_None = new(() => SpriteShapes.Ring(64, 8f, new Color(1f, 1f, 1f, 0.6f)));

    public static Sprite Coin => s_Coin.Value;

    public static Sprite Gem => s_Gem.Value;

    public static Sprite Heart => s_Heart.Value;

    public static Sprite Pause => s_Pause.Value;

    /// <summary>A white disc for round buttons and knobs, tinted by their image.</summary>
    public static Sprite Round => s_Round.Value;

    /// <summary>A small white disc, for the dot on a slider's knob.</summary>
    public static Sprite Dot => s_Dot.Value;

    /// <summary>A full disc, drawn with a radial fill for countdown timers.</summary>
    public static Sprite Disc => s_Ring.Value;

    public static Sprite ArrowLeft => s_Left.Value;

    public static Sprite ArrowRight => s_Right.Value;

    public static Sprite ArrowUp => s_Up.Value;

    public static Sprite ArrowDown => s_Down.Value;

    /// <summary>The empty slot shown when no power-up is chosen.</summary>
    public static Sprite NoItem => s_None.Value;

    /// <summary>A gold coin: rim, face and a raised inner ring around an upright bar.</summary>
    private static Sprite CoinPainting(int size)
    {
        var c = new Vector2(size / 2f);
        float r = size / 2f - 1f;
        return new SpritePainter("Coin", size, size)
            .FillCircle(c, r, Color.FromHex("#b8860b"))
            .FillCircle(c, r * 0.86f, Color.FromHex("#ffd23f"))
            .FillRing(c, r * 0.66f, r * 0.56f, Color.FromHex("#e0a800"))
            .FillRoundedRect(size * 0.44f, size * 0.3f, size * 0.12f, size * 0.4f, size * 0.05f, Color.FromHex("#e0a800"))
            .Sprite;
    }

    /// <summary>
    /// A cut gem in the premium token's purple, as the road's spinning gems and every text name
    /// it: a flat-topped crown over a pointed base, with a dark edge so it reads on a purple button.
    /// </summary>
    private static Sprite GemPainting(int size)
    {
        Vector2 At(float x, float y) => new(x * size, y * size);
        return new SpritePainter("Gem", size, size)
            .FillPolygon(new[] { At(0.29f, 0.12f), At(0.71f, 0.12f), At(0.98f, 0.40f), At(0.5f, 0.96f), At(0.02f, 0.40f) }, Color.FromHex("#4a1873"))
            .FillPolygon(new[] { At(0.32f, 0.18f), At(0.68f, 0.18f), At(0.90f, 0.40f), At(0.10f, 0.40f) }, Color.FromHex("#d9a2ff"))
            .FillPolygon(new[] { At(0.10f, 0.44f), At(0.90f, 0.44f), At(0.5f, 0.87f) }, UiKit.Gem)
            .FillPolygon(new[] { At(0.36f, 0.44f), At(0.5f, 0.44f), At(0.5f, 0.87f) }, Color.FromHex("#c77bf5"))
            .FillPolygon(new[] { At(0.36f, 0.22f), At(0.50f, 0.22f), At(0.42f, 0.36f), At(0.24f, 0.36f) }, new Color(1f, 1f, 1f, 0.6f))
            .Sprite;
    }

    private static Sprite PausePainting()
    {
        var painter = new SpritePainter("Pause", 64, 64);
        painter.FillRoundedRect(14, 10, 12, 44, 4f, Color.White);
        painter.FillRoundedRect(38, 10, 12, 44, 4f, Color.White);
        Sprite sprite = painter.Sprite;
        sprite.MarkChanged();
        return sprite;
    }
}
