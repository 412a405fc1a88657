using RailFist.Engine.Core;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// Turns the weather's fog density into distances: fog starts at <see cref="startDistance"/> and covers
/// everything at <see cref="spread"/> / density. A straight ramp keeps the fight plane clear while the
/// mountain ranges take more of the fog colour the farther they stand (from 10 on, 0.05 covers at 180 and 0.1 at 95).
/// </summary>
public sealed class FogRange : Component
{
    public float startDistance;
    public float spread = 8f;

    protected override void LateUpdate() => Apply(Scene.Graphics.Settings);

    public void Apply(RenderSettings settings)
    {
        settings.FogMode = FogMode.Linear;
        settings.FogStartDistance = startDistance;
        float density = settings.FogDensity;
        settings.FogEndDistance = density > 1e-4f ? startDistance + spread / density : startDistance + spread * 1e4f;
    }
}
