using System.Numerics;
using Glassfall.Desktop.Rendering;
using Glassfall.Desktop.Text;
using Glassfall.Engine;
using Glassfall.Engine.Ads;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.UI;
using EngineColor = Glassfall.Engine.Rendering.Color;

namespace Glassfall.Desktop.Ads;

/// <summary>
/// Draws what the advert networks have up, over the game and its UI: the banner strip along the bottom, or a
/// full-screen advert with its close button, and for a video its countdown and progress. The adverts are our own
/// house adverts for the game's worlds, drawn from flat shapes and text; nothing is loaded from anywhere.
/// Everything is placed on the reference screen (see <see cref="AdLayout"/>) and scaled into the letterbox.
/// </summary>
public sealed class AdOverlayDrawBuilder
{
    /// <summary>One of our house adverts: its colours, headline and line below.</summary>
    public sealed record HouseAdvert(EngineColor Sky, EngineColor Ground, EngineColor Accent, string Headline, string Line);

    /// <summary>
    /// The position in this list is the creative number that Look receives, so reordering the
    /// entries changes which advert a given number shows.
    /// </summary>
    public static readonly IReadOnlyList<HouseAdvert> Adverts =
    [
        new(new EngineColor(0.55f, 0.80f, 0.95f, 1f), new EngineColor(0.35f, 0.62f, 0.30f, 1f), new EngineColor(0.30f, 0.75f, 0.55f, 1f),
            "GLASSFALL", "90 levels of glass to break"),
        new(new EngineColor(0.98f, 0.80f, 0.50f, 1f), new EngineColor(0.86f, 0.64f, 0.36f, 1f), new EngineColor(0.95f, 0.45f, 0.20f, 1f),
            "The Desert world", "Earn 25 stars to open it"),
        new(new EngineColor(0.80f, 0.90f, 0.98f, 1f), new EngineColor(0.96f, 0.98f, 1.00f, 1f), new EngineColor(0.35f, 0.55f, 0.85f, 1f),
            "The Snow world", "Frozen bottles wait for your slingshot"),
        new(new EngineColor(0.20f, 0.16f, 0.38f, 1f), new EngineColor(0.14f, 0.10f, 0.26f, 1f), new EngineColor(0.98f, 0.82f, 0.25f, 1f),
            "Three stars?", "Fewer balls thrown, more stars won"),
    ];

    public static readonly EngineColor Backdrop = new(0.07f, 0.08f, 0.11f, 1f);
    public static readonly EngineColor CloseFace = new(0.98f, 0.98f, 0.98f, 1f);
    public static readonly EngineColor Ink = new(0.10f, 0.10f, 0.12f, 1f);

    /// <summary>One shape or text as drawn, in window pixels, in drawing order; a disc's bounds are its square.</summary>
    internal readonly record struct Piece(UIRect Bounds, EngineColor Color, bool IsDisc, string? Text);

    private readonly List<Piece> _pieces = new();

    private readonly TextRenderer _text;
    private readonly List<DrawVertex> _vertices = new();
    private readonly List<DrawBatch> _batches = new();
    private readonly List<(string Name, UIRect Rect)> _drawn = new();
    /// <summary>
    /// Set by Build before anything is drawn, because ToScreen and Label read it for the letterbox
    /// position and scale.
    /// </summary>
    private Screen _screen = new();

    public AdOverlayDrawBuilder(TextRenderer text) => _text = text;

    /// <summary>
    /// This is the live list, so a caller that keeps it across frames sees it emptied and refilled
    /// by the next Build.
    /// </summary>
    public IReadOnlyList<DrawVertex> Vertices => _vertices;

    public IReadOnlyList<DrawBatch> Batches => _batches;

    /// <summary>The pieces drawn in the last build by name, in window pixels: "banner", "advert", "close", "countdown" and the like.</summary>
    public IReadOnlyList<(string Name, UIRect Rect)> Drawn => _drawn;

    /// <summary>Every shape and text of the last build, in drawing order.</summary>
    internal IReadOnlyList<Piece> Pieces => _pieces;

    /// <summary>The ink of a text on <paramref name="background"/>: our dark ink or white, whichever stands out more.</summary>
    public static EngineColor InkOn(EngineColor background) =>
        Contrast(Ink, background) >= Contrast(EngineColor.White, background) ? Ink : EngineColor.White;

