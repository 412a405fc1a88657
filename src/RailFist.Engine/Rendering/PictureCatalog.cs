using RailFist.Engine.Logging;

namespace RailFist.Engine.Rendering;

/// <summary>Where sprite renderers and images look up picture metrics (per running game). The art loader installs itself here.</summary>
public static class PictureCatalog
{
    static readonly HashSet<string> reported = new();

    /// <summary>The installed catalog, or null (every picture then gets <see cref="PictureMetrics.Unknown"/>).</summary>
    public static IPictureCatalog? Current
    {
        get => Hosting.EngineContext.Current.PictureCatalog;
        set => Hosting.EngineContext.Current.PictureCatalog = value;
    }

    /// <summary>The metrics of a picture; unknown names get a default and one log line each.</summary>
    public static PictureMetrics Lookup(string name)
    {
        var catalog = Current;
        if (string.IsNullOrEmpty(name) || catalog == null) return PictureMetrics.Unknown;
        if (catalog.TryGet(name, out var metrics) && metrics.Width > 0 && metrics.Height > 0) return metrics;
        lock (reported)
            if (reported.Add(name)) Log.Warning($"picture not found or without a size: {name}");
        return PictureMetrics.Unknown;
    }
}
