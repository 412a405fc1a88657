namespace RailFist.Engine.Rendering;

/// <summary>
/// Where particles start and which way they fly, in the emitter's local space. The game is flat, so
/// directions lie in the xy plane: a point throws in any direction, a box and a cone throw up (+y).
/// </summary>
public enum ParticleShape { Point, Box, Cone }
