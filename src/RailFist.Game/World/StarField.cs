using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// The stars: one mesh of small quads scattered over a disc that turns with the sky, each twinkling at
/// its own pace. They come out with the night and hide behind rain and snow clouds.
/// </summary>
public sealed class StarField : Component
{
    public AmbientLight? ambient;
    public int count = 260;
    public float radius = 300f;
    /// <summary>Star sizes in world units, at the sky's depth.</summary>
    public float minSize = 0.5f, maxSize = 1.6f;
    public string picture = "World/star";
    public Color tint = new(0.92f, 0.95f, 1f, 1f);

    MeshRenderer mesh = null!;
    float[] phase = [];
    float[] rate = [];
    float[] brightness = [];
    float shownAlpha = -1f;
    // The twinkle is worked out when the mesh's colours are read (a run without a window never reads them).
    float paintTime;

    public MeshRenderer Mesh => mesh;

    /// <summary>How much of the star field shows now, 0..1.</summary>
    public float Visibility { get; private set; }

    protected override void Start()
    {
        mesh = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        mesh.Unlit = true;
        mesh.IgnoresFog = true;
        mesh.Far = true;
        mesh.Texture = picture;
        var vertices = new Vector3[count * 4];
        var uvs = new Vector2[count * 4];
        var triangles = new int[count * 6];
        phase = new float[count];
        rate = new float[count];
        brightness = new float[count];
        for (int i = 0; i < count; i++)
        {
            // Uniform over the disc: the square root spreads them evenly instead of crowding the middle.
            float r = radius * MathF.Sqrt(CosmeticRng.Value);
            float a = CosmeticRng.Float(0f, MathF.PI * 2f);
            var c = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            // Mostly small, a few large and bright.
            float k = CosmeticRng.Value;
            float half = 0.5f * Mathf.Lerp(minSize, maxSize, k * k * k);
            int v = i * 4;
            vertices[v] = new Vector3(c.X - half, c.Y - half, 0f);
            vertices[v + 1] = new Vector3(c.X + half, c.Y - half, 0f);
            vertices[v + 2] = new Vector3(c.X + half, c.Y + half, 0f);
            vertices[v + 3] = new Vector3(c.X - half, c.Y + half, 0f);
            uvs[v] = new Vector2(0f, 0f); uvs[v + 1] = new Vector2(1f, 0f); uvs[v + 2] = new Vector2(1f, 1f); uvs[v + 3] = new Vector2(0f, 1f);
            int t = i * 6;
            triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
            triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
            phase[i] = CosmeticRng.Float(0f, MathF.PI * 2f);
            rate[i] = CosmeticRng.Float(0.6f, 2.4f);
            brightness[i] = CosmeticRng.Float(0.45f, 1f);
        }
        mesh.SetMesh(vertices, uvs, triangles, new Color[count * 4]);
        mesh.ColorPainter = PaintColors;
        Paint(0f, Scene.Clock.GameTime);
    }

    protected override void LateUpdate()
    {
        if (ambient == null) return;
        float overcast = Mathf.Clamp01((Scene.Graphics.Settings.FogDensity - WeatherManager.clearFogDensity)
            / (WeatherManager.stormFogDensity - WeatherManager.clearFogDensity));
        float alpha = Mathf.Clamp01(AmbientLight.NightFactor(ambient.t)) * (1f - overcast);
        Visibility = alpha;
        // Nothing to twinkle by day: leave the mesh alone so the host need not upload it.
        if (alpha <= 0f && shownAlpha <= 0f) return;
        Paint(alpha, Scene.Clock.GameTime);
    }

    void Paint(float alpha, float time)
    {
        shownAlpha = alpha;
        paintTime = time;
        mesh.MarkColorsStale();
    }

    void PaintColors(Span<Color> colors)
    {
        float alpha = shownAlpha, time = paintTime;
        for (int i = 0; i < count && i * 4 + 3 < colors.Length; i++)
        {
            float twinkle = 0.65f + 0.35f * MathF.Sin(time * rate[i] + phase[i]);
            var c = tint.WithAlpha(alpha * brightness[i] * twinkle);
            int v = i * 4;
            colors[v] = c; colors[v + 1] = c; colors[v + 2] = c; colors[v + 3] = c;
        }
    }
}
