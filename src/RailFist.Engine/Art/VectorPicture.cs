namespace RailFist.Engine.Art;

/// <summary>A parsed art description: its metrics and the shapes to draw, back to front.</summary>
public sealed class VectorPicture
{
    public VectorPicture(PictureInfo info, IReadOnlyList<Shape> shapes)
    {
        Info = info;
        Shapes = shapes;
    }

    public PictureInfo Info { get; }
    public IReadOnlyList<Shape> Shapes { get; }
    public string Name => Info.Name;
}
