using System.Numerics;
using RailFist.Desktop.Art;
using RailFist.Desktop.Drawing;
using RailFist.Desktop.Text;
using RailFist.Engine.Art;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;

namespace RailFist.Review;

/// <summary>A developer tool: every picture as PNG, a contact sheet and a text sample, without a window.</summary>
public static class ArtReviewTool
{
    public static int Run(string folder, float scale)
    {
        return ReviewLogSink.Around(() =>
        {
            Directory.CreateDirectory(folder);
            ArtReview.Write(PictureLibrary.Shared, folder, scale);
            using var fonts = FontService.CreateDefault();
            return WriteTextSample(fonts, Path.Combine(folder, "text.png")) ? 0 : 1;
        });
    }

    /// <summary>The sample's lines: a dialog line with its highlight, the display face, and Latin text.</summary>
    internal static readonly (string Text, float Size, TextFont Font)[] SampleLines =
    [
        ("<color=#BCFF00>收集</color> 这枚硬币。", 48, TextFont.Body),
        ("连击 ×12  COMBO 1234", 56, TextFont.Display),
        ("<color=#BCFF00>Collect</color> this coin. Tap left or right to strike.", 32, TextFont.Body),
    ];

    /// <summary>
    /// The sample lines as the game's labels (markup, shadow, the font chain and its fallbacks) drawn by
    /// the game's UI renderer over the dusk of the menus, so the font choice can be judged as a PNG.
    /// </summary>
    public static bool WriteTextSample(FontService fonts, string path, int width = 900)
    {
        const float margin = 40f;
        float height = margin * 2f;
        foreach (var line in SampleLines) height += line.Size * 1.7f;
        // The labels need no pictures: an empty library keeps the textures to the one white.
        using var renderer = new SheetRenderer(PictureLibrary.FromDescriptions([]), 1f, fonts);
        using var scene = new Scene("text sample") { CatchComponentErrors = false };
        int frameHeight = (int)MathF.Ceiling(height);
        scene.Input.SetScreen(width, frameHeight);
        scene.Ui.TextMeasurer = new FontMeasurer(fonts);
        new GameObject(scene, "Camera").AddComponent<Camera>().Background = Color.FromHex("#1C1A2A");
        var root = new GameObject(scene, "Sample");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(width, frameHeight);
        float y = margin;
        foreach (var (text, size, font) in SampleLines)
        {
            var rect = RectTransform.Create("Line", root.Transform);
            rect.SetAnchor(new Vector2(0f, 1f));
            rect.Pivot = new Vector2(0f, 1f);
            rect.SizeDelta = new Vector2(width - margin * 2f, size * 1.5f);
            rect.AnchoredPosition = new Vector2(margin, -y);
            var label = rect.GameObject.AddComponent<Label>();
            label.FontSize = size;
            label.Font = font;
            label.Wrap = false;
            label.Shadow = true;
            label.Value = text;
            y += size * 1.7f;
        }
        scene.RunFrame(1f / 60f, new InputFrame { ScreenWidth = width, ScreenHeight = frameHeight });
        using var frame = renderer.Draw(scene, withUi: true);
        using var image = SkiaSharp.SKImage.FromBitmap(frame);
        return PictureRasterizer.SavePng(image, path);
    }
}
