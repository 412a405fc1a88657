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

    /// <summary>
    /// Set by a host that never draws the scene (the headless runner): particle systems then keep only
    /// what play can see of them, how many live, and not where they fly.
    /// </summary>
    public bool Unseen { get; set; }

    internal void AddLight(Light2D light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    internal void RemoveLight(Light2D light) => lights.Remove(light);
}

/// <summary>The scene's graphics, made on first use.</summary>
public static class ScenePartsGraphics
{
    extension(Scene scene)
    {
        /// <summary>Renderers, lights and fog of this scene, made on first use.</summary>
        public SceneGraphics Graphics => scene.Part(static s => new SceneGraphics(s));
    }
}
