using RailFist.Engine.Core;

namespace RailFist.Game.Match;

/// <summary>One wagon in the train's chain: its object and its neighbours to the right and left.</summary>
public sealed class Wagon
{
    public GameObject go;
    public Wagon? next;
    public Wagon? previous;

    public Wagon(GameObject go) => this.go = go;

    public float X => go.Transform.Position.X;
}
