using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

using RailFist.Game.Menus;
using RailFist.Game.Story;
using RailFist.Game.Ui;

namespace RailFist.Game.Match;

/// <summary>The blood effects of the figures: short dark-red bursts that fall, played on demand.</summary>
static class Blood
{
    static readonly Color dark = Color.FromHex("#6E0B14");
    static readonly Color bright = Color.FromHex("#A3121F");

    public static ParticleSystem Make(Scene scene, string name, Transform parent, Vector3 local, int count, float speed)
    {
        var o = new GameObject(scene, name, parent);
        o.Transform.LocalPosition = local;
        // Set up before it is added: an enabled system that may play on enable would burst at once.
        var p = new ParticleSystem();
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = 0.3f;
        p.EmissionRate = 0f;
        p.Bursts = new[] { new ParticleBurst(0f, count) };
        p.MaxParticles = count;
        p.Picture = "Effects/glow";
        p.StartLifetime = new FloatRange(0.4f, 0.9f);
        p.StartSpeed = new FloatRange(speed * 0.5f, speed);
        p.StartSize = new FloatRange(0.06f, 0.16f);
        p.StartColor = new ColorRange(dark, bright);
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 50f;
        p.Gravity = new Vector3(0f, -12f, 0f);
        p.SimulationSpace = SimulationSpace.World;
        p.SortingOrder = 3;
        return o.AddComponent(p);
    }
}
