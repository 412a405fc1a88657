using System.Numerics;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// What a scene's mesh is drawn with: a colour, an optional texture and how it repeats. The engine's
/// mesh renderer carries these itself, so a material is applied to a renderer rather than shared live.
/// </summary>
public sealed class WorldMaterial
{
    public Color color = Color.White;
    /// <summary>Picture name; empty draws the flat colour.</summary>
    public string texture = "";
    public Vector2 textureRepeat = Vector2.One;
    public bool unlit;

    public void ApplyTo(MeshRenderer renderer)
    {
        renderer.Color = color;
        renderer.Texture = texture;
        renderer.TextureRepeat = textureRepeat;
        renderer.Unlit = unlit;
    }
}
