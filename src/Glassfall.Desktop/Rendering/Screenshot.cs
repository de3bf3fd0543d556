using System.Text.Json;
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.UI;
using Glassfall.Scenery;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Glassfall.Desktop.Rendering;

/// <summary>
/// What a screenshot's JSON sidecar holds: the window, the letterbox, the camera's scale, where each sprite object
/// is, every UI image and text and every world text drawn, in drawing order, the look the scenery was drawn in, and
/// the game's frame (the frames stepped since the start, as a headless report counts them).
/// </summary>
public sealed record ScreenshotInfo(
    int WindowWidth,
    int WindowHeight,
    ScreenshotRect Viewport,
    float Time,
    IReadOnlyList<ScreenshotObject> Objects,
    float? PixelsPerUnit,
    IReadOnlyList<ScreenshotUIItem>? Ui = null,
    IReadOnlyList<ScreenshotWorldText>? WorldTexts = null,
    string? Look = null,
    long Frame = 0)
{
    public static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static ScreenshotInfo Read(string file) =>
        JsonSerializer.Deserialize<ScreenshotInfo>(File.ReadAllText(file), Json) ?? throw new InvalidDataException($"{file} is empty");

    /// <summary>Every live active object with a sprite, where the main camera puts it on the window, and the UI as drawn.</summary>
    public static ScreenshotInfo Describe(GameEngine engine, IReadOnlyList<DrawnUIItem>? ui = null, IReadOnlyList<DrawnWorldText>? worldTexts = null,
        Look? look = null)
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
            engine.Clock.UnscaledTime, objects, camera == null ? null : vp.Height / (2f * camera.OrthographicSize),
            ui?.Select(ScreenshotUIItem.Of).ToList(), worldTexts?.Select(ScreenshotWorldText.Of).ToList(), look?.ToString(),
            engine.Clock.FrameCount);
    }
}

/// <summary>
/// One drawn UI item. <see cref="Path"/> names the objects from the canvas down ("Canvas/GameOverPanel/Message");
/// <see cref="Rect"/> is the item's rectangle and <see cref="Drawn"/> what was drawn in it (an image kept to its
/// proportions, a text's block of lines), in window pixels from the top left. A text's <see cref="DrawnFontSize"/> is
/// the size it was drawn at, below <see cref="PixelFontSize"/> when it shrank to fit. <see cref="Lit"/> is true for the
/// button art lit up under the mouse, <see cref="Focused"/> for the art the focus ring was drawn round. Colours are #RRGGBBAA.
/// </summary>
public sealed record ScreenshotUIItem(string Name, string Path, string Kind, string? Sprite, string? Text, ScreenshotRect Rect,
    ScreenshotRect Drawn, string Color, string? Alignment, float? PixelFontSize, bool? Bold, float? DrawnFontSize = null,
    [property: System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)] bool? Lit = null,
    [property: System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)] bool? Focused = null)
{
    public static ScreenshotUIItem Of(DrawnUIItem d)
    {
        var item = d.Item;
        var names = new List<string>();
        for (var t = item.GameObject.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        var text = item.Kind == UIDrawKind.Text;
        static ScreenshotRect R(UIRect r) => new(r.X, r.Y, r.Width, r.Height);
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        var c = item.Color;
        return new ScreenshotUIItem(item.GameObject.Name, string.Join('/', names), text ? "text" : "image", text ? null : item.Sprite,
            text ? item.Text : null, R(item.ScreenRect), R(d.Drawn), $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}",
            text ? item.Alignment.ToString() : null, text ? item.PixelFontSize : null, text ? item.Bold : null, d.FontPixels,
            d.Lit ? true : null, d.Focused ? true : null);
    }

    public SKColor SkColor => SKColor.Parse(Color[1..7]);
}

/// <summary>One world text as drawn: its object, text, sorting, colour (#RRGGBBAA) and the box of its lines in window pixels.</summary>
public sealed record ScreenshotWorldText(string Name, string Text, string Layer, int Order, string Color, ScreenshotRect Drawn, int Lines)
{
    public static ScreenshotWorldText Of(DrawnWorldText d)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        var c = d.Text.Color;
        return new ScreenshotWorldText(d.Text.GameObject.Name, d.Text.Text, d.Text.SortingLayerName, d.Text.SortingOrder,
            $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}", new ScreenshotRect(d.TopLeft.X, d.TopLeft.Y, d.Size.X, d.Size.Y), d.Lines);
    }
}

public sealed record ScreenshotPoint(float X, float Y);

public sealed record ScreenshotRect(float X, float Y, float Width, float Height);

/// <summary>One sprite object: <see cref="World"/> and <see cref="Size"/> in world units, <see cref="Screen"/> in window pixels.</summary>
public sealed record ScreenshotObject(string Name, string Tag, string? Sprite, bool Drawn, ScreenshotPoint World, ScreenshotPoint Size, ScreenshotPoint? Screen);

public static class Screenshot
{
    /// <summary>Reads the back buffer (call after drawing, before it is presented) and writes it as a PNG plus the sidecar.</summary>
    public static void Save(FramePixels picture, GameEngine engine, string file, IReadOnlyList<DrawnUIItem>? ui = null,
        IReadOnlyList<DrawnWorldText>? worldTexts = null, Look? look = null)
    {
        var (pixels, w, h) = picture;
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
        File.WriteAllText(file + ".json", JsonSerializer.Serialize(ScreenshotInfo.Describe(engine, ui, worldTexts, look), ScreenshotInfo.Json));
    }
}
