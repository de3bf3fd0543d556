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

/// <summary>
/// Draws a frame: black window, the camera's background in the letterbox, the scene's draw list, then the UI on
/// top, all clipped to the letterbox.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _clipped;
    private readonly TextRenderer _text = new();
    private readonly WorldDrawList _list;
    private readonly UIDrawBuilder _ui;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[1024];

    public WorldRenderer(GraphicsDevice device)
    {
        _device = device;
        _ui = new UIDrawBuilder(_text);
        _list = new WorldDrawList(_text);
        Textures = new TextureCache<Texture2D>(r => GpuTextures.Make(device, r, _text));
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _clipped = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true, MultiSampleAntiAlias = true };
    }

    public TextureCache<Texture2D> Textures { get; }

    public WorldDrawList DrawList => _list;

    public UIDrawBuilder UI => _ui;

    public void Draw(GameEngine engine)
    {
        var pp = _device.PresentationParameters;
        _device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _device.Clear(XnaColor.Black);
        _list.Build(engine);
        _ui.Build(engine);

        Textures.BeginFrame();
        var vp = _list.Viewport;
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
            // The camera's background fills the letterbox; the bars stay black.
            var bg = _list.Background with { A = 1f };
            var bgVertices = new[]
            {
                Vertex(new DrawVertex(new(vp.X, vp.Y), new(0.5f, 0.5f), bg)),
                Vertex(new DrawVertex(new(vp.X + vp.Width, vp.Y), new(0.5f, 0.5f), bg)),
                Vertex(new DrawVertex(new(vp.X + vp.Width, vp.Y + vp.Height), new(0.5f, 0.5f), bg)),
                Vertex(new DrawVertex(new(vp.X, vp.Y), new(0.5f, 0.5f), bg)),
                Vertex(new DrawVertex(new(vp.X + vp.Width, vp.Y + vp.Height), new(0.5f, 0.5f), bg)),
                Vertex(new DrawVertex(new(vp.X, vp.Y + vp.Height), new(0.5f, 0.5f), bg)),
            };
            DrawTriangles(Textures.Get(TextureRequest.White), bgVertices, 0, 6);
            DrawBatches(_list.Vertices, _list.Batches);
        }
        // The UI is drawn over the world, in its own order, with or without a camera.
        DrawBatches(_ui.Vertices, _ui.Batches);
        Textures.EndFrame();
    }

    private void DrawBatches(IReadOnlyList<DrawVertex> source, IReadOnlyList<DrawBatch> batches)
    {
        if (_vertices.Length < source.Count) _vertices = new VertexPositionColorTexture[Math.Max(source.Count, _vertices.Length * 2)];
        for (var i = 0; i < source.Count; i++) _vertices[i] = Vertex(source[i]);
        foreach (var batch in batches)
        {
            DrawTriangles(Textures.Get(batch.Texture), _vertices, batch.First, batch.Count);
        }
    }

    private void DrawTriangles(Texture2D texture, VertexPositionColorTexture[] vertices, int first, int count)
    {
        if (count < 3) return;
        _effect.Texture = texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, first, count / 3);
        }
    }

    private static VertexPositionColorTexture Vertex(DrawVertex v) =>
        new(new XnaVector3(v.Position.X, v.Position.Y, 0), Premultiplied(v.Color), new XnaVector2(v.Uv.X, v.Uv.Y));

    internal static XnaColor Premultiplied(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        Textures.Dispose();
        _text.Dispose();
        _effect.Dispose();
        _clipped.Dispose();
    }
}
