using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Rendering;

/// <summary>A point light (the train's windows, a lieutenant's glow), kept as data for the host.</summary>
public sealed class Light2D : Core.Component
{
    float range = 5f;
    float intensity = 1f;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get => intensity; set => intensity = float.IsFinite(value) && value >= 0f ? value : 0f; }

    /// <summary>Radius in world units where the light fades to nothing.</summary>
    public float Range { get => range; set => range = float.IsFinite(value) && value >= 0f ? value : 0f; }

    protected override void OnEnable() => Scene.Graphics.AddLight(this);
    protected override void OnDisable() => Scene.Graphics.RemoveLight(this);
}
