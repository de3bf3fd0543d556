/*
 * Draws short animated adverts and returns them as GIF bytes. MakeAll opens the typeface and asks
 * Make for each advert; Make paints every frame into one reused bitmap and turns its pixels into
 * palette indices for GifWriter. Draw paints a frame from back to front: sky, ground, scene, title
 * band, badge. Nothing is remembered between frames: all movement is computed from t, which runs
 * from 0 up to just below 1.
 */
using SkiaSharp;

namespace Glassfall.ContentServer;

/// <summary>
/// Draws our house adverts: short animated scenes of the game itself with a line of text. Everything is drawn
/// here from shapes and the shipped Noto face, then reduced to <see cref="GifWriter.CubePalette"/>.
/// </summary>
public static class HouseAdverts
{
    /// <summary>
    /// 24 frames of 8 hundredths of a second make one round of 1.92 seconds.
    /// </summary>
    public const int Frames = 24;
    public const int DelayCentiseconds = 8;

    /// <summary>The sky's gradient, from the top down to the ground.</summary>
    public static readonly SKColor SkyTop = new(102, 170, 255), SkyBottom = new(204, 238, 255);

    /// <summary>The see-through band the title is written on, across the top <see cref="BandHeight"/> pixels.</summary>
    public static readonly SKColor Band = new(0, 0, 51, 170);

    /// <summary>
    /// Measured on the 320×180 board, so on the 480-pixel advert the band covers 34 * 1.5 = 51
    /// pixels.
    /// </summary>
    public const float BandHeight = 34;

    public static readonly SKColor TitleInk = SKColors.White;

    /// <summary>The "PLAY" badge and its word.</summary>
    public static readonly SKColor Badge = new(255, 204, 0), BadgeInk = new(51, 34, 0);

    /// <summary>
    /// The body runs as the result is enumerated: a missing font throws at the first item, not at
    /// the call, and enumerating again draws everything again. The typeface stays open until the
    /// enumeration ends or is disposed.
    /// </summary>
    public static IEnumerable<(string Name, byte[] Bytes)> MakeAll(string fontDir)
    {
        using var typeface = SKTypeface.FromFile(Path.Combine(fontDir, "NotoSans-Bold.ttf"))
            ?? throw new FileNotFoundException("NotoSans-Bold.ttf is missing.", Path.Combine(fontDir, "NotoSans-Bold.ttf"));
        yield return ("try30.gif", Make(320, 180, typeface, "Glassfall: try level 30!", Scene.Throw));
        yield return ("stars.gif", Make(320, 180, typeface, "Can you get three stars?", Scene.Stars));
        yield return ("interstitial.gif", Make(480, 270, typeface, "Glassfall: try level 30!", Scene.Throw));
    }

    private enum Scene
    {
        Throw,
        Stars,
    }

    /// <summary>
    /// The width alone sets the scale, so the size must be 16:9 like the board, or the picture is
    /// cut off or leaves a strip unpainted.
    /// </summary>
    private static byte[] Make(int w, int h, SKTypeface face, string title, Scene scene)
    {
        var palette = GifWriter.CubePalette();
        var frames = new List<GifFrameSpec>(Frames);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        for (var f = 0; f < Frames; f++)
        {
            // The last frame has t = 23/24, not 1, so it doesn't repeat the first one when the
            // round starts over.
            var t = f / (float)Frames;
            // Without the save and restore the scale would multiply from frame to frame: 1.5, then
            // 2.25.
            canvas.Save();
            canvas.Scale(w / 320f);
            Draw(canvas, face, title, scene, t);
            canvas.Restore();
            canvas.Flush();
            var px = bitmap.GetPixelSpan();
            var indices = new byte[w * h];
            // Four bytes a pixel, in the order red, green, blue, alpha that Rgba8888 sets. Alpha
            // can be left out because the opaque sky covers the whole board.
            for (var i = 0; i < indices.Length; i++) indices[i] = GifWriter.CubeIndex(px[i * 4], px[i * 4 + 1], px[i * 4 + 2]);
            frames.Add(new GifFrameSpec(indices, w, h, DelayCentiseconds: DelayCentiseconds));
        }
        return GifWriter.Write(w, h, palette, frames);
    }

