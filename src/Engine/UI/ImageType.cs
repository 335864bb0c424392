namespace KelvoChase.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only a part of the sprite is drawn, after <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled,

    /// <summary>Nine-slice: the sprite's borders keep their size and the middle stretches (rounded panels of any size).</summary>
    Sliced,
}
