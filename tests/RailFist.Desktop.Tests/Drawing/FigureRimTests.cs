using System.Numerics;
using RailFist.Desktop.Drawing;
using RailFist.Engine.Animation;
using RailFist.Engine.Art;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Rendering;
using RailFist.Review;
using SkiaSharp;
using EColor = RailFist.Engine.Mathematics.Color;

namespace RailFist.Desktop.Tests.Drawing;

/// <summary>A figure wears a thin light edge in the sky's colour where it borders the sky above and beside it, never under its feet.</summary>
public class FigureRimTests : IClassFixture<FigureRimTests.Renderer>
{
    public sealed class Renderer : IDisposable
    {
        public SheetRenderer Sheet { get; } = new(PictureLibrary.Shared, 1f);
        public void Dispose() => Sheet.Dispose();
    }

    readonly SheetRenderer renderer;

    public FigureRimTests(Renderer fixture) => renderer = fixture.Sheet;

    // The edge is the sky's colour lifted towards white: at least a third of the way, and on a dark
    // sky until it is half light.
    [Theory]
    [InlineData(0.894f, 0.886f, 0.847f)]
    [InlineData(0.949f, 0.604f, 0.369f)]
    [InlineData(0.196f, 0.239f, 0.424f)]
    [InlineData(0f, 0f, 0f)]
    public void The_edge_is_the_skys_colour_lifted_towards_white(float r, float g, float b)
    {
        var c = FigureDrawer.RimColor(new EColor(r, g, b, 1f)).ToVector3();
        static float Light(float r, float g, float b) => 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float sky = Light(r, g, b), edge = Light(c.X, c.Y, c.Z);
        Assert.True(edge >= FigureDrawer.RimLeastLight - 0.01f, $"the edge's light {edge} is under {FigureDrawer.RimLeastLight}");
        Assert.True(edge >= sky + (1f - sky) * FigureDrawer.RimLift - 0.01f, $"the edge's light {edge} is barely above the sky's {sky}");
        // Towards white along the same line: every channel lifted by the same share of its way.
        float least = MathF.Min(r, MathF.Min(g, b));
        float k = least == r ? (c.X - r) / (1f - r) : least == g ? (c.Y - g) / (1f - g) : (c.Z - b) / (1f - b);
        Assert.Equal(r + (1f - r) * k, c.X, 0.01f);
        Assert.Equal(g + (1f - g) * k, c.Y, 0.01f);
        Assert.Equal(b + (1f - b) * k, c.Z, 0.01f);
    }

    [Fact]
    public void A_figure_has_a_light_edge_above_and_none_below_its_feet()
    {
        var sky = new EColor(0.45f, 0.6f, 0.85f, 1f);
        using var scene = new Scene("rim") { CatchComponentErrors = false };
        scene.Activate();
        scene.Graphics.Settings.FogColor = new EColor(0.95f, 0.93f, 0.88f, 1f);
        var camera = new GameObject(scene, "Camera").AddComponent<Camera>();
        camera.Background = sky;
        var figure = new GameObject(scene, "Figure");
        var skeleton = figure.AddComponent<SkeletonAnimation>();
        skeleton.Initialize(SkeletonData.Shared);
        figure.AddComponent<SkeletonRenderer>();
        skeleton.SetAnimation("FistIdle", loop: true);
        scene.RunFrame(1f / 60f, new InputFrame());
        CellCamera.Frame(scene, camera, 160, 240, new Vector2(0f, 0.9f), new Vector2(80f, 120f), 60f);

        renderer.RimPixels = 0f;
        using var plain = renderer.Draw(scene);
        renderer.RimPixels = 1.5f;
        using var rimmed = renderer.Draw(scene);

        var background = plain.GetPixel(0, 0);
        bool IsBackground(SKColor c) => Math.Abs(c.Red - background.Red) + Math.Abs(c.Green - background.Green) + Math.Abs(c.Blue - background.Blue) < 6;
        int columns = 0, lit = 0;
        var bottoms = new List<(int X, int Bottom)>();
        for (int x = 0; x < plain.Width; x++)
        {
            int top = -1, bottom = -1;
            for (int y = 0; y < plain.Height; y++)
                if (!IsBackground(plain.GetPixel(x, y))) { if (top < 0) top = y; bottom = y; }
            if (top < 2 || bottom >= plain.Height - 3) continue;
            columns++;
            bottoms.Add((x, bottom));
            // Just above the figure's top: lighter than the sky it stands against.
            var above = rimmed.GetPixel(x, top - 1);
            if (above.Red + above.Green + above.Blue > background.Red + background.Green + background.Blue + 30) lit++;
        }
        // Under the soles (where the figure is lowest): the sky as it was.
        int ground = bottoms.Max(b => b.Bottom);
        foreach (var (x, bottom) in bottoms.Where(b => b.Bottom >= ground - 1))
        {
            var under = rimmed.GetPixel(x, bottom + 2);
            Assert.True(IsBackground(under), $"under the figure at column {x}: {under}, the sky is {background}");
        }
        Assert.True(columns > 20, $"the figure covers only {columns} columns");
        Assert.True(lit > columns * 3 / 4, $"{lit} of the figure's {columns} columns have a light edge above it");
    }
}