    // All drawing is on a 320×180 board, scaled to the advert's size.
    private static void Draw(SKCanvas c, SKTypeface face, string title, Scene scene, float t)
    {
        using var sky = new SKPaint { IsAntialias = true };
        sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 180),
            [SkyTop, SkyBottom], SKShaderTileMode.Clamp);
        // Also wipes the frame before, as the bitmap is reused and not cleared.
        c.DrawRect(0, 0, 320, 180, sky);
        using var ground = new SKPaint { Color = new SKColor(102, 170, 51), IsAntialias = true };
        c.DrawRect(0, 150, 320, 30, ground);

        if (scene == Scene.Throw) DrawThrow(c, t);
        else DrawStars(c, t);

        // Drawn after the scene to keep the title readable: the ball's upper edge rises to about y
        // = 26 and passes behind the band.
        using var band = new SKPaint { Color = Band };
        c.DrawRect(0, 0, 320, BandHeight, band);
        using var font = new SKFont(face, 19);
        using var text = new SKPaint { Color = TitleInk, IsAntialias = true };
        var width = font.MeasureText(title);
        c.DrawText(title, (320 - width) / 2, 24, font, text);

        // A "play" badge that pulses, so the advert reads as something to tap.
        var pulse = 1 + 0.08f * MathF.Sin(t * MathF.Tau * 2);
        c.Save();
        // The origin moves to the badge's centre before scaling, so the badge grows in place and
        // doesn't drift.
        c.Translate(272, 160);
        c.Scale(pulse);
        using var badge = new SKPaint { Color = Badge, IsAntialias = true };
        c.DrawRoundRect(-34, -12, 68, 24, 12, 12, badge);
        using var small = new SKFont(face, 14);
        using var dark = new SKPaint { Color = BadgeInk, IsAntialias = true };
        var pw = small.MeasureText("PLAY");
        c.DrawText("PLAY", -pw / 2, 5, small, dark);
        c.Restore();
    }

    private static void DrawThrow(SKCanvas c, float t)
    {
        DrawSlingshot(c, 40, 150);
        using var wood = new SKPaint { Color = new SKColor(153, 102, 51), IsAntialias = true };
        c.DrawRect(196, 110, 90, 8, wood);
        c.DrawRect(205, 118, 8, 32, wood);
        c.DrawRect(268, 118, 8, 32, wood);

        // The ball flies for the first half, the hit bottle tips and falls in the second.
        var fly = Math.Min(t * 2, 1);
        var bx = 44 + (210 - 44) * fly;
        // A straight line from 118 to 88 with an arch 70 high on top: halfway, y = 118 - 70 - 15 =
        // 33.
        var by = 118 - 70 * 4 * fly * (1 - fly) + (88 - 118) * fly;
        // The ball lands at t = 0.5 and stays visible at the bottle for frames 12 and 13.
        if (t < 0.55f)
        {
            using var ball = new SKPaint { Color = new SKColor(204, 0, 0), IsAntialias = true };
            c.DrawCircle(bx, by, 6, ball);
        }
        // Zero until the ball lands. The squared part of the drop makes the fall gather speed.
        var fall = Math.Clamp((t - 0.5f) * 2, 0, 1);
        DrawBottle(c, 216, 110, fall * 80, fall * fall * 40 + fall * 10);
        DrawBottle(c, 241, 110, 0, 0);
        DrawBottle(c, 266, 110, 0, 0);
    }

    private static void DrawStars(SKCanvas c, float t)
    {
        DrawSlingshot(c, 40, 150);
        DrawBottle(c, 250, 150, 8 * MathF.Sin(t * MathF.Tau), 0);
        for (var i = 0; i < 3; i++)
        {
            // Star i starts to grow at t = i/4 and is full a quarter later. At t = 0.375 the first
            // is full, the second half size and the third not yet there.
            var appear = Math.Clamp(t * 4 - i, 0, 1);
            if (appear <= 0) continue;
            DrawStar(c, 110 + i * 50, 85 - (i == 1 ? 10 : 0), 18 * appear);
        }
    }

    private static void DrawSlingshot(SKCanvas c, float x, float groundY)
    {
        using var wood = new SKPaint { Color = new SKColor(102, 51, 0), IsAntialias = true, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
        c.DrawLine(x, groundY, x, groundY - 22, wood);
        c.DrawLine(x, groundY - 22, x - 10, groundY - 40, wood);
        c.DrawLine(x, groundY - 22, x + 10, groundY - 40, wood);
    }

    /// <summary>A glass bottle standing with its foot at (x, y), turned by <paramref name="degrees"/> and dropped by <paramref name="drop"/>.</summary>
    private static void DrawBottle(SKCanvas c, float x, float y, float degrees, float drop)
    {
        c.Save();
        // Moving before turning makes the bottle tip about its foot and drop straight down
        // whatever its angle.
        c.Translate(x, y + drop);
        c.RotateDegrees(degrees);
        using var glass = new SKPaint { Color = new SKColor(51, 204, 153, 220), IsAntialias = true };
        using var shine = new SKPaint { Color = new SKColor(220, 255, 240), IsAntialias = true };
        c.DrawRoundRect(-7, -26, 14, 26, 4, 4, glass);
        // The neck reaches one unit into the body (-36 + 11 = -25, the body starts at -26), so no
        // gap shows between them.
        c.DrawRect(-3, -36, 6, 11, glass);
        c.DrawRect(-4, -22, 2, 14, shine);
        c.Restore();
    }

    private static void DrawStar(SKCanvas c, float cx, float cy, float r)
    {
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and goes round in steps of 36 degrees,
            // with tips at even i and notches at odd i.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            var p = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        using var gold = new SKPaint { Color = new SKColor(255, 204, 0), IsAntialias = true };
        using var edge = new SKPaint { Color = new SKColor(153, 102, 0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        c.DrawPath(path, gold);
        c.DrawPath(path, edge);
    }
}
