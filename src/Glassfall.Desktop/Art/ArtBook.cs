using Glassfall.Scenery;
using SkiaSharp;

namespace Glassfall.Desktop.Art;

/// <summary>
/// Draws the game's art by key at any pixel size. Each painter measures its details from the pixel size it
/// is given, so a texture drawn for the size on screen stays crisp, and long strips (ground, planks,
/// walls) repeat their detail instead of stretching it. Scenery comes in three looks: a scene names
/// "tree", and the forest draws a leafy tree where the desert draws a cactus and the snow a snowy fir.
/// </summary>
public static class ArtBook
{
    /// <summary>Scenery painted in each look's own palette and shapes, under the same name on every look.</summary>
    private static readonly Dictionary<string, Action<SKCanvas, int, int, LookPalette>> Scenery = new()
    {
        ["sky"] = SceneryArt.Sky,
        ["hills"] = SceneryArt.Hills,
        ["ground"] = SceneryArt.Ground,
        ["cloud"] = SceneryArt.Cloud,
        ["bush"] = SceneryArt.Bush,
        ["tree"] = SceneryArt.Tree,
        ["pebble"] = SceneryArt.Pebble,
    };

    /// <summary>World art that is the same on every look: what the player plays with reads the same everywhere.</summary>
    private static readonly Dictionary<string, Action<SKCanvas, int, int>> Props = new()
    {
        ["water"] = SceneryArt.Water,
        ["slingshot"] = PropArt.Slingshot,
        ["ball"] = PropArt.Ball,
        ["plank"] = PropArt.Plank,
        ["block"] = PropArt.Block,
        ["stone"] = PropArt.Stone,
        ["wall"] = PropArt.Wall,
        ["bottle"] = PropArt.Bottle,
        ["glass_shard"] = PropArt.GlassShard,
        ["post"] = HoldArt.Post,
        ["beam"] = HoldArt.Beam,
        ["rail"] = HoldArt.Rail,
    };

    private static readonly Dictionary<string, Action<SKCanvas, int, int>> UI = new()
    {
        ["panel"] = UIArt.Panel,
        ["panel_dark"] = UIArt.PanelDark,
        ["button"] = UIArt.Button,
        ["button_wide"] = UIArt.ButtonWide,
        ["star"] = UIArt.Star,
        ["star_empty"] = UIArt.StarEmpty,
        ["icon_pause"] = UIArt.IconPause,
        ["icon_replay"] = UIArt.IconReplay,
        ["icon_next"] = UIArt.IconNext,
        ["icon_play"] = UIArt.IconPlay,
        ["icon_forward"] = UIArt.IconForward,
        ["icon_menu"] = UIArt.IconMenu,
        ["icon_sound"] = UIArt.IconSound,
        ["icon_mute"] = UIArt.IconMute,
        ["icon_video"] = UIArt.IconVideo,
        ["ribbon"] = UIArt.Ribbon,
        ["level_tile"] = UIArt.LevelTile,
        ["level_tile_locked"] = UIArt.LevelTileLocked,
        ["icon_lock"] = UIArt.IconLock,
        ["icon_home"] = UIArt.IconHome,
        ["icon_prev"] = UIArt.IconPrev,
        ["page_dot"] = UIArt.PageDot,
        ["page_dot_on"] = UIArt.PageDotOn,
    };

    private static readonly Dictionary<string, Action<SKCanvas, int, int>> Painters = BuildPainters();

    /// <summary>Every key that has art: props, UI, the forest's scenery by its plain name, and "desert/tree" and the like.</summary>
    public static IReadOnlyCollection<string> Keys => Painters.Keys;

    /// <summary>The names a sprite in the world may use (a level's decor among them); each one has art on every look.</summary>
    public static IReadOnlyList<string> SpriteNames { get; } = [.. Scenery.Keys, .. Props.Keys];

    /// <summary>The names drawn differently on each look.</summary>
    public static IReadOnlyCollection<string> SceneryNames => Scenery.Keys;

    public static bool Has(string key) => Painters.ContainsKey(key);

    public static bool Has(Look look, string name) => Painters.ContainsKey(KeyFor(look, name));

    /// <summary>
    /// The art key a sprite named <paramref name="name"/> is drawn from on <paramref name="look"/>: scenery of the
    /// desert and the snow has its own key ("snow/tree"); the forest's scenery and all shared art keep the plain name.
    /// </summary>
    public static string KeyFor(Look look, string name) =>
        look == Look.Forest || !Scenery.ContainsKey(name) ? name : LookPrefix(look) + name;

    private static string LookPrefix(Look look) => look.ToString().ToLowerInvariant() + "/";

    private static Dictionary<string, Action<SKCanvas, int, int>> BuildPainters()
    {
        var painters = new Dictionary<string, Action<SKCanvas, int, int>>(Props);
        foreach (var (key, paint) in UI) painters[key] = paint;
        foreach (var (key, paint) in UIArt.MenuPainters) painters[key] = paint;
        foreach (var (name, paint) in Scenery)
        {
            foreach (var look in Enum.GetValues<Look>())
            {
                var palette = LookPalette.Of(look);
                painters[KeyFor(look, name)] = (c, w, h) => paint(c, w, h, palette);
            }
        }
        return painters;
    }

    /// <summary>Width over height of art drawn at fixed proportions (icons, stars, buttons); null where any shape will do.</summary>
    public static float? Aspect(string key) => UIArt.Aspects.TryGetValue(key, out var a) ? a : null;

    /// <summary>Draws <paramref name="key"/> into a new bitmap (premultiplied RGBA); an unknown key gives a magenta and black checker.</summary>
    public static SKBitmap Render(string key, int width, int height) => Render(key, width, height, new SKRectI(0, 0, width, height));

    /// <summary>Draws the <paramref name="part"/> of <paramref name="key"/> painted at <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static SKBitmap Render(string key, int width, int height, SKRectI part)
    {
        var bitmap = new SKBitmap(new SKImageInfo(part.Width, part.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(-part.Left, -part.Top);
        if (Painters.TryGetValue(key, out var paint)) paint(canvas, width, height);
        else Missing(canvas, width, height);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>A white disc with a one-pixel soft edge, tinted by the vertex colour when drawn.</summary>
    public static SKBitmap RenderDisc(int side)
    {
        var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawCircle(side / 2f, side / 2f, side / 2f - 0.5f, paint);
        return bitmap;
    }

    /// <summary>
    /// White across <paramref name="width"/> texels but for the first and the last, which are clear: drawn across a
    /// line one pixel wider on each side than the line, the sides fade out over a pixel as smoothed art does.
    /// </summary>
    public static SKBitmap RenderFeather(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint { Color = SKColors.White };
        canvas.DrawRect(1, 0, Math.Max(0, width - 2), height, paint);
        return bitmap;
    }

    public static SKBitmap RenderWhite(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.White);
        return bitmap;
    }

    private static void Missing(SKCanvas canvas, int w, int h)
    {
        // Loud on purpose: art that was never drawn must be seen at once.
        var cell = Math.Max(2f, Math.Min(w, h) / 4f);
        using var magenta = new SKPaint { Color = Palette.Missing };
        canvas.Clear(SKColors.Black);
        for (var y = 0; y * cell < h; y++)
        {
            for (var x = 0; x * cell < w; x++)
            {
                if ((x + y) % 2 == 0) canvas.DrawRect(x * cell, y * cell, cell, cell, magenta);
            }
        }
    }
}