    /// <summary>The contrast ratio of two opaque colours, from 1 (the same) to 21 (black on white).</summary>
    public static double Contrast(EngineColor a, EngineColor b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The relative luminance of an sRGB colour.</summary>
    public static double Luminance(EngineColor c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    /// <summary>The words a video's countdown shows.</summary>
    public static string CountdownText(AdOverlay o)
    {
        // Either the network or the unit is enough to make the advert a rewarded one. With 5
        // seconds left such a video reads "Reward in 5", and another reads "Ad ends in 5".
        var rewarded = o.Network == PrimaryAdSdk.Name || o.Unit == "rewardedVideo";
        if (o.Completed) return rewarded ? "Reward earned" : "Thanks for watching";
        return (rewarded ? "Reward in " : "Ad ends in ") + o.SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Build(GameEngine engine)
    {
        var ads = engine.Ads;
        if (ads.Showing is { } o)
        {
            var video = o.Kind == AdOverlayKind.Video;
            var now = engine.Clock.UnscaledTimeAsDouble;
            var done = o.Completed || o.Length <= 0 ? 1 : Math.Clamp((now - o.StartedAt) / o.Length, 0, 1);
            BuildFullScreen(engine.Screen, o.Creative, video ? CountdownText(o) : null, done);
        }
        else if (ads.VisibleBanner is { } banner)
        {
            BuildBanner(engine.Screen, banner.Creative);
        }
        else
        {
            Clear(engine.Screen);
        }
    }

    private void Clear(Screen screen)
    {
        _vertices.Clear();
        _batches.Clear();
        _drawn.Clear();
        _pieces.Clear();
        _screen = screen;
    }

    /// <summary>
    /// Numbers outside the list are pulled to its ends: with four adverts, 7 gives the last one and
    /// -1 the first.
    /// </summary>
    private static HouseAdvert Look(int creative) => Adverts[Math.Clamp(creative, 0, Adverts.Count - 1)];

    /// <summary>The banner strip of one of our adverts.</summary>
    internal void BuildBanner(Screen screen, int creative)
    {
        Clear(screen);
        var look = Look(creative);
        var r = AdLayout.Banner;
        Rect("banner", r, look.Sky);
        Rect(null, r with { Y = r.YMax - 12, Height = 12 }, look.Ground);
        Bottles(new Vector2(r.X + 24, r.YMax - 12), 0.7f, look.Accent);
        Label("headline", look.Headline, new UIRect(r.X + 230, r.Y + 6, 360, 44), 30, true, InkOn(look.Sky), TextAlign.Left);
        Label(null, look.Line, new UIRect(r.X + 600, r.Y + 8, 560, 44), 24, false, InkOn(look.Sky), TextAlign.Left);
        Badge(new UIRect(r.XMax - 70, r.Y + 14, 50, 30));
    }

    /// <summary>A full-screen advert; a video has its <paramref name="countdown"/> and its share <paramref name="done"/>.</summary>
    internal void BuildFullScreen(Screen screen, int creative, string? countdown, double done)
    {
        Clear(screen);
        var look = Look(creative);
        Rect("backdrop", new UIRect(0, 0, Screen.ReferenceWidth, Screen.ReferenceHeight), Backdrop);
        var card = new UIRect(90, 110, 1100, 560);
        Rect("advert", card, look.Sky);
        var ground = card with { Y = card.YMax - 150, Height = 150 };
        Rect(null, ground, look.Ground);
        // A sun (or moon) and a row of bottles on a plank: the game in a picture.
        Disc(new Vector2(card.XMax - 170, card.Y + 120), 70, look.Accent with { A = 0.9f });
        Rect(null, new UIRect(card.X + 120, ground.Y - 10, 420, 18), new EngineColor(0.55f, 0.36f, 0.20f, 1f));
        Bottles(new Vector2(card.X + 150, ground.Y - 10), 1.6f, look.Accent);
        Label("headline", look.Headline, new UIRect(card.X + 40, card.Y + 40, 760, 90), 72, true, InkOn(look.Sky), TextAlign.Left);
        Label(null, look.Line, new UIRect(card.X + 40, card.Y + 135, 760, 60), 36, false, InkOn(look.Sky), TextAlign.Left);
        var cta = new UIRect(card.XMax - 330, ground.Y + 40, 280, 76);
        Pill("play", cta, look.Accent);
        Label(null, "PLAY NOW", cta, 36, true, InkOn(look.Accent), TextAlign.Center);
        Badge(new UIRect(card.X + 16, card.YMax - 44, 50, 30));

        if (countdown != null)
        {
            Label("countdown", countdown, new UIRect(90, 30, 700, 64), 44, true, InkOn(Backdrop), TextAlign.Left);
            var bar = new UIRect(card.X, card.YMax + 14, card.Width, 12);
            Rect(null, bar, new EngineColor(1f, 1f, 1f, 0.25f));
            Rect("progress", bar with { Width = (float)(bar.Width * done) }, look.Accent);
        }

        var close = AdLayout.Close;
        Disc(close.Center, close.Width / 2f, CloseFace, "close");
        Label(null, "X", close, 44, true, InkOn(CloseFace), TextAlign.Center);
    }

    /// <summary>Bottles standing on a line, <paramref name="scale"/> times 40 reference pixels tall.</summary>
    private void Bottles(Vector2 foot, float scale, EngineColor glass)
    {
        for (var i = 0; i < 5; i++)
        {
            // The foot is the left end of the row, and y grows downwards, so the body and neck are
            // reached by subtracting from it. Neighbouring bottles start 52 scaled pixels apart.
            var x = foot.X + i * 52 * scale;
            var body = new UIRect(x, foot.Y - 30 * scale, 18 * scale, 30 * scale);
            Rect(null, body, glass with { A = 0.85f });
            // The neck is 8 wide on a body of 18, so an inset of 5 centres it.
            Rect(null, new UIRect(x + 5 * scale, body.Y - 12 * scale, 8 * scale, 12 * scale), glass with { A = 0.85f });
            Rect(null, new UIRect(x + 3 * scale, body.Y + 4 * scale, 3 * scale, 18 * scale), new EngineColor(1f, 1f, 1f, 0.5f));
        }
    }

    /// <summary>The small "Ad" mark every advert carries.</summary>
    private void Badge(UIRect r)
    {
        var yellow = new EngineColor(0.98f, 0.78f, 0.15f, 1f);
        Rect("badge", r, yellow);
        Label(null, "Ad", r, 22, true, InkOn(yellow), TextAlign.Center);
    }

    /// <summary>
    /// Builds a rounded bar from a rectangle and two end discs. Half of each disc lies under the
    /// middle's ends, so a see-through colour would show darker there. The name goes to the middle
    /// piece alone: for the 280 × 76 button, Drawn holds a rectangle 204 wide.
    /// </summary>
    private void Pill(string name, UIRect r, EngineColor color)
    {
        var radius = r.Height / 2f;
        Rect(name, r with { X = r.X + radius, Width = r.Width - 2 * radius }, color);
        Disc(new Vector2(r.X + radius, r.Center.Y), radius, color);
        Disc(new Vector2(r.XMax - radius, r.Center.Y), radius, color);
    }

    // Drawing in reference pixels, placed into the letterbox.

    private UIRect ToScreen(UIRect r)
    {
        // The corner is mapped through the letterbox, while the size needs the scale alone. One
        // factor for both directions keeps shapes in proportion.
        var min = _screen.ReferenceToScreen(r.Min);
        var k = _screen.ReferenceScale;
        return new UIRect(min.X, min.Y, r.Width * k, r.Height * k);
    }

    private void Rect(string? name, UIRect reference, EngineColor color)
    {
        var r = ToScreen(reference);
        if (r.Width <= 0 || r.Height <= 0) return;
        if (name != null) _drawn.Add((name, r));
        _pieces.Add(new Piece(r, color, false, null));
        Quad(TextureRequest.White, r, new UIRect(0, 0, 1, 1), color);
    }

    private void Disc(Vector2 centre, float radius, EngineColor color, string? name = null)
    {
        var r = ToScreen(new UIRect(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius));
        if (r.Width < 1) return;
        if (name != null) _drawn.Add((name, r));
        _pieces.Add(new Piece(r, color, true, null));
        var side = Math.Clamp(UIDrawBuilder.FontBucket(r.Width), 8, 512);
        Quad(new TextureRequest(TextureKind.Disc, "", side, side), r, new UIRect(0, 0, 1, 1), color);
    }

    private void Label(string? name, string text, UIRect reference, float size, bool bold, EngineColor color, TextAlign align)
    {
        var box = ToScreen(reference);
        var pixels = size * _screen.ReferenceScale;
        if (pixels < 1f || box.Width < 1f) return;
        var bucket = UIDrawBuilder.FontBucket(pixels);
        var scale = pixels / bucket;
        var block = new TextBlock(text, bucket, bold, Math.Max(1, (int)(box.Width / scale)), 1f, align, FontFace.Sans);
        var layout = _text.Layout(block);
        var w = layout.Width * scale;
        var h = layout.Height * scale;
        var x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.XMax - w,
            _ => box.X + (box.Width - w) / 2f,
        };
        var y = box.Y + (box.Height - h) / 2f;
        if (name != null) _drawn.Add((name, new UIRect(x, y, w, h)));
        _pieces.Add(new Piece(new UIRect(x, y, w, h), color, false, text));
        var pad = layout.Pad * scale;
        var quad = new UIRect(x - pad, y - pad, layout.TextureWidth * scale, layout.TextureHeight * scale);
        Quad(new TextureRequest(TextureKind.Text, "", layout.TextureWidth, layout.TextureHeight, Text: block), quad, new UIRect(0, 0, 1, 1), color);
    }

    private void Quad(TextureRequest texture, UIRect r, UIRect uv, EngineColor color)
    {
        var a = new DrawVertex(new Vector2(r.X, r.Y), new Vector2(uv.X, uv.Y), color);
        var b = new DrawVertex(new Vector2(r.XMax, r.Y), new Vector2(uv.XMax, uv.Y), color);
        var c = new DrawVertex(new Vector2(r.XMax, r.YMax), new Vector2(uv.XMax, uv.YMax), color);
        var d = new DrawVertex(new Vector2(r.X, r.YMax), new Vector2(uv.X, uv.YMax), color);
        // A new batch starts when the texture changes. A banner's two rectangles and its fifteen
        // bottle pieces share the white texture, so they make one batch of 102 vertices before the
        // headline starts another.
        if (_batches.Count == 0 || _batches[^1].Texture != texture) _batches.Add(new DrawBatch(texture, _vertices.Count, 0));
        // Two triangles sharing the diagonal from a to c. There is no index list, so those two
        // corners are stored twice.
        _vertices.AddRange([a, b, c, a, c, d]);
        var last = _batches[^1];
        _batches[^1] = last with { Count = last.Count + 6 };
    }
}
