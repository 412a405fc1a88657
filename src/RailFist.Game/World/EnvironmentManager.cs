using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using RailFist.Game.Save;

namespace RailFist.Game.World;

/// <summary>Keeps the ground fog and the falling leaves going while the weather switch is on, and off while it is off.</summary>
public sealed class EnvironmentManager : Component
{
    public ParticleSystem? fogSystem, leafSystem;
    public GameSettings? settings;

    protected override void Update()
    {
        bool on = settings == null || settings.Weather;
        Follow(fogSystem, on);
        Follow(leafSystem, on);
    }

    static void Follow(ParticleSystem? system, bool on)
    {
        if (system == null) return;
        if (on && !system.IsPlaying) system.Play();
        else if (!on && system.IsPlaying) system.Stop();
    }
}
