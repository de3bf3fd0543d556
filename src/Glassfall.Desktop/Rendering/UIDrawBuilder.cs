using System.Globalization;
using System.Numerics;
using System.Reflection;
using Glassfall.Desktop.Art;
using Glassfall.Desktop.Text;
using Glassfall.Engine;
using Glassfall.Engine.UI;
using EngineColor = Glassfall.Engine.Rendering.Color;
using UIText = Glassfall.Engine.UI.Text;

namespace Glassfall.Desktop.Rendering;

/// <summary>
/// Where a UI item landed on the window: its rectangle and, for a text, the rectangle of its block and the size in
/// window pixels it was drawn at (smaller than the item's own when it was shrunk to fit). <see cref="Lit"/> says the
/// image was lit up as the button under the mouse, <see cref="Focused"/> that the focus ring was drawn round it.
/// </summary>
public readonly record struct DrawnUIItem(UIDrawItem Item, UIRect Drawn, float? FontPixels = null, bool Lit = false, bool Focused = false);

/// <summary>
/// Turns the engine's UI draw list into textured triangles in window pixels, in the list's order (back to front),
/// to be drawn after the world and clipped to the letterbox. Images are art keys drawn at their size on screen
/// (a missing sprite is a flat rectangle of the colour); a radial fill is a fan of the shown part; texts are
/// shaped, wrapped to their rectangle's width, rasterised in white and tinted by their colour; a best-fit text
/// that would overflow its rectangle is drawn smaller until it fits. The button under the mouse is lit up: its art is
/// drawn a second time, added onto itself (see <see cref="HoverLight"/>). The focused button has its ring over it.
/// </summary>
public sealed partial class UIDrawBuilder
{
    private static readonly Dictionary<Type, bool> Bends = new();

    private readonly TextRenderer _text;
    private readonly List<DrawVertex> _vertices = new();
    private readonly List<DrawBatch> _batches = new();
    private readonly List<DrawnUIItem> _drawn = new();

    public UIDrawBuilder(TextRenderer text) => _text = text;

    /// <summary>How much of a hovered button's own colour is added onto it.</summary>
    public const float HoverLight = 0.3f;

    private readonly PointerKind _pointer = new();
    private Graphic? _lit;
    private UIRect? _window;

    public IReadOnlyList<DrawVertex> Vertices => _vertices;

    public IReadOnlyList<DrawBatch> Batches => _batches;

    /// <summary>What was drawn in the last build, in order.</summary>
    public IReadOnlyList<DrawnUIItem> Drawn => _drawn;

    public void Build(GameEngine engine)
    {
        _pointer.Track(engine.Input);
        _lit = _pointer.IsMouse ? LitGraphic(engine) : null;
        // The grid's other pages lie beside the window: they are laid out and described, but neither painted nor drawn.
        Build(engine.UI.BuildDrawList(), engine.Language.Culture, _lit, new UIRect(0, 0, engine.Screen.Width, engine.Screen.Height));
    }

    public void Build(UIDrawList list, CultureInfo culture) => Build(list, culture, null, null);

    /// <summary>
    /// The art of the button the mouse is over, when it can be pressed: the engine's tint can only darken, so a
    /// light is what shows the button answers. Not while a press or a drag is under way (the press has its own
    /// tint, and a page dragged across the pointer must not flicker).
    /// </summary>
    public static Graphic? LitGraphic(GameEngine engine)
    {
        if (engine.Input.PointerHeld || engine.UI.IsDragging || engine.UI.Hovered is not { } hovered) return null;
        for (var t = hovered.Transform; t != null; t = t.Parent)
        {
            var button = t.GameObject.GetComponents<Button>().FirstOrDefault(b => b.Enabled);
            if (button != null) return button.IsInteractable() && button.Transition == ButtonTransition.ColorTint ? button.TargetGraphic : null;
            if (t.GameObject.GetComponent<Canvas>() != null && t.Parent == null) break;
        }
        return null;
    }

