using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// A lamp's glow: faint by day, full at night, following the day time. Lamps built outside the world
/// (the train's windows) find the scene's day cycle themselves.
/// </summary>
public sealed class NightGlow : Component
{
    public AmbientLight? ambient;
    public SpriteRenderer? glow;
    public float dayAlpha = 0.12f;
    public float nightAlpha = 0.85f;
    bool searched;

    protected override void LateUpdate()
    {
        if (ambient == null && !searched)
        {
            searched = true;
            ambient = Scene.FindComponent<AmbientLight>();
        }
        if (ambient == null || glow == null) return;
        float night = Mathf.Clamp01(AmbientLight.NightFactor(ambient.t));
        glow.Color = glow.Color.WithAlpha(Mathf.Lerp(dayAlpha, nightAlpha, night));
    }
}
