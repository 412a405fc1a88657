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
    readonly BasicEffect textured, flat;
    VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096];
    short[] indices = new short[6144];
    int vertexCount, indexCount;
    Texture2D? texture;
    SamplerState sampler = SamplerState.LinearClamp;
    bool fogAllowed, fogOn;
    DepthStencilState depth = DepthStencilState.None;
    static readonly DepthStencilState writeDepth = new() { DepthBufferEnable = true, DepthBufferWriteEnable = true, DepthBufferFunction = CompareFunction.Less };
    static readonly DepthStencilState testDepth = new() { DepthBufferEnable = true, DepthBufferWriteEnable = false, DepthBufferFunction = CompareFunction.LessEqual };

    public WorldBatch(GraphicsDevice device)
    {
        this.device = device;
        textured = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        flat = new BasicEffect(device) { TextureEnabled = false, VertexColorEnabled = true, LightingEnabled = false };
    }

    public int DrawCalls { get; private set; }

    public void Dispose()
    {
        textured.Dispose();
        flat.Dispose();
    }

    public void Begin(System.Numerics.Matrix4x4 view, System.Numerics.Matrix4x4 projection, bool fog, XColor fogColor, float fogStart, float fogEnd)
    {
        fogAllowed = fog && fogEnd > fogStart;
        fogOn = fogAllowed;
        foreach (var effect in new[] { textured, flat })
        {
            effect.World = Matrix.Identity;
            effect.View = ToXna(view);
            effect.Projection = ToXna(projection);
            // The stock effect assumes a view looking down −z; ours looks down +z, so the distances flip sign.
            effect.FogEnabled = fogOn;
            effect.FogColor = fogColor.ToVector3();
            effect.FogStart = -fogStart;
            effect.FogEnd = -fogEnd;
        }
        device.BlendState = BlendState.AlphaBlend;
        depth = DepthStencilState.None;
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
        device.DepthStencilState = want;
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

    public void Vertex(System.Numerics.Vector3 p, XColor c, float u, float v) =>
        vertices[vertexCount++] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, p.Z), c, new Vector2(u, v));

    public void Index(int i) => indices[indexCount++] = (short)i;

    public void Quad(int first)
    {
        Index(first); Index(first + 1); Index(first + 2);
        Index(first); Index(first + 2); Index(first + 3);
    }

    public void Flush()
    {
        if (indexCount == 0) { vertexCount = indexCount = 0; return; }
        var effect = texture == null ? flat : textured;
        if (texture != null)
        {
            textured.Texture = texture;
            device.SamplerStates[0] = sampler;
        }
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        }
        DrawCalls++;
        vertexCount = indexCount = 0;
    }

    static Matrix ToXna(System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
}

/// <summary>How the world's shapes use the depth buffer (see <see cref="WorldBatch.SetDepth"/>).</summary>
public enum DepthUse { None, Write, Test }
