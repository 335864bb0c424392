using System.Numerics;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Engine.UI;

/// <summary>
/// Paints antialiased shapes into a new sprite, so every icon of the game is made from shapes
/// in code. Coordinates are in pixels from the top-left corner, y growing downward like the
/// sprite's rows. Each shape is found by its signed distance, which gives one pixel of soft
/// edge at any size.
/// </summary>
public sealed class SpritePainter
{
    private readonly Sprite _sprite;

    public SpritePainter(string name, int width, int height) => _sprite = new Sprite(name, width, height);

    public int Width => _sprite.Width;

    public int Height => _sprite.Height;

    /// <summary>The painted sprite (painting may go on; call <see cref="Sprite.MarkChanged"/> after a later change).</summary>
    public Sprite Sprite => _sprite;

    public SpritePainter Clear(Color color)
    {
        byte[] px = _sprite.Pixels;
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }

        return this;
    }

    public SpritePainter FillCircle(Vector2 centre, float radius, Color color) =>
        Fill(centre - new Vector2(radius), centre + new Vector2(radius), p => Vector2.Distance(p, centre) - radius, color);

    public SpritePainter FillRing(Vector2 centre, float outerRadius, float innerRadius, Color color) =>
        Fill(centre - new Vector2(outerRadius), centre + new Vector2(outerRadius), p =>
        {
            float d = Vector2.Distance(p, centre);
            return MathF.Max(d - outerRadius, innerRadius - d);
        }, color);

    /// <summary>A ring between two angles (degrees, 0 to the right, growing clockwise on screen).</summary>
    public SpritePainter FillArc(Vector2 centre, float outerRadius, float innerRadius, float fromDegrees, float toDegrees, Color color)
    {
        float mid = (fromDegrees + toDegrees) * 0.5f * MathF.PI / 180f;
        float half = MathF.Abs(toDegrees - fromDegrees) * 0.5f * MathF.PI / 180f;
        var axis = new Vector2(MathF.Cos(mid), MathF.Sin(mid));
        return Fill(centre - new Vector2(outerRadius), centre + new Vector2(outerRadius), p =>
        {
            Vector2 q = p - centre;
            float d = q.Length();
            float ring = MathF.Max(d - outerRadius, innerRadius - d);
            float angle = MathF.Acos(Math.Clamp(Vector2.Dot(q, axis) / MathF.Max(d, 1e-4f), -1f, 1f));
            float wedge = (angle - half) * d;
            return MathF.Max(ring, wedge);
        }, color);
    }

    public SpritePainter FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        radius = MathF.Min(radius, MathF.Min(width, height) * 0.5f);
        var centre = new Vector2(x + width * 0.5f, y + height * 0.5f);
        var half = new Vector2(width * 0.5f - radius, height * 0.5f - radius);
        return Fill(new Vector2(x, y), new Vector2(x + width, y + height), p =>
        {
            Vector2 q = Vector2.Abs(p - centre) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }, color);
    }

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public SpritePainter FillLine(Vector2 a, Vector2 b, float width, Color color)
    {
        float r = width * 0.5f;
        return Fill(Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r), p => DistanceToSegment(p, a, b) - r, color);
    }

    /// <summary>A polygon (even-odd rule), any number of corners in either winding.</summary>
    public SpritePainter FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
            return this;
        Vector2[] pts = points.ToArray();
        Vector2 min = pts[0], max = pts[0];
        foreach (Vector2 p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return Fill(min, max, p => PolygonDistance(pts, p), color);
    }

    /// <summary>A star of <paramref name="points"/> tips.</summary>
    public SpritePainter FillStar(Vector2 centre, float outerRadius, float innerRadius, int points, Color color)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float angle = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            pts[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }

        return FillPolygon(pts, color);
    }

    /// <summary>A heart filling a square of side <paramref name="size"/> around <paramref name="centre"/>.</summary>
    public SpritePainter FillHeart(Vector2 centre, float size, Color color)
    {
        const int n = 72;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve spans x -16..16 and y -17..12 (y up); centre it and flip to rows.
            pts[i] = centre + new Vector2(x, -(y + 2.5f)) * (size / 34f);
        }

        return FillPolygon(pts, color);
    }

    private SpritePainter Fill(Vector2 min, Vector2 max, Func<Vector2, float> signedDistance, Color color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X - 1f)), y0 = Math.Max(0, (int)MathF.Floor(min.Y - 1f));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X + 1f)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y + 1f));
        byte[] px = _sprite.Pixels;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float coverage = Math.Clamp(0.5f - signedDistance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage <= 0f)
                    continue;
                Blend(px, (y * Width + x) * 4, color, coverage);
            }
        }

        _sprite.MarkChanged();
        return this;
    }

    private static void Blend(byte[] px, int i, Color color, float coverage)
    {
        float sa = Math.Clamp(color.A, 0f, 1f) * coverage;
        float da = px[i + 3] / 255f;
        float outA = sa + da * (1f - sa);
        if (outA <= 0f)
            return;
        for (int c = 0; c < 3; c++)
        {
            float s = Math.Clamp(c == 0 ? color.R : c == 1 ? color.G : color.B, 0f, 1f);
            float d = px[i + c] / 255f;
            px[i + c] = ToByte((s * sa + d * da * (1f - sa)) / outA);
        }

        px[i + 3] = ToByte(outA);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// The signed distance to the outline, exact up to <see cref="EdgeReach"/>: farther out a
    /// pixel is wholly in or out, so an edge whose box lies beyond the nearest found so far (or
    /// beyond that reach) cannot change it and is not measured. A many-sided shape (the heart)
    /// paints in a fraction of the time, to the same pixels.
    /// </summary>
    private static float PolygonDistance(Vector2[] pts, Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            Vector2 a = pts[j], b = pts[i];
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X)
                inside = !inside;
            Vector2 nearest = Vector2.Clamp(p, Vector2.Min(a, b), Vector2.Max(a, b));
            if (Vector2.Distance(p, nearest) >= MathF.Min(best, EdgeReach))
                continue;
            best = MathF.Min(best, DistanceToSegment(p, a, b));
        }

        return inside ? -best : best;
    }

    // Coverage is 0.5 less the distance, clamped: past a pixel's width it is all or nothing.
    private const float EdgeReach = 1f;
}
