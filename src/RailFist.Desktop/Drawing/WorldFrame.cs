using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Engine.Cameras;

namespace RailFist.Desktop.Drawing;

/// <summary>The size and depth buffer of what a draw list is recorded for.</summary>
readonly record struct DrawTarget(int Width, int Height, DepthFormat Depth);

/// <summary>
/// What every drawer of the world reads while one draw list is recorded: the batch it records into,
/// the pictures, the figures held after a blow, the view and the target of this list, the tint, and
/// scratch space the drawers share (reused, so a frame allocates nothing).
/// </summary>
sealed class WorldFrame
{
    public WorldFrame(WorldBatch batch, TextureStore textures, FigureHold hold)
    {
        Batch = batch;
        Textures = textures;
        Hold = hold;
        Quads = new PictureQuads(this);
    }

    public WorldBatch Batch { get; }
    public TextureStore Textures { get; }
    public FigureHold Hold { get; }
    public FogAndTint Light { get; } = new();
    public PictureQuads Quads { get; }

    /// <summary>The camera the list is drawn through.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The view (kicked after a blow) times the projection.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>A world length at clip depth w covers length / (PixelScale × w) pixels (0: unknown).</summary>
    public float PixelScale { get; private set; }

    /// <summary>The target being recorded for.</summary>
    public DrawTarget Target { get; private set; }

    /// <summary>While solid shapes are drawn: the view height (−1 bottom, 1 top) below which a shape's triangles are cut away.</summary>
    public float CutBelow { get; set; } = float.NegativeInfinity;

    /// <summary>Sets up a list drawn through <paramref name="camera"/> with <paramref name="view"/> into <paramref name="target"/>.</summary>
    public void Begin(Camera camera, in Matrix4x4 view, DrawTarget target)
    {
        Camera = camera;
        ViewProjection = view * camera.ProjectionMatrix;
        Target = target;
        // A world length at clip depth w covers length × M22 × height / (2 w) pixels.
        float m22 = MathF.Abs(camera.ProjectionMatrix.M22);
        PixelScale = m22 > 1e-6f ? 2f / (m22 * target.Height) : 0f;
    }

    /// <summary>On which sides of the view a world point lies (see <see cref="Outside(Vector4)"/>).</summary>
    public int Outside(Vector3 p) => Outside(Vector4.Transform(new Vector4(p, 1f), ViewProjection));

    /// <summary>Bits for each side of the view a point lies beyond (a little margin, for the fringe): 0 in view.</summary>
    public static int Outside(Vector4 c)
    {
        float w = MathF.Abs(c.W) * 1.02f + 1e-4f;
        return (c.X < -w ? 1 : 0) | (c.X > w ? 2 : 0) | (c.Y < -w ? 4 : 0) | (c.Y > w ? 8 : 0);
    }

    // The world positions of the mesh being drawn, their clip positions, on which sides of the view each lies, where each
    // went in the batch, and the outward push of each outline corner.
    Vector4[] meshClip = new Vector4[256];
    Vector3[] meshAt = new Vector3[256];
    int[] meshSide = new int[256];
    int[] meshSlot = new int[256];
    Vector2[] fringeNormal = new Vector2[256];
    int[] fringeEdges = new int[256];

    public Vector4[] MeshClip => meshClip;
    public Vector3[] MeshAt => meshAt;
    public int[] MeshSide => meshSide;
    public int[] MeshSlot => meshSlot;
    public Vector2[] FringeNormal => fringeNormal;
    public int[] FringeEdges => fringeEdges;

    readonly System.Runtime.CompilerServices.ConditionalWeakTable<RailFist.Engine.Rendering.MeshRenderer, MeshOutline> outlines = new();

    /// <summary>The outline of a mesh as it is now (kept per mesh, found again when its triangles change).</summary>
    public MeshOutline OutlineOf(RailFist.Engine.Rendering.MeshRenderer m)
    {
        var outline = outlines.GetValue(m, static _ => new MeshOutline());
        outline.Update(m.Triangles, m.Version);
        return outline;
    }

    /// <summary>Makes the mesh scratch hold at least <paramref name="count"/> corners.</summary>
    public void EnsureScratch(int count)
    {
        if (meshAt.Length >= count) return;
        int size = Math.Max(count, meshAt.Length * 2);
        Array.Resize(ref meshAt, size);
        Array.Resize(ref meshClip, size);
        Array.Resize(ref meshSide, size);
        Array.Resize(ref meshSlot, size);
        Array.Resize(ref fringeNormal, size);
        Array.Resize(ref fringeEdges, size);
    }
}
