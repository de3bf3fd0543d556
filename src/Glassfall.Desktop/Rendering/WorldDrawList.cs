using System.Globalization;
using System.Numerics;
using Glassfall.Desktop.Art;
using Glassfall.Desktop.Text;
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Scenery;
using EngineColor = Glassfall.Engine.Rendering.Color;

namespace Glassfall.Desktop.Rendering;

/// <summary>
/// Turns the scene's sprites, lines, trails and world texts into textured triangles in window pixels, back to
/// front: by sorting layer, then sorting order, then object creation order. A world text is shaped and
/// rasterised like a UI text, at the pixel size its font has on screen, and turned with its object. Everything goes through the main
/// camera's own world-to-screen conversion, so what is drawn agrees with what the game computes
/// (pointer hits, screenshots' sidecars).
/// </summary>
public sealed partial class WorldDrawList
{
    private readonly TextRenderer _text;
    private readonly List<DrawnWorldText> _texts = new();
    private readonly List<DrawVertex> _vertices = new();
    private readonly List<DrawBatch> _batches = new();
    private readonly List<(int Layer, int Order, long Id, int Index, Renderer Renderer)> _sorted = new();
    private readonly List<Vector2> _points = new();
    private readonly List<float> _widths = new();
    private readonly List<EngineColor> _colors = new();
    private bool _split;

    public WorldDrawList()
        : this(new TextRenderer())
    {
    }

    /// <param name="text">Shapes and lays out the world texts (the host shares its own with the UI).</param>
    public WorldDrawList(TextRenderer text) => _text = text;

    public IReadOnlyList<DrawVertex> Vertices => _vertices;

    /// <summary>The world texts of the last build, in drawing order, with where they landed.</summary>
    public IReadOnlyList<DrawnWorldText> Texts => _texts;

    public IReadOnlyList<DrawBatch> Batches => _batches;

    /// <summary>The letterboxed area in window pixels (left, top, width, height); drawing is clipped to it.</summary>
    public (float X, float Y, float Width, float Height) Viewport { get; private set; }

    public EngineColor Background { get; private set; } = EngineColor.Black;

    /// <summary>The look the scenery was drawn in by the last build: the camera's <see cref="LevelLook"/>, forest without one.</summary>
    public Look Look { get; private set; }

    /// <summary>A developer's choice of look that wins over the scene's (to see a level on every backdrop).</summary>
    public Look? LookOverride { get; set; }

    /// <summary>
    /// How many leading batches draw the Background layer (sky, far hills, clouds, far props). No batch holds both
    /// background and later drawing, so the host can paint these into one texture while they stand still.
    /// </summary>
    public int BackdropBatches { get; private set; }

    /// <summary>False when the scene has no main camera: only the black window is drawn.</summary>
    public bool HasCamera { get; private set; }

