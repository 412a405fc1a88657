using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Match;

/// <summary>
/// The blood effects of the figures: short dark-red bursts of streaking drops that fall, played on demand.
/// The drops are drawn unlit, with a wet sheen of their own: lit by the night's blue they would sink into
/// the figures' black, so under the moon they keep the same red as at noon.
/// </summary>
static class Blood
{
    static readonly Color dark = Color.FromHex("#6E0B14");
    static readonly Color bright = Color.FromHex("#C4162A");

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
        // Drops thrown hard that fall fast and streak along their flight, from fine spatter to heavy drops.
        p.StartLifetime = new FloatRange(0.25f, 0.6f);
        p.StartSpeed = new FloatRange(speed * 0.4f, speed * 1.3f);
        p.StartSize = new FloatRange(0.04f, 0.13f);
        p.StartColor = new ColorRange(dark, bright);
        p.UseColorOverLifetime = true;
        p.LifetimeColorStart = Color.White;
        p.LifetimeColorEnd = new Color(0.8f, 0.8f, 0.8f, 0f);
        p.SizeAtEnd = 0.7f;
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 40f;
        p.Gravity = new Vector3(0f, -26f, 0f);
        p.VelocityStretch = 0.045f;
        p.SimulationSpace = SimulationSpace.World;
        p.SortingOrder = 3;
        p.Unlit = true;
        return o.AddComponent(p);
    }
}
