/*
 * Guards the table that WorldRenderer uses to find a drawer for a renderer's type. One test
 * collects the concrete Renderer types by reflection and asks the real table for each; the other
 * builds a small table from a stub to pin down the lookup rule. A new renderer type in the scanned
 * assemblies fails the first test until a drawer covers it.
 */
using RailFist.Desktop.Drawing;
using RailFist.Engine.Art;
using RailFist.Engine.Rendering;
using RailFist.Review;
using Xunit;

namespace RailFist.Desktop.Tests.Drawing;

/// <summary>The world renderer's table of drawers: every kind of scene part the game can make has one.</summary>
public class WorldDrawerTests
{
    [Fact]
    public void Every_kind_of_renderer_has_a_drawer_in_the_world_renderers_table()
    {
        var drawers = OffscreenGpu.Shared.Run(device =>
        {
            using var textures = new TextureStore(device, PictureLibrary.FromDescriptions([]), 1f);
            using var world = new WorldRenderer(device, textures);
            // The table outlives the disposed world here; the test asks it for kinds and draws
            // nothing.
            return world.Drawers;
        });
        var kinds = new[] { typeof(Renderer).Assembly, typeof(RailFist.Game.GameScene).Assembly, typeof(WorldRenderer).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Renderer).IsAssignableFrom(t) && !t.IsAbstract)
            .ToList();
        // A known kind must be in the list, or an empty scan would pass the check below.
        Assert.Contains(typeof(RailFist.Engine.Animation.SkeletonRenderer), kinds);

        // Finding a drawer is not enough: its Kind must be the type itself or a base of it.
        var missing = kinds.Where(t => drawers.For(t) is not { } d || !d.Kind.IsAssignableFrom(t)).Select(t => t.FullName);
        Assert.Empty(missing);
    }

    sealed class Unknown : Renderer;

    [Fact]
    public void A_kind_without_a_drawer_is_left_out_and_a_derived_kind_takes_its_base_kinds_drawer()
    {
        // The table holds one entry, for the base kind, so SkeletonRenderer can be found only by
        // way of its base class.
        var drawers = new WorldDrawers(new Stub(typeof(SkeletonRendererBase)));
        Assert.Null(drawers.For(typeof(Unknown)));
        Assert.Equal(typeof(SkeletonRendererBase), drawers.For(typeof(RailFist.Engine.Animation.SkeletonRenderer))?.Kind);
    }

    sealed class Stub(Type kind) : IWorldDrawer
    {
        public Type Kind => kind;
        public void Draw(Renderer renderer, DrawnAhead ahead) { }
    }
}
