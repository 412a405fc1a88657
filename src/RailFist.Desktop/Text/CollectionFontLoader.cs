using System.Runtime.CompilerServices;
using FontStashSharp.Interfaces;

namespace RailFist.Desktop.Text;

/// <summary>
/// FontStashSharp hands a loader only the file's bytes; this one also knows which face of a
/// collection was meant for them (<see cref="Expect"/> before FontSystem.AddFont). One loader serves
/// one FontSystem: the first face it loads gives the vertical metrics of all of them.
/// </summary>
sealed class CollectionFontLoader : IFontLoader
{
    readonly ConditionalWeakTable<byte[], StrongBox<int>> indices = new();
    StbFontSource? primary;

    public void Expect(byte[] data, int index) => indices.AddOrUpdate(data, new StrongBox<int>(index));

    public IFontSource Load(byte[] data)
    {
        var source = new StbFontSource(data, indices.TryGetValue(data, out var index) ? index.Value : 0);
        if (primary == null) primary = source;
        else source.ShareMetricsOf(primary);
        return source;
    }
}
