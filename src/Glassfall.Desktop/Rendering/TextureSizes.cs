namespace Glassfall.Desktop.Rendering;

/// <summary>
/// Picks the pixel size art is drawn at. Sizes are bucketed (at most an eighth larger than drawn) so that a
/// slowly zooming camera does not redraw art every frame. No texture is larger than <see cref="MaxSide"/>
/// (what every desktop GPU takes); longer art, such as the ground, is cut into parts of that size.
/// </summary>
public static class TextureSizes
{
    public const int MaxSide = 4096;
    public const int MinSide = 2;

    /// <summary>Longest art drawn full size (in parts); beyond it, art is drawn smaller and scaled up.</summary>
    public const int MaxArtSide = 16384;

    /// <summary>Rounds a side up to the next bucket: multiples of 8 up to 64, then steps of an eighth of the power of two below.</summary>
    public static int Bucket(float pixels)
    {
        var p = (int)MathF.Ceiling(Math.Max(pixels, MinSide) - 1e-3f);
        if (p <= 64) return Math.Max(MinSide, (p + 7) / 8 * 8);
        var step = 1 << (int)Math.Floor(Math.Log2(p) - 3);
        return (p + step - 1) / step * step;
    }

    /// <summary>
    /// Bucketed texture size for art drawn <paramref name="width"/>×<paramref name="height"/> pixels: the longer
    /// side is bucketed and the other follows the exact aspect, so art is never drawn stretched.
    /// </summary>
    public static (int Width, int Height) ForArt(float width, float height)
    {
        width = Math.Max(Math.Abs(width), 1f);
        height = Math.Max(Math.Abs(height), 1f);
        var aspect = width / height;
        int w, h;
        if (width >= height)
        {
            w = Bucket(width);
            h = (int)MathF.Round(w / aspect);
        }
        else
        {
            h = Bucket(height);
            w = (int)MathF.Round(h * aspect);
        }
        var over = Math.Max(Math.Max(w, h) / (float)MaxArtSide, Math.Min(w, h) / (float)MaxSide);
        if (over > 1f)
        {
            w = (int)MathF.Round(w / over);
            h = (int)MathF.Round(h / over);
        }
        return (Math.Clamp(w, MinSide, MaxArtSide), Math.Clamp(h, MinSide, MaxArtSide));
    }

    /// <summary>How many parts of at most <see cref="MaxSide"/> pixels a side of <paramref name="pixels"/> is cut into.</summary>
    public static int Parts(int pixels) => Math.Max(1, (pixels + MaxSide - 1) / MaxSide);
}
