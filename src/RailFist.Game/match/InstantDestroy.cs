using RailFist.Engine.Core;

namespace RailFist.Game.Match;

/// <summary>Removes its object as soon as it first becomes active (placeholders that only the editor needs).</summary>
public sealed class InstantDestroy : Component
{
    protected override void Start() => GameObject.Destroy();
}
