using System.Numerics;
using RailFist.Engine.Core;

namespace RailFist.Engine.UI;

/// <summary>
/// The UI of one scene: its canvases, the input processor that routes touches and keys to them,
/// and the draw list the host reads after the world is drawn.
/// </summary>
public sealed class SceneUi
{
    readonly List<Canvas> canvases = new();

    readonly Scene scene;

    internal SceneUi(Scene scene)
    {
        this.scene = scene;
        Input = new UiInput(this);
        DrawList = new UiDrawList(this);
        scene.AddInputProcessor(Input, Engine.Input.InputLayer.Interface);
        scene.BeforeDraw += DrawList.Invalidate;
    }

    public UiInput Input { get; }

    /// <summary>Whether a failing click handler is logged (players) or thrown (tests), as the scene decides.</summary>
    internal bool CatchErrors => scene.CatchComponentErrors;
    public UiDrawList DrawList { get; }

    /// <summary>This scene's measurer; null uses <see cref="TextMeasure.Current"/>.</summary>
    public ITextMeasurer? TextMeasurer { get; set; }

    public ITextMeasurer Measurer => TextMeasurer ?? TextMeasure.Current;

    /// <summary>How much larger than set every label is drawn (1 as set); a canvas with <see cref="Canvas.FixedText"/> keeps its own.</summary>
    public float TextScale
    {
        get;
        set => field = float.IsFinite(value) && value > 0f ? value : 1f;
    } = 1f;

    /// <summary>Enabled canvases, lowest sort order (drawn first) to highest.</summary>
    public IReadOnlyList<Canvas> Canvases => SortedCanvases();

    /// <summary>The topmost graphic that would take a touch at this screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint) => Input.Raycast(screenPoint);

    /// <summary>Whether a touch here would go to the UI rather than the fight.</summary>
    public bool IsOverUi(Vector2 screenPoint) => Input.Raycast(screenPoint) != null;

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Sorts in place by sort order, then age; insertion sort, as the list is short and nearly sorted.</summary>
    internal List<Canvas> SortedCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        return canvases;
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Order < b.Order;
}

/// <summary>The scene's interface state, made on first use.</summary>
public static class ScenePartsUi
{
    extension(Scene scene)
    {
        /// <summary>Canvases, pointer hits and keyboard focus of this scene, made on first use.</summary>
        public SceneUi Ui => scene.Part(static s => new SceneUi(s));
    }
}
