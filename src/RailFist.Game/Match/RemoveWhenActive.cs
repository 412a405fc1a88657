using RailFist.Engine.Core;

namespace RailFist.Game.Match;

/// <summary>Removes its object as soon as it first becomes active (a placeholder a scene needs only while it is laid out).</summary>
public sealed class RemoveWhenActive : Component
{
    protected override void Start() => GameObject.Destroy();
}
