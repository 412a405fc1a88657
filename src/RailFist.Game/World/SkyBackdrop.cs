using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// The sky behind everything: a tall quad strip whose rows blend from the zenith down to the horizon,
/// where it takes the fog colour so the farthest mountains melt into it. Rain and snow cover it with
/// their fog. Also gives the camera the horizon colour for anything the strip does not cover.
/// </summary>
public sealed class SkyBackdrop : Component
{
    public AmbientLight? ambient;
    public Camera? sceneCamera;
    public ColorGradient zenith = new((0f, Color.White));
    public ColorGradient middle = new((0f, Color.White));
    public float halfWidth = 600f;
    /// <summary>Heights of the zenith, middle, horizon and lowest rows, relative to the object.</summary>
    public float zenithY = 170f, middleY = 45f, horizonY = 4f, bottomY = -150f;
    /// <summary>How dark the top of an overcast sky is against its fog.</summary>
    public float overcastZenith = 0.82f;

    MeshRenderer mesh = null!;

    public MeshRenderer Mesh => mesh;

    protected override void Awake()
    {
        mesh = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        mesh.Unlit = true;
        mesh.IgnoresFog = true;
        mesh.Far = true;
        float[] rows = [zenithY, middleY, horizonY, bottomY];
        var vertices = new Vector3[rows.Length * 2];
        var triangles = new int[(rows.Length - 1) * 6];
        for (int r = 0; r < rows.Length; r++)
        {
            vertices[r * 2] = new Vector3(-halfWidth, rows[r], 0f);
            vertices[r * 2 + 1] = new Vector3(halfWidth, rows[r], 0f);
            if (r == 0) continue;
            int i = (r - 1) * 2, t = (r - 1) * 6;
            triangles[t] = i; triangles[t + 1] = i + 1; triangles[t + 2] = i + 2;
            triangles[t + 3] = i + 1; triangles[t + 4] = i + 3; triangles[t + 5] = i + 2;
        }
        mesh.SetMesh(vertices, null, triangles, new Color[vertices.Length]);
    }

    protected override void LateUpdate()
    {
        if (ambient == null) return;
        float t = ambient.t;
        var fog = ambient.fogColor;
        float overcast = Mathf.Clamp01((Scene.Graphics.Settings.FogDensity - WeatherManager.clearFogDensity)
            / (WeatherManager.stormFogDensity - WeatherManager.clearFogDensity));
        var top = Color.Lerp(zenith.Evaluate(t), Scaled(fog, overcastZenith), overcast);
        var mid = Color.Lerp(middle.Evaluate(t), fog, overcast);
        var colors = mesh.EditColors();
        SetRow(colors, 0, top);
        SetRow(colors, 1, mid);
        SetRow(colors, 2, fog);
        SetRow(colors, 3, fog);
        mesh.MarkChanged();
        if (sceneCamera != null) sceneCamera.Background = fog;
    }

    static void SetRow(Span<Color> colors, int row, Color c)
    {
        colors[row * 2] = c;
        colors[row * 2 + 1] = c;
    }

    static Color Scaled(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);
}
