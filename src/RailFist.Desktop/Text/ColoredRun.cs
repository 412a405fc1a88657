using RailFist.Engine.Mathematics;

namespace RailFist.Desktop.Text;

/// <summary>A piece of a line in one colour (straight alpha), as the dialog markup splits a line.</summary>
public readonly record struct ColoredRun(string Text, Color Color);
