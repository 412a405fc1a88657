using RailFist.Engine.Core;

namespace RailFist.Engine.Rendering;

/// <summary>The render data of one scene: its render list, its lights and its fog and ambient settings.</summary>
public sealed class SceneGraphics
{
    readonly List<Light2D> lights = new();

    internal SceneGraphics(Scene scene)
    {
        scene.BeforeDraw += RenderList.Invalidate;
    }

    public RenderList RenderList { get; } = new();
    public RenderSettings Settings { get; } = new();
    public IReadOnlyList<Light2D> Lights => lights;

    internal void AddLight(Light2D light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    internal void RemoveLight(Light2D light) => lights.Remove(light);
}