    private void Build(UIDrawList list, CultureInfo culture, Graphic? lit, UIRect? window)
    {
        _lit = lit;
        _window = window;
        _vertices.Clear();
        _batches.Clear();
        _drawn.Clear();
        Gifs.BeginBuild();
        var ring = list.Focus;
        if (ring is { DrawAfter: 0 } first) AddFocusRing(first);
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            switch (item.Kind)
            {
                case UIDrawKind.Image:
                    AddImage(item);
                    break;
                case UIDrawKind.Text:
                    AddText(item, culture);
                    break;
            }
            if (ring is { } r && r.DrawAfter == i + 1) AddFocusRing(r);
        }
    }

    /// <summary>
    /// The pixel size a text is rasterised at: whole pixels up to 48, then steps of a sixteenth of the power of two
    /// below, so a text that grows in a tween is redrawn only now and then.
    /// </summary>
    public static int FontBucket(float pixels)
    {
        var p = Math.Max(1, (int)MathF.Round(pixels));
        if (p <= 48) return p;
        var step = 1 << ((int)Math.Floor(Math.Log2(p)) - 4);
        return (int)MathF.Round(p / (float)step) * step;
    }

    public static TextAlign Horizontal(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => TextAlign.Left,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => TextAlign.Right,
        _ => TextAlign.Center,
    };

    /// <summary>0 for the top, 0.5 for the middle, 1 for the bottom.</summary>
    public static float Vertical(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
        _ => 1f,
    };

    private void AddImage(UIDrawItem item)
    {
        if (AddGifImage(item)) return;
        var rect = item.ScreenRect;
        if (item.Sprite is { } key && item.PreserveAspect && ArtBook.Aspect(key) is { } aspect) rect = Fit(rect, aspect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var lit = _lit != null && item.Graphic == _lit && item.Sprite != null && !(item.ImageType == ImageType.Filled && item.FillAmount < 1f);
        _drawn.Add(new DrawnUIItem(item, rect, Lit: lit));
        if (OffWindow(rect)) return;
        TextureRequest texture;
        if (item.Sprite is { } sprite)
        {
            var (tw, th) = TextureSizes.ForArt(rect.Width, rect.Height);
            texture = new TextureRequest(TextureKind.Art, sprite, Math.Min(tw, TextureSizes.MaxSide), Math.Min(th, TextureSizes.MaxSide));
        }
        else
        {
            texture = TextureRequest.White;
        }

        var color = item.Color;
        if (item.ImageType == ImageType.Filled && item.FillAmount < 1f)
        {
            var fan = Image.RadialFillPolygon(rect, item.FillAmount);
            Vector2 Uv(Vector2 p) => (p - rect.Min) / rect.Size;
            for (var i = 1; i + 1 < fan.Length; i++)
            {
                AddTriangle(texture,
                    new DrawVertex(fan[0], Uv(fan[0]), color),
                    new DrawVertex(fan[i], Uv(fan[i]), color),
                    new DrawVertex(fan[i + 1], Uv(fan[i + 1]), color));
            }
            return;
        }
        AddQuad(texture, rect, new UIRect(0, 0, 1, 1), color);
        // The light: the same art again at a share of its colour, added, so it brightens only where the art is.
        if (lit) AddQuad(texture, rect, new UIRect(0, 0, 1, 1), new EngineColor(1f, 1f, 1f, HoverLight * color.A), additive: true);
    }

    /// <summary>Wholly outside the window (a text's bent glyphs stay within its own rectangle's reach).</summary>
    private bool OffWindow(UIRect r) =>
        _window is { } w && (r.XMax < w.X - 1 || r.X > w.XMax + 1 || r.YMax < w.Y - 1 || r.Y > w.YMax + 1);

    /// <summary>The largest rectangle of the art's proportions centred in <paramref name="rect"/>.</summary>
    public static UIRect Fit(UIRect rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return rect with { X = rect.X + (rect.Width - w) / 2f, Width = w };
        }
        var h = rect.Width / aspect;
        return rect with { Y = rect.Y + (rect.Height - h) / 2f, Height = h };
    }

    /// <summary>The block a text item is rasterised from, at the item's own size.</summary>
    public static TextBlock? BlockOf(UIDrawItem item, CultureInfo culture, out float scale) =>
        BlockAt(item, culture, item.PixelFontSize, out scale);

    /// <summary>The block of a text item drawn at <paramref name="pixels"/> window pixels.</summary>
    private static TextBlock? BlockAt(UIDrawItem item, CultureInfo culture, float pixels, out float scale)
    {
        scale = 1f;
        var text = item.Text;
        if (string.IsNullOrEmpty(text) || pixels < 0.5f || string.IsNullOrWhiteSpace(text)) return null;
        var size = FontBucket(pixels);
        scale = pixels / size;
        // The wrap width in the rasterised pixels, so a text that scales keeps its line breaks.
        var wrap = Math.Max(1, (int)MathF.Floor(item.ScreenRect.Width / scale + 0.01f));
        return new TextBlock(text, size, item.Bold, wrap, item.LineSpacing, Horizontal(item.Alignment), Scripts.CjkFaceFor(text, culture));
    }

    /// <summary>
    /// The block a text item is drawn from: its own size, or for a best-fit text that does not fit its rectangle
    /// (a line wider, or the lines taller, than the rectangle) the largest whole pixel size that does, though never
    /// below its minimum. A text that fits at no size is drawn at the minimum.
    /// </summary>
    public TextBlock? FittedBlockOf(UIDrawItem item, CultureInfo culture, out float scale)
    {
        var block = BlockOf(item, culture, out scale);
        if (block == null || !item.BestFit || Fits(block, scale, item.ScreenRect)) return block;
        var max = item.PixelFontSize;
        var min = Math.Clamp(item.MinFontSize * item.Scale.Y, 1f, max);
        var lo = (int)MathF.Ceiling(min);
        var hi = (int)MathF.Ceiling(max) - 1;
        TextBlock? best = null;
        var bestScale = 1f;
        // Binary search over whole pixels: a few layouts, each kept by the renderer for the next frame.
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var candidate = BlockAt(item, culture, mid, out var s);
            if (candidate != null && Fits(candidate, s, item.ScreenRect))
            {
                best = candidate;
                bestScale = s;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        if (best != null)
        {
            scale = bestScale;
            return best;
        }
        return BlockAt(item, culture, min, out scale);
    }

    private bool Fits(TextBlock block, float scale, UIRect rect)
    {
        var layout = _text.Layout(block);
        return layout.Width * scale <= rect.Width + 0.5f && layout.Height * scale <= rect.Height + 0.5f;
    }

    private void AddText(UIDrawItem item, CultureInfo culture)
    {
        if (FittedBlockOf(item, culture, out var scale) is not { } block) return;
        var layout = _text.Layout(block);
        var rect = item.ScreenRect;
        var w = layout.Width * scale;
        var h = layout.Height * scale;
        var x = Horizontal(item.Alignment) switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Center => rect.X + (rect.Width - w) / 2f,
            _ => rect.XMax - w,
        };
        var y = rect.Y + (rect.Height - h) * Vertical(item.Alignment);
        // Whole pixels at the size the text was rasterised for, so glyphs land on texels and stay sharp.
        if (MathF.Abs(scale - 1f) < 1e-3f)
        {
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        _drawn.Add(new DrawnUIItem(item, new UIRect(x, y, w, h), block.PixelSize * scale));
        if (OffWindow(new UIRect(x, y, w, h))) return;
        var texture = new TextureRequest(TextureKind.Text, "", layout.TextureWidth, layout.TextureHeight, Text: block);
        var pad = layout.Pad * scale;
        var quad = new UIRect(x - pad, y - pad, layout.TextureWidth * scale, layout.TextureHeight * scale);
        if (BendsGlyphs(item.Graphic)) AddBentText((UIText)item.Graphic, item, layout, texture, quad, scale);
        else AddQuad(texture, quad, new UIRect(0, 0, 1, 1), item.Color);
    }

    /// <summary>A text whose type moves its glyphs is drawn glyph by glyph, so it can.</summary>
    private static bool BendsGlyphs(Graphic graphic)
    {
        if (graphic is not UIText) return false;
        var type = graphic.GetType();
        if (type == typeof(UIText)) return false;
        lock (Bends)
        {
            if (!Bends.TryGetValue(type, out var bends))
            {
                var method = type.GetMethod(nameof(UIText.ModifyVertices), BindingFlags.Public | BindingFlags.Instance, [typeof(Span<Vector2>)]);
                bends = method != null && method.DeclaringType != typeof(UIText);
                Bends[type] = bends;
            }
            return bends;
        }
    }

    /// <summary>
    /// Cuts the text's texture into one slice per glyph (per cluster, so joined Arabic stays whole where it must):
    /// columns between pen positions, rows halfway between lines. The slices tile the texture, so an unbent text
    /// looks exactly like the whole quad. Their corners go to the text in its own units, each glyph's four as upper
    /// left, upper right, lower right, lower left, and come back moved.
    /// </summary>
    private void AddBentText(UIText text, UIDrawItem item, TextLayout layout, TextureRequest texture, UIRect quad, float scale)
    {
        var slices = GlyphSlices(layout);
        if (slices.Count == 0) return;
        var corners = new Vector2[slices.Count * 4];
        var pivot = item.GameObject.GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f);
        var rect = item.ScreenRect;
        var pivotPx = new Vector2(rect.X + pivot.X * rect.Width, rect.YMax - pivot.Y * rect.Height);
        var units = new Vector2(item.Scale.X == 0 ? 1 : item.Scale.X, item.Scale.Y == 0 ? 1 : item.Scale.Y);
        Vector2 ToOwn(Vector2 px) => new((px.X - pivotPx.X) / units.X, (pivotPx.Y - px.Y) / units.Y);
        Vector2 ToScreen(Vector2 own) => new(pivotPx.X + own.X * units.X, pivotPx.Y - own.Y * units.Y);
        for (var i = 0; i < slices.Count; i++)
        {
            var s = slices[i];
            float x0 = quad.X + s.X * scale, x1 = quad.X + s.XMax * scale, y0 = quad.Y + s.Y * scale, y1 = quad.Y + s.YMax * scale;
            corners[i * 4] = ToOwn(new Vector2(x0, y0));
            corners[i * 4 + 1] = ToOwn(new Vector2(x1, y0));
            corners[i * 4 + 2] = ToOwn(new Vector2(x1, y1));
            corners[i * 4 + 3] = ToOwn(new Vector2(x0, y1));
        }
        text.ModifyVertices(corners);
        var tw = (float)layout.TextureWidth;
        var th = (float)layout.TextureHeight;
        for (var i = 0; i < slices.Count; i++)
        {
            var s = slices[i];
            var uv = new UIRect(s.X / tw, s.Y / th, s.Width / tw, s.Height / th);
            AddQuad(texture,
                new DrawVertex(ToScreen(corners[i * 4]), new Vector2(uv.X, uv.Y), item.Color),
                new DrawVertex(ToScreen(corners[i * 4 + 1]), new Vector2(uv.XMax, uv.Y), item.Color),
                new DrawVertex(ToScreen(corners[i * 4 + 2]), new Vector2(uv.XMax, uv.YMax), item.Color),
                new DrawVertex(ToScreen(corners[i * 4 + 3]), new Vector2(uv.X, uv.YMax), item.Color));
        }
    }

    /// <summary>The glyph slices of a layout in texture pixels (y down), line by line, left to right.</summary>
    public static List<UIRect> GlyphSlices(TextLayout layout)
    {
        var slices = new List<UIRect>();
        var pad = layout.Pad;
        var lines = layout.Lines;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var top = li == 0 ? 0f : pad + (lines[li - 1].Baseline + layout.Descent + line.Baseline - layout.Ascent) / 2f;
            var bottom = li == lines.Count - 1
                ? layout.TextureHeight
                : pad + (line.Baseline + layout.Descent + lines[li + 1].Baseline - layout.Ascent) / 2f;
            var edges = new List<float>();
            foreach (var run in line.Shaped.Runs)
            {
                for (var g = 0; g < run.Glyphs.Length; g++)
                {
                    if (g > 0 && run.Clusters[g] == run.Clusters[g - 1]) continue;
                    edges.Add(pad + line.X + run.X + run.Positions[g].X);
                }
            }
            if (edges.Count == 0) continue;
            edges.Sort();
            // The outer slices reach the texture's edges, so ink that overhangs the first and last glyph is kept.
            edges[0] = 0f;
            edges.Add(layout.TextureWidth);
            for (var e = 0; e + 1 < edges.Count; e++)
            {
                if (edges[e + 1] - edges[e] < 1e-3f) continue;
                slices.Add(new UIRect(edges[e], top, edges[e + 1] - edges[e], bottom - top));
            }
        }
        return slices;
    }

    private void AddQuad(TextureRequest texture, UIRect rect, UIRect uv, EngineColor color, bool additive = false) =>
        AddQuad(texture,
            new DrawVertex(new Vector2(rect.X, rect.Y), new Vector2(uv.X, uv.Y), color),
            new DrawVertex(new Vector2(rect.XMax, rect.Y), new Vector2(uv.XMax, uv.Y), color),
            new DrawVertex(new Vector2(rect.XMax, rect.YMax), new Vector2(uv.XMax, uv.YMax), color),
            new DrawVertex(new Vector2(rect.X, rect.YMax), new Vector2(uv.X, uv.YMax), color), additive);

    private void AddQuad(TextureRequest texture, DrawVertex a, DrawVertex b, DrawVertex c, DrawVertex d, bool additive = false)
    {
        AddTriangle(texture, a, b, c, additive);
        AddTriangle(texture, a, c, d, additive);
    }

    private void AddTriangle(TextureRequest texture, DrawVertex a, DrawVertex b, DrawVertex c, bool additive = false)
    {
        if (_batches.Count == 0 || _batches[^1].Texture != texture || _batches[^1].Additive != additive)
        {
            _batches.Add(new DrawBatch(texture, _vertices.Count, 0, additive));
        }
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        var last = _batches[^1];
        _batches[^1] = last with { Count = last.Count + 3 };
    }
}

/// <summary>
/// Whether the pointer is a mouse. A finger on a touch screen also moves the pointer (the system follows it with
/// the mouse), and a finger that has lifted leaves it where it was: no button stays lit under a finger. A mouse
/// that moves away from where the last finger was is a mouse again.
/// </summary>
public sealed class PointerKind
{
    private Vector2? _lastTouch;

    public bool IsMouse => _lastTouch == null;

    public void Track(Glassfall.Engine.Input.InputState input)
    {
        if (input.TouchCount > 0)
        {
            _lastTouch = input.GetTouch(input.TouchCount - 1).Position;
            return;
        }
        if (_lastTouch is { } touch && Vector2.Distance(touch, input.PointerPosition) > 2f) _lastTouch = null;
    }
}
