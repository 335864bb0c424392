namespace KelvoChase.Engine.UI;

/// <summary>A sprite (or a plain colour when there is none) in the rectangle of its element.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where filling starts: 0..1 for horizontal and vertical, 0..3 for radial (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = Math.Clamp(value, 0, 3);
    }

    /// <summary>Radial fills run clockwise from the origin unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits the sprite inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The rectangle the sprite is actually drawn in (smaller when <see cref="PreserveAspect"/> is on).</summary>
    public Rect GetDrawRect()
    {
        Rect r = GetWorldRect();
        if (!PreserveAspect || Sprite is null || r.Width <= 0f || r.Height <= 0f)
            return r;
        float aspect = (float)Sprite.Width / Sprite.Height;
        float w = r.Width, h = r.Height;
        if (w / h > aspect)
            w = h * aspect;
        else
            h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }
}