    public void Build(GameEngine engine)
    {
        _vertices.Clear();
        _batches.Clear();
        _texts.Clear();
        BackdropBatches = 0;
        _split = false;
        Viewport = engine.Screen.Viewport;
        var camera = engine.MainCamera;
        HasCamera = camera != null;
        if (camera == null) return;
        Background = camera.BackgroundColor;
        Look = LookOverride ?? camera.GameObject.GetComponent<LevelLook>()?.look ?? Look.Forest;

        _sorted.Clear();
        foreach (var go in engine.Scenes.ActiveObjects())
        {
            var index = 0;
            foreach (var c in go.Components)
            {
                if (c is Renderer { IsDrawn: true } r)
                {
                    _sorted.Add((SortingLayers.IndexOf(r.SortingLayerName), r.SortingOrder, go.Id, index, r));
                }
                index++;
            }
        }
        _sorted.Sort((a, b) =>
        {
            var d = a.Layer.CompareTo(b.Layer);
            if (d == 0) d = a.Order.CompareTo(b.Order);
            if (d == 0) d = a.Id.CompareTo(b.Id);
            return d != 0 ? d : a.Index.CompareTo(b.Index);
        });

        var pixelsPerUnit = Viewport.Height / (2f * camera.OrthographicSize);
        var now = engine.Clock.FrameTime;
        var background = SortingLayers.IndexOf("Background");
        var inBackdrop = true;
        foreach (var entry in _sorted)
        {
            if (inBackdrop && entry.Layer != background)
            {
                inBackdrop = false;
                BackdropBatches = _batches.Count;
                _split = true;
            }
            switch (entry.Renderer)
            {
                case SpriteRenderer s:
                    AddSprite(camera, s, pixelsPerUnit);
                    break;
                case TrailRenderer t:
                    AddTrail(camera, t, pixelsPerUnit, now);
                    break;
                case LineRenderer l:
                    AddLine(camera, l, pixelsPerUnit);
                    break;
                case TextMesh text:
                    AddText(camera, text, pixelsPerUnit, engine.Language.Culture);
                    break;
                case Engine.Effects.ShardBurst glass:
                    AddGlass(camera, glass, pixelsPerUnit);
                    break;
            }
        }
        if (inBackdrop) BackdropBatches = _batches.Count;
    }

