using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using EColor = RailFist.Engine.Mathematics.Color;
using XColor = Microsoft.Xna.Framework.Color;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// Draws the scene's render list far to near through the perspective camera: sprites, meshes, lines,
/// trails, particles and skeletal figures, tinted by the ambient colour and fogged by depth.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    readonly WorldBatch batch;
    readonly TextureStore textures;
    EColor ambient = EColor.White;
    bool lit = true;

    public WorldRenderer(GraphicsDevice device, TextureStore textures)
    {
        batch = new WorldBatch(device);
        this.textures = textures;
    }

    public int DrawCalls => batch.DrawCalls;

    public void Dispose() => batch.Dispose();

    public void Draw(Scene scene, Camera camera)
    {
        var settings = scene.Graphics.Settings;
        ambient = settings.AmbientColor;
        FogRange(settings, out float fogStart, out float fogEnd);
        var fog = settings.FogColor;
        batch.Begin(camera.ViewMatrix, camera.ProjectionMatrix, settings.FogEnabled, new XColor(fog.R, fog.G, fog.B), fogStart, fogEnd);

        var list = scene.Graphics.RenderList;
        list.Build();
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            var renderer = items[i].Renderer;
            if (renderer.DrawnByUi) continue;
            batch.SetFogged(!renderer.IgnoresFog);
            lit = !renderer.Unlit;
            switch (renderer)
            {
                case SpriteRenderer s: DrawSprite(s); break;
                case MeshRenderer m: DrawMesh(m); break;
                case LineRenderer l: DrawLine(l); break;
                case TrailRenderer t: DrawTrail(t); break;
                case ParticleSystem p: DrawParticles(p); break;
                case SkeletonRendererBase k: DrawSkeleton(k); break;
            }
        }
        batch.Flush();
    }

    /// <summary>The stock effect fogs linearly by view depth; exponential fog is matched at its 25 % and 75 % points.</summary>
    static void FogRange(RenderSettings s, out float start, out float end)
    {
        if (s.FogMode == FogMode.Linear) { start = s.FogStartDistance; end = s.FogEndDistance; return; }
        float d25 = DistanceFor(s, 0.25f), d75 = DistanceFor(s, 0.75f);
        float slope = 0.5f / MathF.Max(1e-4f, d75 - d25);
        start = MathF.Max(0f, d25 - 0.25f / slope);
        end = start + 1f / slope;
    }

    static float DistanceFor(RenderSettings s, float amount)
    {
        float lo = 0f, hi = 10000f;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (s.FogAmount(mid) < amount) lo = mid; else hi = mid;
        }
        return lo;
    }

    XColor Tint(EColor c)
    {
        float r = c.R, g = c.G, b = c.B, a = Math.Clamp(c.A, 0f, 1f);
        if (lit) { r *= ambient.R; g *= ambient.G; b *= ambient.B; }
        return new XColor(r * a, g * a, b * a, a);
    }

    void Quad(Texture2D tex, in Matrix4x4 world, Vector2 size, Vector2 pivot, XColor color, bool flipX, bool flipY)
    {
        int v = batch.Reserve(tex, SamplerState.LinearClamp, 4, 6);
        float x0 = -pivot.X * size.X, x1 = x0 + size.X, y0 = -pivot.Y * size.Y, y1 = y0 + size.Y;
        float u0 = flipX ? 1f : 0f, u1 = 1f - u0, vTop = flipY ? 1f : 0f, vBottom = 1f - vTop;
        batch.Vertex(Vector3.Transform(new Vector3(x0, y0, 0), world), color, u0, vBottom);
        batch.Vertex(Vector3.Transform(new Vector3(x0, y1, 0), world), color, u0, vTop);
        batch.Vertex(Vector3.Transform(new Vector3(x1, y1, 0), world), color, u1, vTop);
        batch.Vertex(Vector3.Transform(new Vector3(x1, y0, 0), world), color, u1, vBottom);
        batch.Quad(v);
    }

    void DrawSprite(SpriteRenderer s)
    {
        if (s.Color.A <= 0f || string.IsNullOrEmpty(s.Picture)) return;
        Quad(textures.Get(s.Picture), s.Transform.LocalToWorld, s.WorldSize, s.Pivot, Tint(s.Color), s.FlipX, s.FlipY);
    }

    void DrawMesh(MeshRenderer m)
    {
        var verts = m.Vertices;
        var tris = m.Triangles;
        if (tris.Length == 0 || m.Color.A <= 0f) return;
        var uvs = m.Uvs;
        var colors = m.Colors;
        var world = m.Transform.LocalToWorld;
        var repeat = m.TextureRepeat;
        var offset = m.TextureOffset;
        var tex = textures.Get(m.Texture);
        var sampler = repeat == Vector2.One && offset == Vector2.Zero ? SamplerState.LinearClamp : SamplerState.LinearWrap;
        int first = batch.Reserve(tex, sampler, verts.Length, tris.Length);
        for (int i = 0; i < verts.Length; i++)
        {
            var c = colors.Length == verts.Length ? colors[i] * m.Color : m.Color;
            var uv = uvs[i] * repeat + offset;
            batch.Vertex(Vector3.Transform(verts[i], world), Tint(c), uv.X, uv.Y);
        }
        for (int i = 0; i < tris.Length; i++) batch.Index(first + tris[i]);
    }

    // Reused between strips so drawing lines and trails does not allocate.
    Vector3[] stripPoints = new Vector3[64];
    float[] stripWidths = new float[64];
    EColor[] stripColors = new EColor[64];

    void EnsureStrip(int count)
    {
        if (stripPoints.Length >= count) return;
        int size = Math.Max(count, stripPoints.Length * 2);
        Array.Resize(ref stripPoints, size);
        Array.Resize(ref stripWidths, size);
        Array.Resize(ref stripColors, size);
    }

    /// <summary>A ribbon through the points, each as wide as its width, facing the camera.</summary>
    void Strip(Texture2D tex, int count)
    {
        if (count < 2) return;
        int first = batch.Reserve(tex, SamplerState.LinearClamp, count * 2, (count - 1) * 6);
        for (int i = 0; i < count; i++)
        {
            var prev = stripPoints[Math.Max(0, i - 1)];
            var next = stripPoints[Math.Min(count - 1, i + 1)];
            var dir = new Vector2(next.X - prev.X, next.Y - prev.Y);
            if (dir.LengthSquared() < 1e-10f) dir = Vector2.UnitX;
            dir = Vector2.Normalize(dir);
            var n = new Vector3(-dir.Y, dir.X, 0f) * (stripWidths[i] * 0.5f);
            var c = Tint(stripColors[i]);
            float u = (float)i / (count - 1);
            batch.Vertex(stripPoints[i] + n, c, u, 0f);
            batch.Vertex(stripPoints[i] - n, c, u, 1f);
        }
        for (int i = 0; i < count - 1; i++)
        {
            int a = first + i * 2;
            batch.Index(a); batch.Index(a + 1); batch.Index(a + 3);
            batch.Index(a); batch.Index(a + 3); batch.Index(a + 2);
        }
    }

    void DrawLine(LineRenderer l)
    {
        int n = l.PointCount;
        EnsureStrip(n);
        for (int i = 0; i < n; i++)
        {
            float t = n <= 1 ? 0f : (float)i / (n - 1);
            stripPoints[i] = l.GetWorldPoint(i);
            stripWidths[i] = l.WidthAt(t);
            stripColors[i] = l.ColorAt(t);
        }
        Strip(textures.Get(l.Texture), n);
    }

    void DrawTrail(TrailRenderer t)
    {
        int n = t.PointCount;
        EnsureStrip(n);
        for (int i = 0; i < n; i++)
        {
            stripPoints[i] = t.GetPoint(i).Position;
            stripWidths[i] = t.WidthAt(i);
            stripColors[i] = t.ColorAt(i);
        }
        Strip(textures.Get(t.Texture), n);
    }

    void DrawParticles(ParticleSystem p)
    {
        var particles = p.Particles;
        if (particles.Length == 0) return;
        var tex = textures.Get(string.IsNullOrEmpty(p.Picture) ? "Effects/glow" : p.Picture);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var q = ref particles[i];
            if (q.Color.A <= 0f || q.Size <= 0f) continue;
            var at = p.WorldPosition(q);
            if (p.VelocityStretch > 0f)
            {
                // A streak: as long as the way it flies in that many seconds, turned along its flight, its head on the particle.
                var v = p.SimulationSpace == SimulationSpace.World ? q.Velocity : Vector3.TransformNormal(q.Velocity, p.Transform.LocalToWorld);
                float speed = MathF.Sqrt(v.X * v.X + v.Y * v.Y);
                if (speed > 1e-3f)
                {
                    var turn = Matrix4x4.CreateRotationZ(MathF.Atan2(v.Y, v.X)) * Matrix4x4.CreateTranslation(at);
                    Quad(tex, turn, new Vector2(q.Size + speed * p.VelocityStretch, q.Size), new Vector2(0.8f, 0.5f), Tint(q.Color), false, false);
                    continue;
                }
            }
            Quad(tex, Matrix4x4.CreateTranslation(at), new Vector2(q.Size, q.Size), new Vector2(0.5f, 0.5f), Tint(q.Color), false, false);
        }
    }

    void DrawSkeleton(SkeletonRendererBase k)
    {
        int n = k.PartCount;
        for (int i = 0; i < n; i++)
        {
            k.GetPart(i, out var part);
            if (part.Color.A <= 0f || string.IsNullOrEmpty(part.Picture)) continue;
            Quad(textures.Get(part.Picture), part.World, part.Size, part.Pivot, Tint(part.Color), false, false);
        }
    }
}
