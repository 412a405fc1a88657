using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// A frame's world draws as recorded: every vertex and index of the frame, and the draw calls over
/// them with the state each needs. Recorded without touching the device, so the next frame can be
/// laid out while the rasteriser still fills this one; drawn by <see cref="WorldBatch.Replay"/>.
/// </summary>
public sealed class WorldDrawList
{
    internal VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[4096];
    internal short[] Indices = new short[6144];
    internal int VertexCount, IndexCount;
    internal WorldDraw[] Draws = new WorldDraw[64];
    internal int DrawCount;
    internal Matrix View, Projection;
    internal bool Fog;
    internal Vector3 FogColor;
    internal float FogStart, FogEnd;
    /// <summary>The colour silhouettes are drawn in (see <see cref="WorldBatch.SetSilhouette"/>).</summary>
    internal Vector3 SilhouetteColor;

    internal void Add(in WorldDraw draw)
    {
        if (DrawCount == Draws.Length) Array.Resize(ref Draws, Draws.Length * 2);
        Draws[DrawCount++] = draw;
    }

    internal void Clear() => VertexCount = IndexCount = DrawCount = 0;
}

/// <summary>Which effect a recorded draw goes through (or the frame-sized picture).</summary>
internal enum WorldDrawKind : byte { Textured, Flat, TexturedClear, FlatClear, Silhouette, Picture }

/// <summary>One recorded draw call: its triangles in the list's arrays and the state it is drawn in.</summary>
internal readonly record struct WorldDraw(
    WorldDrawKind Kind, Texture2D? Texture, SamplerState Sampler, DepthStencilState Depth, BlendState Blend,
    bool Scissored, Rectangle Scissor, int FirstVertex, int VertexCount, int FirstIndex, int IndexCount);