    private void AddSprite(Camera camera, SpriteRenderer s, float pixelsPerUnit)
    {
        if (s.Sprite == null) return;
        var t = s.Transform;
        var scale = t.LossyScale;
        var size = s.Size * new Vector2(scale.X, scale.Y);
        if (size.X == 0 || size.Y == 0 || s.Color.A <= 0) return;
        var (tw, th) = TextureSizes.ForArt(size.X * pixelsPerUnit, size.Y * pixelsPerUnit);

        var centre = t.Position;
        var rad = t.Rotation * MathF.PI / 180f;
        var cos = MathF.Cos(rad);
        var sin = MathF.Sin(rad);
        var hx = size.X / 2f;
        var hy = size.Y / 2f;
        // A point of the art (u, v from its top left, 0 to 1) on the screen. World y runs up, art v down;
        // a flipped sprite reads its art from the right.
        Vector2 At(float u, float v)
        {
            var x = s.FlipX ? hx - 2f * hx * u : -hx + 2f * hx * u;
            var y = hy - 2f * hy * v;
            var world = new Vector3(centre.X + x * cos - y * sin, centre.Y + x * sin + y * cos, centre.Z);
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        var key = ArtBook.KeyFor(Look, s.Sprite.Key);
        if (PaddedArt(key, tw, th) is { } padded)
        {
            // Art in one texture is painted with a clear border of a few texels and drawn that much larger, so the
            // quad's own edge falls on clear texels and the art's smoothed outline shows at any angle.
            const int pad = ArtPad;
            float pu = pad / (float)tw, pv = pad / (float)th;
            AddQuad(padded,
                new DrawVertex(At(-pu, -pv), new Vector2(0, 0), s.Color),
                new DrawVertex(At(1 + pu, -pv), new Vector2(1, 0), s.Color),
                new DrawVertex(At(1 + pu, 1 + pv), new Vector2(1, 1), s.Color),
                new DrawVertex(At(-pu, 1 + pv), new Vector2(0, 1), s.Color));
            return;
        }
        var partsX = TextureSizes.Parts(tw);
        var partsY = TextureSizes.Parts(th);
        for (var py = 0; py < partsY; py++)
        {
            var y0 = th * py / partsY;
            var y1 = th * (py + 1) / partsY;
            for (var px = 0; px < partsX; px++)
            {
                var x0 = tw * px / partsX;
                var x1 = tw * (px + 1) / partsX;
                var request = new TextureRequest(TextureKind.Art, key, tw, th, x0, y0, x1 - x0, y1 - y0);
                float u0 = x0 / (float)tw, u1 = x1 / (float)tw, v0 = y0 / (float)th, v1 = y1 / (float)th;
                AddQuad(request,
                    new DrawVertex(At(u0, v0), new Vector2(0, 0), s.Color),
                    new DrawVertex(At(u1, v0), new Vector2(1, 0), s.Color),
                    new DrawVertex(At(u1, v1), new Vector2(1, 1), s.Color),
                    new DrawVertex(At(u0, v1), new Vector2(0, 1), s.Color));
            }
        }
    }

    private void AddText(Camera camera, TextMesh m, float pixelsPerUnit, CultureInfo culture)
    {
        if (string.IsNullOrWhiteSpace(m.Text) || m.Color.A <= 0) return;
        var t = m.Transform;
        var scale = t.LossyScale;
        var pixels = m.CharacterSize * Math.Abs(scale.Y) * pixelsPerUnit;
        // Too small to read, or larger than any texture could hold a line of.
        if (pixels < 1f || pixels > TextureSizes.MaxSide / 4f) return;
        var size = UIDrawBuilder.FontBucket(pixels);
        var block = new TextBlock(m.Text, size, m.Bold, 0, m.LineSpacing, UIDrawBuilder.Horizontal(m.Alignment), Scripts.CjkFaceFor(m.Text, culture));
        var layout = _text.Layout(block);
        if (layout.TextureWidth > TextureSizes.MaxSide || layout.TextureHeight > TextureSizes.MaxSide) return;

        // In the block's own pixels (x right, y down from its top left), then scaled and turned about the anchor.
        var sx = pixels / size * scale.X / Math.Abs(scale.Y);
        var sy = pixels / size;
        var anchor = new Vector2(AnchorX(m.Anchor) * layout.Width, UIDrawBuilder.Vertical(m.Anchor) * layout.Height);
        var origin = camera.WorldToScreenPoint(t.Position);
        var rad = t.Rotation * MathF.PI / 180f;
        var cos = MathF.Cos(rad);
        var sin = MathF.Sin(rad);
        // Screen y runs down, so a counter-clockwise turn in the world is clockwise in these coordinates.
        Vector2 At(float x, float y)
        {
            var dx = (x - anchor.X) * sx;
            var dy = (y - anchor.Y) * sy;
            return new Vector2(origin.X + dx * cos + dy * sin, origin.Y - dx * sin + dy * cos);
        }

        var pad = layout.Pad;
        float x0 = -pad, y0 = -pad, x1 = layout.TextureWidth - pad, y1 = layout.TextureHeight - pad;
        var texture = new TextureRequest(TextureKind.Text, "", layout.TextureWidth, layout.TextureHeight, Text: block);
        AddQuad(texture,
            new DrawVertex(At(x0, y0), new Vector2(0, 0), m.Color),
            new DrawVertex(At(x1, y0), new Vector2(1, 0), m.Color),
            new DrawVertex(At(x1, y1), new Vector2(1, 1), m.Color),
            new DrawVertex(At(x0, y1), new Vector2(0, 1), m.Color));
        var corners = new[] { At(0, 0), At(layout.Width, 0), At(layout.Width, layout.Height), At(0, layout.Height) };
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        _texts.Add(new DrawnWorldText(m, min, max - min, layout.Lines.Count));
    }

    /// <summary>0 for the left, 0.5 for the centre, 1 for the right.</summary>
    private static float AnchorX(Engine.UI.TextAnchor a) => UIDrawBuilder.Horizontal(a) switch
    {
        TextAlign.Left => 0f,
        TextAlign.Center => 0.5f,
        _ => 1f,
    };

    private void AddLine(Camera camera, LineRenderer l, float pixelsPerUnit)
    {
        var positions = l.Positions;
        if (positions.Count == 0) return;
        _points.Clear();
        foreach (var p in positions)
        {
            var s = camera.WorldToScreenPoint(p);
            _points.Add(new Vector2(s.X, s.Y));
        }

        // Width and colour run from the first point to the last along the line's length.
        var total = 0f;
        for (var i = 1; i < _points.Count; i++) total += Vector2.Distance(_points[i - 1], _points[i]);
        _widths.Clear();
        _colors.Clear();
        var run = 0f;
        for (var i = 0; i < _points.Count; i++)
        {
            if (i > 0) run += Vector2.Distance(_points[i - 1], _points[i]);
            var f = total > 1e-4f ? run / total : _points.Count > 1 ? i / (float)(_points.Count - 1) : 0f;
            _widths.Add(float.Lerp(l.StartWidth, l.EndWidth, f) * pixelsPerUnit);
            _colors.Add(EngineColor.Lerp(l.StartColor, l.EndColor, f));
        }

        if (l.Material == "dots")
        {
            for (var i = 0; i < _points.Count; i++) AddDisc(_points[i], _widths[i], _colors[i]);
            return;
        }
        if (l.RoundCaps)
        {
            // Round joins: each segment on its own, a disc at every point covers the joins and the ends.
            AddSegments();
            for (var i = 0; i < _points.Count; i++) AddDisc(_points[i], _widths[i], _colors[i]);
        }
        else
        {
            AddStrip();
        }
    }

    private void AddTrail(Camera camera, TrailRenderer t, float pixelsPerUnit, float now)
    {
        var points = t.Points;
        if (points.Count == 0 || t.Time <= 0) return;
        _points.Clear();
        _widths.Clear();
        _colors.Clear();

        // Oldest first; the trail ends at the object itself, which has age zero.
        void Add(Vector3 world, float age)
        {
            var f = Math.Clamp(age / t.Time, 0f, 1f);
            var s = camera.WorldToScreenPoint(world);
            _points.Add(new Vector2(s.X, s.Y));
            _widths.Add(float.Lerp(t.StartWidth, t.EndWidth, f) * pixelsPerUnit);
            _colors.Add(EngineColor.Lerp(t.StartColor, t.EndColor, f));
        }

        foreach (var (position, time) in points) Add(position, now - time);
        if (t.Emitting && Vector3.DistanceSquared(points[^1].Position, t.Transform.Position) > 1e-8f) Add(t.Transform.Position, 0f);
        AddStrip();
    }

    private void AddSegments()
    {
        for (var i = 0; i < _points.Count - 1; i++)
        {
            var d = _points[i + 1] - _points[i];
            if (d.LengthSquared() < 1e-6f) continue;
            var normal = Vector2.Normalize(new Vector2(-d.Y, d.X));
            var a = normal * (_widths[i] / 2f + FeatherPixels);
            var b = normal * (_widths[i + 1] / 2f + FeatherPixels);
            AddQuad(Feather(Math.Max(_widths[i], _widths[i + 1])),
                new DrawVertex(_points[i] + a, new Vector2(0, 0), _colors[i]),
                new DrawVertex(_points[i + 1] + b, new Vector2(0, 1), _colors[i + 1]),
                new DrawVertex(_points[i + 1] - b, new Vector2(1, 1), _colors[i + 1]),
                new DrawVertex(_points[i] - a, new Vector2(1, 0), _colors[i]));
        }
    }

    /// <summary>A strip through <see cref="_points"/> with mitred joins (the mitre is capped at twice the width).</summary>
    private void AddStrip()
    {
        // Drop repeated points: they have no direction.
        for (var i = _points.Count - 1; i > 0; i--)
        {
            if (Vector2.DistanceSquared(_points[i], _points[i - 1]) < 1e-6f)
            {
                _points.RemoveAt(i);
                _widths.RemoveAt(i);
                _colors.RemoveAt(i);
            }
        }
        var n = _points.Count;
        if (n < 2) return;
        Span<Vector2> left = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        Span<Vector2> right = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var inDir = i > 0 ? Vector2.Normalize(_points[i] - _points[i - 1]) : Vector2.Zero;
            var outDir = i < n - 1 ? Vector2.Normalize(_points[i + 1] - _points[i]) : Vector2.Zero;
            var dir = i == 0 ? outDir : i == n - 1 ? inDir : inDir + outDir;
            if (dir.LengthSquared() < 1e-6f) dir = outDir.LengthSquared() > 0 ? outDir : inDir;
            dir = Vector2.Normalize(dir);
            var normal = new Vector2(-dir.Y, dir.X);
            var half = _widths[i] / 2f + FeatherPixels;
            if (i > 0 && i < n - 1)
            {
                var segNormal = new Vector2(-inDir.Y, inDir.X);
                var cos = Vector2.Dot(normal, segNormal);
                half /= Math.Max(cos, 0.5f);
            }
            left[i] = _points[i] + normal * half;
            right[i] = _points[i] - normal * half;
        }
        var widest = 0f;
        for (var i = 0; i < n; i++) widest = Math.Max(widest, _widths[i]);
        var texture = Feather(widest);
        for (var i = 0; i < n - 1; i++)
        {
            var v0 = i / (float)(n - 1);
            var v1 = (i + 1) / (float)(n - 1);
            AddQuad(texture,
                new DrawVertex(left[i], new Vector2(0, v0), _colors[i]),
                new DrawVertex(left[i + 1], new Vector2(0, v1), _colors[i + 1]),
                new DrawVertex(right[i + 1], new Vector2(1, v1), _colors[i + 1]),
                new DrawVertex(right[i], new Vector2(1, v0), _colors[i]));
        }
    }

