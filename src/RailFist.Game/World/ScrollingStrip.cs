using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// An endless strip of three tiles in left-to-right order: once the second tile has passed the
/// anchor, the leftmost jumps behind the rightmost. The tiles move themselves (<see cref="MoveBackground"/>).
/// The anchor is where the camera is, in the strip's own space: the fighter works his way along the
/// train during a run, and the strip has to stay under the view wherever he has got to (and the
/// rightmost tile comes round to the left should he go back).
/// </summary>
public sealed class ScrollingStrip : Component
{
    public Transform? tile1, tile2, tile3;
    public float anchor;
    public float sizeOfRectTransform;

    protected override void Start()
    {
        if (tile1 == null || tile2 == null || tile3 == null)
        {
            Log.Warning($"{Name}: the strip needs three tiles; it stays as it is");
            return;
        }
        anchor = tile1.LocalPosition.X;
        sizeOfRectTransform = WidthOf(tile1);
        if (sizeOfRectTransform <= 0f) Log.Warning($"{Name}: the first tile has no width; the strip stays as it is");
    }

    /// <summary>Enough jumps a frame to catch up with any camera move; the strip never loops forever.</summary>
    const int maxJumpsPerFrame = 64;

    protected override void Update()
    {
        if (tile1 == null || tile2 == null || tile3 == null || sizeOfRectTransform <= 0f) return;
        var camera = Scene.MainCamera;
        if (camera != null) anchor = camera.Transform.Position.X - Transform.Position.X;
        float size = sizeOfRectTransform;
        for (int i = 0; i < maxJumpsPerFrame && tile2.LocalPosition.X < anchor; i++)
        {
            var moved = tile1;
            moved.LocalPosition += new Vector3(3f * size, 0f, 0f);
            tile1 = tile2;
            tile2 = tile3;
            tile3 = moved;
        }
        for (int i = 0; i < maxJumpsPerFrame && tile2.LocalPosition.X > anchor + size; i++)
        {
            var moved = tile3;
            moved.LocalPosition -= new Vector3(3f * size, 0f, 0f);
            tile3 = tile2;
            tile2 = tile1;
            tile1 = moved;
        }
    }

    /// <summary>A tile's width is its picture's, as drawn at the tile's own scale.</summary>
    static float WidthOf(Transform tile)
    {
        var sprite = tile.GameObject.GetComponent<SpriteRenderer>();
        return sprite == null ? 0f : sprite.WorldSize.X * MathF.Abs(tile.LocalScale.X);
    }
}