/// <summary>
/// Collects textured, coloured triangles in world space and draws them through the stock effect
/// (texture × vertex colour, with linear fog by view depth). Flat shapes (no texture) go through the
/// same effect without its texture, which a software rasteriser fills several times faster.
/// Ends a draw call when the texture or sampler changes. What it collects goes into a
/// <see cref="WorldDrawList"/> (nothing reaches the device while recording); <see cref="Replay"/> draws it.
/// </summary>
public sealed class WorldBatch : IDisposable
{
    readonly GraphicsDevice device;
    readonly BasicEffect textured, flat, texturedClear, flatClear, silhouette;
    readonly BasicEffect[] effects;
    WorldDrawList list = new();
    // Where the draw call being collected starts in the list's arrays.
    int firstVertex, firstIndex;
    Texture2D? texture;
    SamplerState sampler = SamplerState.LinearClamp;
    bool fogAllowed, fogOn;
    float fogStart;
    DepthStencilState depth = DepthStencilState.None;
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
        // Fog that starts and ends at the same distance covers everything: a picture's shape in the fog's colour.
        silhouette = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        effects = [textured, flat, texturedClear, flatClear, silhouette];
    }

    /// <summary>Draws whose every vertex lies nearer than where the fog starts go through the effects without fog (the same pixels, a cheaper shader).</summary>
    public bool SkipsClearFog { get; set; } = true;

    /// <summary>Draws that lie wholly in front of every solid shape drawn this frame skip the depth test they would always pass.</summary>
    public bool SkipsNeedlessDepthTest { get; set; } = true;

    /// <summary>How many draw calls the last recorded list makes.</summary>
    public int DrawCalls => list.DrawCount;

    public void Dispose()
    {
        textured.Dispose();
        flat.Dispose();
        texturedClear.Dispose();
        flatClear.Dispose();
        silhouette.Dispose();
        screen?.Dispose();
    }

    /// <summary>Starts recording into <paramref name="into"/> (emptied first), through this view and projection.</summary>
    public void Begin(WorldDrawList into, System.Numerics.Matrix4x4 view, System.Numerics.Matrix4x4 projection, bool fog, XColor fogColor, float fogStart, float fogEnd)
    {
        list = into;
        list.Clear();
        fogAllowed = fog && fogEnd > fogStart;
        fogOn = fogAllowed;
        this.fogStart = fogStart;
        list.View = ToXna(view);
        list.Projection = ToXna(projection);
        list.Fog = fogOn;
        list.FogColor = fogColor.ToVector3();
        list.FogStart = fogStart;
        list.FogEnd = fogEnd;
        // A vertex's distance along the view: what the fog and the depth buffer go by.
        depthAxis = new System.Numerics.Vector4(view.M13, view.M23, view.M33, view.M43);
        ResetBatch();
        solidNearest = float.PositiveInfinity;
        fogLineCrossed = solidLineCrossed = false;
        depth = DepthStencilState.None;
        scissored = false;
        silhouetteOn = false;
    }

    /// <summary>Turns the fog off for what follows (the sky), or back on where the scene has fog.</summary>
    public void SetFogged(bool fogged)
    {
        bool want = fogged && fogAllowed;
        if (want == fogOn) return;
        Flush();
        fogOn = want;
    }

    bool silhouetteOn;

    /// <summary>
    /// Draws what follows as its pictures' shapes in one flat colour, <paramref name="color"/> (their
    /// alpha kept, their own colours and the fog ignored), or (null) as themselves again.
    /// </summary>
    public void SetSilhouette(XColor? color)
    {
        if (color is XColor c)
        {
            var want = c.ToVector3();
            if (silhouetteOn && want == list.SilhouetteColor) return;
            Flush();
            silhouetteOn = true;
            // One colour a frame: the last one asked for.
            list.SilhouetteColor = want;
            return;
        }
        if (!silhouetteOn) return;
        Flush();
        silhouetteOn = false;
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
        if (rect != null) scissor = rect.Value;
    }

    /// <summary>Makes room for a shape of <paramref name="vertexNeed"/> vertices with this texture (null: flat colour); returns the first vertex index.</summary>
    public int Reserve(Texture2D? tex, SamplerState samplerState, int vertexNeed, int indexNeed)
    {
        if (tex != texture || samplerState != sampler || list.VertexCount - firstVertex + vertexNeed > short.MaxValue) Flush();
        texture = tex;
        sampler = samplerState;
        if (list.VertexCount + vertexNeed > list.Vertices.Length) Array.Resize(ref list.Vertices, Math.Max(list.Vertices.Length * 2, list.VertexCount + vertexNeed));
        if (list.IndexCount + indexNeed > list.Indices.Length) Array.Resize(ref list.Indices, Math.Max(list.Indices.Length * 2, list.IndexCount + indexNeed));
        return list.VertexCount - firstVertex;
    }

    public void Vertex(System.Numerics.Vector3 p, XColor c, float u, float v)
    {
        list.Vertices[list.VertexCount++] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, p.Z), c, new Vector2(u, v));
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

    public void Index(int i) => list.Indices[list.IndexCount++] = (short)i;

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
        list.Add(new WorldDraw(WorldDrawKind.Picture, picture, SamplerState.PointClamp, depthTested ? testDepth : DepthStencilState.None,
            BlendState.Opaque, scissored, scissor, 0, 4, 0, 6));
    }

    /// <summary>Ends the draw call being collected (it goes into the list).</summary>
    public void Flush()
    {
        if (list.IndexCount == firstIndex) { ResetBatch(); return; }
        // Nothing nearer than where the fog starts is fogged at all.
        bool clearOfFog = fogOn && SkipsClearFog && batchFarthest <= fogStart;
        bool fogged = fogOn && !clearOfFog;
        var kind = texture == null ? (fogged ? WorldDrawKind.Flat : WorldDrawKind.FlatClear) : (fogged ? WorldDrawKind.Textured : WorldDrawKind.TexturedClear);
        if (silhouetteOn && texture != null) kind = WorldDrawKind.Silhouette;
        // Solid shapes go in opaque (they are, so the pixels are the same): a software rasteriser
        // fills opaque flat colour several times faster than it blends. What lies wholly in front of
        // every solid shape drawn so far passes the depth test everywhere, so it is not tested.
        var want = depth;
        if (depth == testDepth && SkipsNeedlessDepthTest && batchFarthest < solidNearest - DepthMargin(solidNearest)) want = DepthStencilState.None;
        var blend = depth == writeDepth ? BlendState.Opaque : BlendState.AlphaBlend;
        if (depth == writeDepth) solidNearest = MathF.Min(solidNearest, batchNearest);
        list.Add(new WorldDraw(kind, texture, sampler, want, blend, scissored, scissor,
            firstVertex, list.VertexCount - firstVertex, firstIndex, list.IndexCount - firstIndex));
        ResetBatch();
    }

    void ResetBatch()
    {
        firstVertex = list.VertexCount;
        firstIndex = list.IndexCount;
        batchNearest = float.PositiveInfinity;
        batchFarthest = float.NegativeInfinity;
    }

    /// <summary>Ends the recording (the last draw call goes into the list).</summary>
    public void End()
    {
        Flush();
        depth = DepthStencilState.None;
    }

    /// <summary>Draws a recorded list into the bound target.</summary>
    public void Replay(WorldDrawList recorded)
    {
        foreach (var effect in effects)
        {
            effect.World = Matrix.Identity;
            effect.View = recorded.View;
            effect.Projection = recorded.Projection;
            // The stock effect assumes a view looking down −z; ours looks down +z, so the distances flip sign.
            effect.FogEnabled = recorded.Fog && effect != texturedClear && effect != flatClear;
            effect.FogColor = recorded.FogColor;
            effect.FogStart = -recorded.FogStart;
            effect.FogEnd = -recorded.FogEnd;
        }
        silhouette.FogEnabled = true;
        silhouette.FogColor = recorded.SilhouetteColor;
        silhouette.FogStart = silhouette.FogEnd = 0f;
        var blendApplied = BlendState.AlphaBlend;
        device.BlendState = blendApplied;
        var applied = DepthStencilState.None;
        device.DepthStencilState = applied;
        device.RasterizerState = RasterizerState.CullNone;
        bool clipping = false;
        var clip = Rectangle.Empty;
        for (int i = 0; i < recorded.DrawCount; i++)
        {
            ref readonly var d = ref recorded.Draws[i];
            if (d.Scissored != clipping || (clipping && d.Scissor != clip))
            {
                if (d.Scissored) device.ScissorRectangle = d.Scissor;
                if (d.Scissored != clipping) device.RasterizerState = d.Scissored ? clipped : RasterizerState.CullNone;
                clipping = d.Scissored;
                clip = d.Scissor;
            }
            if (d.Blend != blendApplied) { device.BlendState = d.Blend; blendApplied = d.Blend; }
            if (d.Depth != applied) { device.DepthStencilState = d.Depth; applied = d.Depth; }
            if (d.Kind == WorldDrawKind.Picture)
            {
                screen ??= new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = false, LightingEnabled = false, FogEnabled = false };
                screen.World = screen.View = screen.Projection = Matrix.Identity;
                screen.Texture = d.Texture;
                device.SamplerStates[0] = d.Sampler;
                screen.CurrentTechnique.Passes[0].Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, screenQuad, 0, 4, quadIndices, 0, 2);
                continue;
            }
            var effect = effects[(int)d.Kind];
            if (d.Texture != null)
            {
                effect.Texture = d.Texture;
                device.SamplerStates[0] = d.Sampler;
            }
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, recorded.Vertices, d.FirstVertex, d.VertexCount, recorded.Indices, d.FirstIndex, d.IndexCount / 3);
            }
        }
        if (clipping) device.RasterizerState = RasterizerState.CullNone;
    }

    static Matrix ToXna(System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
}

/// <summary>How the world's shapes use the depth buffer (see <see cref="WorldBatch.SetDepth"/>).</summary>
public enum DepthUse { None, Write, Test }
