using System.Text.Json;
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Glassfall.Desktop.Rendering;

/// <summary>What a screenshot's JSON sidecar holds: the window, the letterbox, the camera's scale and where each sprite object is.</summary>
public sealed record ScreenshotInfo(
    int WindowWidth,
    int WindowHeight,
    ScreenshotRect Viewport,
    float Time,
    IReadOnlyList<ScreenshotObject> Objects,
    float? PixelsPerUnit)
{
    public static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static ScreenshotInfo Read(string file) =>
        JsonSerializer.Deserialize<ScreenshotInfo>(File.ReadAllText(file), Json) ?? throw new InvalidDataException($"{file} is empty");

    /// <summary>Every live active object with a sprite, where the main camera puts it on the window.</summary>
    public static ScreenshotInfo Describe(GameEngine engine)
    {
        var camera = engine.MainCamera;
        var objects = new List<ScreenshotObject>();
        foreach (var go in engine.Scenes.ActiveObjects())
        {
            var sprite = go.GetComponent<SpriteRenderer>();
            if (sprite == null) continue;
            var world = go.Transform.Position;
            var screen = camera?.WorldToScreenPoint(world);
            var scale = go.Transform.LossyScale;
            var size = sprite.Size;
            objects.Add(new ScreenshotObject(go.Name, go.Tag, sprite.Sprite?.Key, sprite.IsDrawn,
                new ScreenshotPoint(world.X, world.Y), new ScreenshotPoint(Math.Abs(size.X * scale.X), Math.Abs(size.Y * scale.Y)),
                screen == null ? null : new ScreenshotPoint(screen.Value.X, screen.Value.Y)));
        }
        var vp = engine.Screen.Viewport;
        return new ScreenshotInfo(engine.Screen.Width, engine.Screen.Height, new ScreenshotRect(vp.X, vp.Y, vp.Width, vp.Height),
            engine.Clock.UnscaledTime, objects, camera == null ? null : vp.Height / (2f * camera.OrthographicSize));
    }
}

public sealed record ScreenshotPoint(float X, float Y);

public sealed record ScreenshotRect(float X, float Y, float Width, float Height);

/// <summary>One sprite object: <see cref="World"/> and <see cref="Size"/> in world units, <see cref="Screen"/> in window pixels.</summary>
public sealed record ScreenshotObject(string Name, string Tag, string? Sprite, bool Drawn, ScreenshotPoint World, ScreenshotPoint Size, ScreenshotPoint? Screen);

public static class Screenshot
{
    /// <summary>Reads the back buffer (call after drawing, before it is presented) and writes it as a PNG plus the sidecar.</summary>
    public static void Save(GraphicsDevice device, GameEngine engine, string file)
    {
        var pp = device.PresentationParameters;
        var w = pp.BackBufferWidth;
        var h = pp.BackBufferHeight;
        var pixels = new XnaColor[w * h];
        device.GetBackBufferData(pixels);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var bytes = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            bytes[i * 4] = pixels[i].R;
            bytes[i * 4 + 1] = pixels[i].G;
            bytes[i * 4 + 2] = pixels[i].B;
            bytes[i * 4 + 3] = 255;
        }
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, bitmap.GetPixels(), bytes.Length);
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(file))
        {
            data.SaveTo(stream);
        }
        File.WriteAllText(file + ".json", JsonSerializer.Serialize(ScreenshotInfo.Describe(engine), ScreenshotInfo.Json));
    }
}
