using RailFist.Engine.Core;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// Plays and stops a second particle system with a first one. Weather comes in two layers, far behind
/// the train and close to the camera, and the render order sorts each system by its own depth.
/// </summary>
public sealed class LinkedParticles : Component
{
    public ParticleSystem? leader;
    public ParticleSystem? follower;

    protected override void LateUpdate()
    {
        if (leader == null || follower == null || leader.IsPlaying == follower.IsPlaying) return;
        if (leader.IsPlaying) follower.Play();
        else follower.Stop();
    }
}
