using Glassfall.Desktop.Text;
using Glassfall.Engine;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;
using EngineColor = Glassfall.Engine.Rendering.Color;

namespace Glassfall.Desktop.Rendering;

/// <summary>A frame as drawn: its pixels row by row from the top, and its size.</summary>
public sealed record FramePixels(XnaColor[] Pixels, int Width, int Height);

/// <summary>
/// Draws a frame: black window, the camera's background in the letterbox, the scene's draw list, then the UI on
/// top, all clipped to the letterbox. The backdrop (the camera's background and the Background layer as far as it
/// stands still) is painted once into a texture of the letterbox's size and copied in with one opaque quad while
/// it stays the same (see <see cref="BackdropCache"/>): a software rasteriser then fills the screen once for the
/// backdrop instead of once per layer.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _clipped;
    private readonly TextRenderer _text = new();
    private readonly WorldDrawList _list;
    private readonly UIDrawBuilder _ui;
    private readonly Ads.AdOverlayDrawBuilder _ads;
    private readonly BackdropCache _backdrop = new();
    private RenderTarget2D? _backdropTexture;
    // Where the frame is drawn: null for the window's back buffer, or the picture a screenshot reads.
    private RenderTarget2D? _target;
    private RenderTarget2D? _picture;
    private readonly GifFrameTextures _gifs;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[1024];

    public WorldRenderer(GraphicsDevice device)
    {
        _device = device;
        _ui = new UIDrawBuilder(_text);
        _ads = new Ads.AdOverlayDrawBuilder(_text);
        _list = new WorldDrawList(_text);
        Textures = new TextureCache<Texture2D>(r => GpuTextures.Make(device, r, _text), GpuTextures.Background(device));
        // Needs the UI builder's Gifs, so _ui has to be built first.
        _gifs = new GifFrameTextures(device, _ui.Gifs);
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        // Culling is off because a negative scale on a sprite or text mirrors its quad and
        // reverses the winding. The scissor test is what clips drawing to the letterbox.
        _clipped = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true, MultiSampleAntiAlias = true };
    }

    public TextureCache<Texture2D> Textures { get; }

    public WorldDrawList DrawList => _list;

    public UIDrawBuilder UI => _ui;

    public Ads.AdOverlayDrawBuilder Adverts => _ads;

    /// <summary>What the backdrop did in the last frame drawn.</summary>
    public BackdropPlan LastBackdrop { get; private set; }

    /// <summary>
    /// Says what the next frame shows: the world, the UI and the adverts over them, as draw lists. Nothing is drawn
    /// yet, so the host can compare the lists with the last frame drawn and leave an unchanged picture alone.
    /// </summary>
    public void Build(GameEngine engine)
    {
        _list.Build(engine);
        _ui.Build(engine);
        _ads.Build(engine);
    }

    /// <summary>
    /// Why the frame just built must be drawn, or null when it would show what the last frame drawn showed: its lists
    /// differ from that frame's ("changed"), or that frame still showed stand-ins for art being painted or art is
    /// still being painted ("art").
    /// </summary>
    public string? WhyDraw(int backBufferWidth, int backBufferHeight) =>
        _lastDrawn.Differs(_list, _ui, _ads, backBufferWidth, backBufferHeight) ? "changed"
        : Textures.StandInsThisFrame > 0 || Textures.Pending > 0 ? "art"
        : null;

    private readonly FramePicture _lastDrawn = new();

    /// <summary>
    /// Draws the frame last built into a picture of the back buffer's size, copies that to the back buffer for the
    /// window, and returns the picture's pixels, row by row from the top. A screenshot reads this rather than the
    /// window: just after a resize the window system may not yet have grown the window's own surface to the new size.
    /// </summary>
    public FramePixels RenderPicture()
    {
        var pp = _device.PresentationParameters;
        var (width, height) = (pp.BackBufferWidth, pp.BackBufferHeight);
        if (_picture == null || _picture.Width != width || _picture.Height != height || _picture.MultiSampleCount != pp.MultiSampleCount)
        {
            _picture?.Dispose();
            _picture = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, pp.MultiSampleCount,
                RenderTargetUsage.PreserveContents);
        }
        _target = _picture;
        _device.SetRenderTarget(_picture);
        try
        {
            Render();
        }
        finally
        {
            _target = null;
            _device.SetRenderTarget(null);
        }
        var pixels = new XnaColor[width * height];
        _picture.GetData(pixels);

        _device.Viewport = new Viewport(0, 0, width, height);
        _device.ScissorRectangle = new XnaRectangle(0, 0, width, height);
        _device.BlendState = BlendState.Opaque;
        _device.SamplerStates[0] = SamplerState.PointClamp;
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        DrawTriangles(_picture, Quad(new XnaRectangle(0, 0, width, height), XnaColor.White), 0, 6);
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.BlendState = BlendState.AlphaBlend;
        return new FramePixels(pixels, width, height);
    }

    /// <summary>Draws the frame last built into the back buffer.</summary>
    public void Render()
    {
        var pp = _device.PresentationParameters;
        _device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        var vp = _list.Viewport;
        // Only the bars need the black: the letterbox is covered whole by the camera's background or the backdrop.
        // A frame without a camera, or one whose letterbox leaves bars, is cleared first.
        if (!_list.HasCamera || !Covers(vp, pp.BackBufferWidth, pp.BackBufferHeight)) _device.Clear(XnaColor.Black);

        Textures.BeginFrame();
        var left = (int)MathF.Round(vp.X);
        var top = (int)MathF.Round(vp.Y);
        _device.ScissorRectangle = new XnaRectangle(left, top, (int)MathF.Round(vp.X + vp.Width) - left, (int)MathF.Round(vp.Y + vp.Height) - top);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _clipped;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, pp.BackBufferWidth, pp.BackBufferHeight, 0, 0, 1);

        if (_list.HasCamera)
        {
            if (_vertices.Length < _list.Vertices.Count) _vertices = new VertexPositionColorTexture[Math.Max(_list.Vertices.Count, _vertices.Length * 2)];
            for (var i = 0; i < _list.Vertices.Count; i++) _vertices[i] = Vertex(_list.Vertices[i]);

            var plan = _backdrop.Plan(_list);
            var rect = new XnaRectangle(left, top, (int)MathF.Round(vp.X + vp.Width) - left, (int)MathF.Round(vp.Y + vp.Height) - top);
            if (plan.Action == BackdropAction.Repaint && rect.Width > 0 && rect.Height > 0) PaintBackdrop(rect, plan.Batches);
            else if (plan.Action == BackdropAction.Repaint) _backdrop.Clear();
            LastBackdrop = plan;

            var first = 0;
            if (_backdrop.Cached > 0 && _backdropTexture != null)
            {
                // The backdrop is opaque and covers the letterbox: copied without blending, texel for pixel.
                _device.BlendState = BlendState.Opaque;
                _device.SamplerStates[0] = SamplerState.PointClamp;
                DrawTriangles(_backdropTexture, Quad(rect, XnaColor.White), 0, 6);
                _device.SamplerStates[0] = SamplerState.LinearClamp;
                _device.BlendState = BlendState.AlphaBlend;
                first = _backdrop.Cached;
            }
            else
            {
                // The camera's background fills the letterbox; the bars stay black.
                DrawTriangles(Textures.Get(TextureRequest.White), Quad(vp, _list.Background with { A = 1f }), 0, 6);
            }
            for (var b = first; b < _list.Batches.Count; b++)
            {
                var batch = _list.Batches[b];
                DrawTriangles(Textures.Get(batch.Texture), _vertices, batch.First, batch.Count);
            }
        }
        // The UI is drawn over the world, in its own order, with or without a camera.
        DrawBatches(_ui.Vertices, _ui.Batches);
        // Adverts lie over everything the game draws.
        DrawBatches(_ads.Vertices, _ads.Batches);
        Textures.EndFrame();
        _gifs.EndFrame();
        _lastDrawn.Keep(_list, _ui, _ads, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    /// <summary>Whether the letterbox, rounded to whole pixels as it is drawn, is the whole back buffer.</summary>
    private static bool Covers((float X, float Y, float Width, float Height) vp, int width, int height) =>
        (int)MathF.Round(vp.X) <= 0 && (int)MathF.Round(vp.Y) <= 0
        && (int)MathF.Round(vp.X + vp.Width) >= width && (int)MathF.Round(vp.Y + vp.Height) >= height;

    /// <summary>Paints the background colour and the first <paramref name="batches"/> of the draw list into the backdrop texture.</summary>
    private void PaintBackdrop(XnaRectangle rect, int batches)
    {
        if (_backdropTexture == null || _backdropTexture.Width != rect.Width || _backdropTexture.Height != rect.Height)
        {
            _backdropTexture?.Dispose();
            _backdropTexture = new RenderTarget2D(_device, rect.Width, rect.Height, false, SurfaceFormat.Color, DepthFormat.None, 0,
                RenderTargetUsage.PreserveContents);
        }
        var standIns = Textures.StandInsThisFrame;
        _device.SetRenderTarget(_backdropTexture);
        _device.Clear(Premultiplied(_list.Background with { A = 1f }));
        _device.ScissorRectangle = new XnaRectangle(0, 0, rect.Width, rect.Height);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _clipped;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        // The draw list is in window pixels: the texture's top left is the letterbox's.
        var projection = _effect.Projection;
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(rect.Left, rect.Right, rect.Bottom, rect.Top, 0, 1);
        for (var b = 0; b < batches; b++)
        {
            var batch = _list.Batches[b];
            DrawTriangles(Textures.Get(batch.Texture), _vertices, batch.First, batch.Count);
        }
        _device.SetRenderTarget(_target);
        var pp = _device.PresentationParameters;
        _device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _device.ScissorRectangle = rect;
        _device.RasterizerState = _clipped;
        _effect.Projection = projection;
        _backdrop.Painted(_list, batches, Textures.StandInsThisFrame == standIns);
    }

    /// <summary>
    /// Two triangles sharing the diagonal from top left to bottom right, with the texture stretched
    /// once over the rectangle.
    /// </summary>
    private static VertexPositionColorTexture[] Quad(XnaRectangle r, XnaColor color) =>
    [
        new(new XnaVector3(r.Left, r.Top, 0), color, new XnaVector2(0, 0)),
        new(new XnaVector3(r.Right, r.Top, 0), color, new XnaVector2(1, 0)),
        new(new XnaVector3(r.Right, r.Bottom, 0), color, new XnaVector2(1, 1)),
        new(new XnaVector3(r.Left, r.Top, 0), color, new XnaVector2(0, 0)),
        new(new XnaVector3(r.Right, r.Bottom, 0), color, new XnaVector2(1, 1)),
        new(new XnaVector3(r.Left, r.Bottom, 0), color, new XnaVector2(0, 1)),
    ];

    /// <summary>
    /// Each corner samples the middle of the texture, so a white one gives a flat fill. The edges
    /// stay unrounded and the scissor trims them.
    /// </summary>
    private static VertexPositionColorTexture[] Quad((float X, float Y, float Width, float Height) r, EngineColor color)
    {
        var c = Premultiplied(color);
        var centre = new XnaVector2(0.5f, 0.5f);
        return
        [
            new(new XnaVector3(r.X, r.Y, 0), c, centre),
            new(new XnaVector3(r.X + r.Width, r.Y, 0), c, centre),
            new(new XnaVector3(r.X + r.Width, r.Y + r.Height, 0), c, centre),
            new(new XnaVector3(r.X, r.Y, 0), c, centre),
            new(new XnaVector3(r.X + r.Width, r.Y + r.Height, 0), c, centre),
            new(new XnaVector3(r.X, r.Y + r.Height, 0), c, centre),
        ];
    }

    /// <summary>
    /// Vertices keep their index when copied, so a batch's First and Count fit both lists. The
    /// Additive and GIF cases are handled only here; the world's batches go through Draw's own
    /// loop.
    /// </summary>
    private void DrawBatches(IReadOnlyList<DrawVertex> source, IReadOnlyList<DrawBatch> batches)
    {
        if (_vertices.Length < source.Count) _vertices = new VertexPositionColorTexture[Math.Max(source.Count, _vertices.Length * 2)];
        for (var i = 0; i < source.Count; i++) _vertices[i] = Vertex(source[i]);
        foreach (var batch in batches)
        {
            // Only the scratch copy changes; the builder's vertices keep their alpha.
            if (batch.Additive)
            {
                // No alpha, so the premultiplied blend adds the colour and covers nothing.
                for (var i = batch.First; i < batch.First + batch.Count; i++) _vertices[i].Color = _vertices[i].Color with { A = 0 };
            }
            if (batch.Texture.Kind == TextureKind.Gif)
            {
                // GIF frames keep their pixels sharp.
                _device.SamplerStates[0] = SamplerState.PointClamp;
                DrawTriangles(_gifs.Get(batch.Texture), _vertices, batch.First, batch.Count);
                // Later batches expect linear sampling, so it is restored before moving on.
                _device.SamplerStates[0] = SamplerState.LinearClamp;
                continue;
            }
            DrawTriangles(Textures.Get(batch.Texture), _vertices, batch.First, batch.Count);
        }
    }

    private void DrawTriangles(Texture2D texture, VertexPositionColorTexture[] vertices, int first, int count)
    {
        // Less than one triangle draws nothing; DrawUserPrimitives does not accept a primitive
        // count of zero.
        if (count < 3) return;
        _effect.Texture = texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            // Apply sends the effect's parameters to the device, so the texture must be set before
            // it.
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, first, count / 3);
        }
    }

    private static VertexPositionColorTexture Vertex(DrawVertex v) =>
        new(new XnaVector3(v.Position.X, v.Position.Y, 0), Premultiplied(v.Color), new XnaVector2(v.Uv.X, v.Uv.Y));

    /// <summary>
    /// AlphaBlend expects colour already multiplied by alpha: (1, 0.5, 0) at alpha 0.5 becomes
    /// (0.5, 0.25, 0, 0.5). Clamping first keeps each channel from exceeding alpha.
    /// </summary>
    internal static XnaColor Premultiplied(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        Textures.Dispose();
        _gifs.Dispose();
        _backdropTexture?.Dispose();
        _picture?.Dispose();
        _text.Dispose();
        _effect.Dispose();
        _clipped.Dispose();
    }
}
