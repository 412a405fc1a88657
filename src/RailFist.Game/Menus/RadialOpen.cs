using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.UI;

namespace RailFist.Game.Menus;

/// <summary>
/// The reward panel's opening and closing: the burst of rays grows from nothing and turns slowly
/// ("radialOpen"), or shrinks away ("radialClose"). Runs on the real clock.
/// </summary>
public sealed class RadialOpen : Component
{
    public const string OpenState = "radialOpen";
    public const string CloseState = "radialClose";
    public const float OpenSeconds = 0.35f;
    public const float TurnDegreesPerSecond = 12f;

    /// <summary>What grows: the rays and the items over them.</summary>
    public RectTransform? burst, content;
    public string state = "";
    float progress;

    public void Play(string stateName)
    {
        if (stateName != OpenState && stateName != CloseState) return;
        state = stateName;
        progress = 0f;
        Apply(stateName == OpenState ? 0f : 1f);
    }

    protected override void Update()
    {
        float dt = Scene.Clock.RealDeltaTime;
        if (burst != null) burst.Transform.LocalEulerZ += TurnDegreesPerSecond * dt;
        if (state.Length == 0 || progress >= 1f) return;
        progress = MathF.Min(1f, progress + dt / OpenSeconds);
        // Out-back on the way in: a little past full size, then settle.
        float t = progress;
        float grow = 1f + 2.2f * MathF.Pow(t - 1f, 3f) + 1.2f * MathF.Pow(t - 1f, 2f);
        Apply(state == OpenState ? grow : 1f - t);
    }

    void Apply(float scale)
    {
        var s = new Vector3(scale, scale, 1f);
        if (burst != null) burst.Transform.LocalScale = s;
        if (content != null) content.Transform.LocalScale = s;
    }
}
