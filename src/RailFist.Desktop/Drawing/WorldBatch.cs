using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// Collects textured, coloured triangles in world space and draws them through the stock effect
/// (texture × vertex colour, with linear fog by view depth). Flat shapes (no texture) go through the
/// same effect without its texture, which a software rasteriser fills several times faster.
/// Flushes when the texture or sampler changes.
/// </summary>
public sealed class WorldBatch : IDisposable
{
    readonly GraphicsDevice device;
    readonly BasicEffect textured, flat, texturedClear, flatClear;
    readonly BasicEffect[] effects;
    VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096];
    short[] indices = new short[6144];
    int vertexCount, indexCount;
    Texture2D? texture;
    SamplerState sampler = SamplerState.LinearClamp;
    bool fogAllowed, fogOn;
    float fogStart;
    DepthStencilState depth = DepthStencilState.None, applied = DepthStencilState.None;
    BlendState blendApplied = BlendState.AlphaBlend;
    // View depth of the batch's vertices (how far along the view each lies), of the nearest solid
    // vertex drawn this frame, and the view's depth axis.
    float batchNearest = float.PositiveInfinity, batchFarthest = float.NegativeInfinity, solidNearest = float.PositiveInfinity;
    System.Numerics.Vector4 depthAxis;
    static readonly DepthStencilState writeDepth = new() { DepthBufferEnable = true, DepthBufferWriteEnable = true, DepthBufferFunction = CompareFunction.Less };
    static readonly DepthStencilState testDepth = new() { DepthBufferEnable = true, DepthBufferWriteEnable = false, DepthBufferFunction = CompareFunction.LessEqual };

    public WorldBatch(GraphicsDevice device)
    {
        this.device = device;
        textured = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        flat = new BasicEffect(device) { TextureEnabled = false, VertexColorEnabled = true, LightingEnabled = false };
        texturedClear = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        flatClear = new BasicEffect(device) { TextureEnabled = false, VertexColorEnabled = true, LightingEnabled = false };
        effects = [textured, flat, texturedClear, flatClear];
    }

    /// <summary>Draws whose every vertex lies nearer than where the fog starts go through the effects without fog (the same pixels, a cheaper shader).</summary>
    public bool SkipsClearFog { get; set; } = true;

    /// <summary>Draws that lie wholly in front of every solid shape drawn this frame skip the depth test they would always pass.</summary>
    public bool SkipsNeedlessDepthTest { get; set; } = true;


    public int DrawCalls { get; private set; }

    public void Dispose()
    {
        textured.Dispose();
        flat.Dispose();
        texturedClear.Dispose();
        flatClear.Dispose();
        screen?.Dispose();
    }

    public void Begin(System.Numerics.Matrix4x4 view, System.Numerics.Matrix4x4 projection, bool fog, XColor fogColor, float fogStart, float fogEnd)
    {
        fogAllowed = fog && fogEnd > fogStart;
        fogOn = fogAllowed;
        this.fogStart = fogStart;
        foreach (var effect in effects)
        {
            effect.World = Matrix.Identity;
            effect.View = ToXna(view);
            effect.Projection = ToXna(projection);
            // The stock effect assumes a view looking down −z; ours looks down +z, so the distances flip sign.
            effect.FogEnabled = fogOn && effect != texturedClear && effect != flatClear;
            effect.FogColor = fogColor.ToVector3();
            effect.FogStart = -fogStart;
            effect.FogEnd = -fogEnd;
        }
        // A vertex's distance along the view: what the fog and the depth buffer go by.
        depthAxis = new System.Numerics.Vector4(view.M13, view.M23, view.M33, view.M43);
        ResetBatch();
        solidNearest = float.PositiveInfinity;
        fogLineCrossed = solidLineCrossed = false;
        blendApplied = BlendState.AlphaBlend;
        device.BlendState = blendApplied;
        depth = applied = DepthStencilState.None;
        device.DepthStencilState = depth;
        device.RasterizerState = RasterizerState.CullNone;
        scissored = false;
        DrawCalls = 0;
    }

    /// <summary>Turns the fog off for what follows (the sky), or back on where the scene has fog.</summary>
    public void SetFogged(bool fogged)
    {
        bool want = fogged && fogAllowed;
        if (want == fogOn) return;
        Flush();
        fogOn = want;
        textured.FogEnabled = want;
        flat.FogEnabled = want;
    }



    /// <summary>
    /// How what follows meets the depth buffer: not at all, writing it (solid shapes drawn near to
    /// far, so whatever they hide is never filled), or tested against it (everything else).
    /// </summary>
    public void SetDepth(DepthUse use)
    {
        var want = use switch { DepthUse.Write => writeDepth, DepthUse.Test => testDepth, _ => DepthStencilState.None };
        if (want == depth) return;
        Flush();
        depth = want;
    }

    static readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    bool scissored;
    Rectangle scissor;

    /// <summary>Keeps what follows inside <paramref name="rect"/> of the target, or (null) lets it fill the whole target again.</summary>
    public void SetScissor(Rectangle? rect)
    {
        if (rect == null ? !scissored : scissored && rect.Value == scissor) return;
        Flush();
        scissored = rect != null;
        if (rect != null) { scissor = rect.Value; device.ScissorRectangle = scissor; }
        device.RasterizerState = scissored ? clipped : RasterizerState.CullNone;
    }

    /// <summary>Makes room for a shape of <paramref name="vertexNeed"/> vertices with this texture (null: flat colour); returns the first vertex index.</summary>
    public int Reserve(Texture2D? tex, SamplerState samplerState, int vertexNeed, int indexNeed)
    {
        if (tex != texture || samplerState != sampler || vertexCount + vertexNeed > short.MaxValue) Flush();
        texture = tex;
        sampler = samplerState;
        if (vertexCount + vertexNeed > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + vertexNeed));
        if (indexCount + indexNeed > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + indexNeed));
        return vertexCount;
    }

    public void Vertex(System.Numerics.Vector3 p, XColor c, float u, float v)
    {
        vertices[vertexCount++] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, p.Z), c, new Vector2(u, v));
        float d = p.X * depthAxis.X + p.Y * depthAxis.Y + p.Z * depthAxis.Z + depthAxis.W;
        if (d > batchFarthest) batchFarthest = d;
        if (d < batchNearest) batchNearest = d;
    }

    /// <summary>How far along the view a point lies.</summary>
    public float ViewDepth(System.Numerics.Vector3 p) => p.X * depthAxis.X + p.Y * depthAxis.Y + p.Z * depthAxis.Z + depthAxis.W;

    /// <summary>
    /// Ends the batch where the draws that follow start to lie nearer than where the fog starts, or
    /// nearer than every solid shape: from there on they can go without fog, or without the depth
    /// test (the list runs far to near, so each line is crossed once).
    /// </summary>
    public void SplitAt(float viewDepth)
    {
        bool fogLine = fogOn && SkipsClearFog && !fogLineCrossed && viewDepth <= fogStart;
        bool solidLine = depth == testDepth && SkipsNeedlessDepthTest && !solidLineCrossed && viewDepth < solidNearest - DepthMargin(solidNearest);
        if (!fogLine && !solidLine) return;
        Flush();
        fogLineCrossed |= fogLine;
        solidLineCrossed |= solidLine;
    }

    bool fogLineCrossed, solidLineCrossed;

    /// <summary>How much nearer than a solid shape a draw must lie to be sure of passing the depth test (the depth buffer's rounding).</summary>
    static float DepthMargin(float d) => 1e-3f * MathF.Max(1f, MathF.Abs(d));

    public void Index(int i) => indices[indexCount++] = (short)i;

    public void Quad(int first)
    {
        Index(first); Index(first + 1); Index(first + 2);
        Index(first); Index(first + 2); Index(first + 3);
    }

    BasicEffect? screen;
    readonly VertexPositionTexture[] screenQuad =
    [
        // The whole target, at the far end of the depth range; the picture's rows top to bottom.
        new(new Vector3(-1f, 1f, 1f), new Vector2(0f, 0f)),
        new(new Vector3(1f, 1f, 1f), new Vector2(1f, 0f)),
        new(new Vector3(1f, -1f, 1f), new Vector2(1f, 1f)),
        new(new Vector3(-1f, -1f, 1f), new Vector2(0f, 1f)),
    ];
    static readonly short[] quadIndices = [0, 1, 2, 0, 2, 3];

    /// <summary>
    /// Covers the target with a picture of its size, pixel for pixel and opaque (within the scissor,
    /// if one is set); depth-tested, it shows only where nothing has been drawn into the depth buffer.
    /// </summary>
    public void DrawPicture(Texture2D picture, bool depthTested)
    {
        Flush();
        screen ??= new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = false, LightingEnabled = false, FogEnabled = false };
        screen.World = screen.View = screen.Projection = Matrix.Identity;
        screen.Texture = picture;
        device.SamplerStates[0] = SamplerState.PointClamp;
        if (blendApplied != BlendState.Opaque) { device.BlendState = BlendState.Opaque; blendApplied = BlendState.Opaque; }
        var want = depthTested ? testDepth : DepthStencilState.None;
        if (want != applied) { device.DepthStencilState = want; applied = want; }
        screen.CurrentTechnique.Passes[0].Apply();
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, screenQuad, 0, 4, quadIndices, 0, 2);
        DrawCalls++;
    }

    public void Flush()
    {
        if (indexCount == 0) { ResetBatch(); return; }
        // Nothing nearer than where the fog starts is fogged at all.
        bool clearOfFog = fogOn && SkipsClearFog && batchFarthest <= fogStart;
        bool fogged = fogOn && !clearOfFog;
        var effect = texture == null ? (fogged ? flat : flatClear) : (fogged ? textured : texturedClear);
        if (texture != null)
        {
            effect.Texture = texture;
            device.SamplerStates[0] = sampler;
        }
        // Solid shapes go in opaque (they are, so the pixels are the same): a software rasteriser
        // fills opaque flat colour several times faster than it blends. What lies wholly in front of
        // every solid shape drawn so far passes the depth test everywhere, so it is not tested.
        var want = depth;
        if (depth == testDepth && SkipsNeedlessDepthTest && batchFarthest < solidNearest - DepthMargin(solidNearest)) want = DepthStencilState.None;
        if (want != applied) { device.DepthStencilState = want; applied = want; }
        var blend = depth == writeDepth ? BlendState.Opaque : BlendState.AlphaBlend;
        if (blend != blendApplied) { device.BlendState = blend; blendApplied = blend; }
        if (depth == writeDepth) solidNearest = MathF.Min(solidNearest, batchNearest);
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        }
        DrawCalls++;
        ResetBatch();
    }

    void ResetBatch()
    {
        vertexCount = indexCount = 0;
        batchNearest = float.PositiveInfinity;
        batchFarthest = float.NegativeInfinity;
    }

    static Matrix ToXna(System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
}

/// <summary>How the world's shapes use the depth buffer (see <see cref="WorldBatch.SetDepth"/>).</summary>
public enum DepthUse { None, Write, Test }
