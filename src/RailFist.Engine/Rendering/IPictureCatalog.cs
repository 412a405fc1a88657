namespace RailFist.Engine.Rendering;

/// <summary>Knows the metrics of the game's pictures by name, so layout works headless without drawing them.</summary>
public interface IPictureCatalog
{
    bool TryGet(string name, out PictureMetrics metrics);
}