    /// <summary>Clear texels round art painted in one texture, so its quad's edge is never seen.</summary>
    public const int ArtPad = 2;

    /// <summary>
    /// The request for art painted whole in one texture with its clear border, or null when it is too large for
    /// that. A sprite and the glass it breaks into ask for the same request, so they share the texture.
    /// </summary>
    private static TextureRequest? PaddedArt(string key, int tw, int th) =>
        TextureSizes.Parts(tw) == 1 && TextureSizes.Parts(th) == 1 && tw + 2 * ArtPad <= TextureSizes.MaxSide && th + 2 * ArtPad <= TextureSizes.MaxSide
            ? new TextureRequest(TextureKind.Art, key, tw, th, Pad: ArtPad)
            : null;

    /// <summary>How far a line is drawn beyond its width on each side, in window pixels, to fade its sides out.</summary>
    public const float FeatherPixels = 1f;

    /// <summary>The soft-sided bar a line of <paramref name="width"/> pixels is drawn with.</summary>
    private static TextureRequest Feather(float width) =>
        new(TextureKind.Feather, "", TextureSizes.Bucket(width + 2 * FeatherPixels), 2);

    private void AddDisc(Vector2 centre, float diameter, EngineColor color)
    {
        if (diameter <= 0 || color.A <= 0) return;
        var side = TextureSizes.Bucket(diameter);
        var r = diameter / 2f;
        AddQuad(new TextureRequest(TextureKind.Disc, "", side, side),
            new DrawVertex(centre + new Vector2(-r, -r), new Vector2(0, 0), color),
            new DrawVertex(centre + new Vector2(r, -r), new Vector2(1, 0), color),
            new DrawVertex(centre + new Vector2(r, r), new Vector2(1, 1), color),
            new DrawVertex(centre + new Vector2(-r, r), new Vector2(0, 1), color));
    }

    private void AddQuad(TextureRequest texture, DrawVertex a, DrawVertex b, DrawVertex c, DrawVertex d)
    {
        if (_batches.Count == 0 || _split || _batches[^1].Texture != texture)
        {
            _batches.Add(new DrawBatch(texture, _vertices.Count, 0));
            _split = false;
        }
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _vertices.Add(a);
        _vertices.Add(c);
        _vertices.Add(d);
        var last = _batches[^1];
        _batches[^1] = last with { Count = last.Count + 6 };
    }
}

/// <summary>Where a world text landed on the window: the box round its block of lines, in window pixels.</summary>
public readonly record struct DrawnWorldText(TextMesh Text, Vector2 TopLeft, Vector2 Size, int Lines);
