using System.Numerics;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Art;

/// <summary>
/// Builds a menu icon from an item picture: a square canvas with a soft lit disc behind the item's own
/// shapes, turned and scaled to fit. The item art is reused as it is, so an icon never drifts from it.
/// Items are dark silhouettes and menus are dark panels, so the disc is a pale spotlight: a dark disc
/// would leave only the items' thin edges to see.
/// </summary>
public static class IconComposer
{
    public const int Size = 160;

    /// <summary>How much of the canvas the item may span, so it keeps clear of the disc's faded rim.</summary>
    const float fill = 0.88f;

    /// <summary>Small items (a hat, a knuckle) are enlarged at most this much, so their thin edges stay thin.</summary>
    const float maxScale = 4.5f;

    static readonly Paint disc = Paint.Radial(new Vector2(Size / 2f), Size / 2f, new[]
    {
        new GradientStop(0f, Color.FromHex("#EFE4D0B0")),
        new GradientStop(0.55f, Color.FromHex("#E6D6BC78")),
        new GradientStop(1f, Color.FromHex("#E0CCAC00")),
    });

    public static VectorPicture Compose(VectorPicture item, string iconName, float turnDegrees)
    {
        var info = new PictureInfo(iconName, Size, Size, new Vector2(0.5f, 0.5f), PictureBorder.None, item.Info.PixelsPerUnit);
        var shapes = new List<Shape>
        {
            new CircleShape { Center = new Vector2(Size / 2f), Radius = Size / 2f - 1f, Style = new ShapeStyle { Fill = disc } },
        };

        var turn = Matrix3x2.CreateRotation(turnDegrees * MathF.PI / 180f);
        var turned = new VectorPicture(item.Info, new Shape[] { new GroupShape { Children = item.Shapes, Transform = turn } });
        if (PictureBounds.TryMeasure(turned, out var min, out var max))
        {
            var extent = Vector2.Max(max - min, new Vector2(1f));
            float scale = MathF.Min(maxScale, Size * fill / MathF.Max(extent.X, extent.Y));
            var centre = (min + max) / 2f;
            var place = turn * Matrix3x2.CreateTranslation(-centre) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(Size / 2f, Size / 2f);
            shapes.Add(new GroupShape { Children = item.Shapes, Transform = place });
        }
        return new VectorPicture(info, shapes);
    }
}
