using System.Numerics;
using RailFist.Engine.Rendering;

namespace RailFist.Desktop.Drawing;

/// <summary>Draws particle systems: each particle showing as a square of its picture, or a streak along its flight.</summary>
sealed class ParticleDrawer : IWorldDrawer
{
    readonly WorldFrame frame;

    public ParticleDrawer(WorldFrame frame) => this.frame = frame;

    public Type Kind => typeof(ParticleSystem);

    public void Draw(Renderer renderer, DrawnAhead ahead)
    {
        var p = (ParticleSystem)renderer;
        var particles = p.Particles;
        if (particles.Length == 0) return;
        var quads = frame.Quads;
        var full = frame.Textures.Region(string.IsNullOrEmpty(p.Picture) ? "Effects/glow" : p.Picture, out var half);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var q = ref particles[i];
            if (q.Color.A <= 0f || q.Size <= 0f) continue;
            var at = p.WorldPosition(q);
            if (p.VelocityStretch > 0f)
            {
                // A streak: as long as the way it flies in that many seconds, turned along its flight, its head on the particle.
                var v = p.SimulationSpace == SimulationSpace.World ? q.Velocity : Vector3.TransformNormal(q.Velocity, p.Transform.LocalToWorld);
                float speed = MathF.Sqrt(v.X * v.X + v.Y * v.Y);
                if (speed > 1e-3f)
                {
                    var turn = Matrix4x4.CreateRotationZ(MathF.Atan2(v.Y, v.X)) * Matrix4x4.CreateTranslation(at);
                    var streak = new Vector2(q.Size + speed * p.VelocityStretch, q.Size * p.StreakWidth);
                    quads.Quad(quads.Sized(full, half, turn, streak), turn, streak, new Vector2(0.8f, 0.5f), frame.Light.Tint(q.Color), false, false);
                    continue;
                }
            }
            var place = Matrix4x4.CreateTranslation(at);
            var square = new Vector2(q.Size, q.Size);
            quads.Quad(quads.Sized(full, half, place, square), place, square, new Vector2(0.5f, 0.5f), frame.Light.Tint(q.Color), false, false);
        }
    }
}
