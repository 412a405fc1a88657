namespace RailFist.Engine.Rendering;

/// <summary>Local particles move with the emitter; world particles stay where they were thrown.</summary>
public enum SimulationSpace { Local, World }
