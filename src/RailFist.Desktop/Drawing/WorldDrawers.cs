using RailFist.Engine.Rendering;

namespace RailFist.Desktop.Drawing;

/// <summary>What the occlusion pass already drew of a scene part before the walk reaches it.</summary>
enum DrawnAhead { Nothing, Whole, Core }

/// <summary>Draws one kind of scene part in its turn of the world's far-to-near walk.</summary>
interface IWorldDrawer
{
    /// <summary>The kind of renderer drawn (and what derives from it).</summary>
    Type Kind { get; }

    /// <summary>Draws <paramref name="renderer"/>, leaving out what the occlusion pass drew of it already.</summary>
    void Draw(Renderer renderer, DrawnAhead ahead);
}

/// <summary>
/// The table of drawers the world renderer walks: one drawer for each kind of scene part. A renderer
/// is drawn by the drawer of its own type or the nearest type it derives from; a kind without a
/// drawer is not drawn.
/// </summary>
sealed class WorldDrawers
{
    readonly Dictionary<Type, IWorldDrawer> byKind = new();
    // The drawer found for each concrete type met so far (null: none).
    readonly Dictionary<Type, IWorldDrawer?> byType = new();

    public WorldDrawers(params IWorldDrawer[] drawers)
    {
        foreach (var drawer in drawers)
            if (!byKind.TryAdd(drawer.Kind, drawer)) throw new ArgumentException($"two drawers for {drawer.Kind.Name}");
    }

    /// <summary>The kinds drawn.</summary>
    public IEnumerable<Type> Kinds => byKind.Keys;

    /// <summary>The drawer of a renderer of this type (null: none).</summary>
    public IWorldDrawer? For(Type type)
    {
        if (byType.TryGetValue(type, out var found)) return found;
        for (var t = type; t != null && found == null; t = t.BaseType) byKind.TryGetValue(t, out found);
        byType[type] = found;
        return found;
    }

    public void Draw(Renderer renderer, DrawnAhead ahead) => For(renderer.GetType())?.Draw(renderer, ahead);
}
