using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.UI;
using RailFist.Game.Ui;

namespace RailFist.Game.Replay;

/// <summary>The line over a replay in the window: that it is one, how it plays (paused, 2×, skipping) and, at its end, what the run came to.</summary>
public sealed class ReplayBanner : Component
{
    public Label? title, hint;
    string shownTitle = "", shownHint = "";

    public const string Hint = "空格 暂停　↑ 两倍速　→ 跳过　Esc 结束";

    public static ReplayBanner Build(Scene scene)
    {
        var canvasObject = new GameObject(scene, "Replay banner");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent(new Canvas { SortOrder = 900 });
        var canvas = canvasObject.Transform;
        // One slim line along the top edge, above the title's logo and between the score and the pause corner.
        UiStyle.PlateAt(canvas, "Plate", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(1240f, 54f), UiStyle.DeepPlate);
        var banner = canvasObject.AddComponent(new ReplayBanner());
        banner.title = UiStyle.Label(canvas, "Title", new Vector2(0.5f, 1f), new Vector2(-596f, -31f), 32f, TextAnchor.MiddleLeft, TextFont.Display, 660f);
        banner.title.Color = UiStyle.Accent;
        banner.hint = UiStyle.Label(canvas, "Hint", new Vector2(0.5f, 1f), new Vector2(596f, -31f), 24f, TextAnchor.MiddleRight, TextFont.Body, 480f);
        banner.hint.Color = UiStyle.Muted;
        banner.Show(false, 1, false, null);
        return banner;
    }

    /// <summary>Shows how the replay plays; <paramref name="ended"/> is what its run came to, once it has ended.</summary>
    public void Show(bool paused, int speed, bool skipping, ReplayOutcome? ended)
    {
        string t = ended is { } o
            ? (o.Endless ? $"回放结束　分数 {o.Score}　击杀 {o.Kills}" : o.Won ? $"回放结束　考核通过　腰带 {o.Belt}" : $"回放结束　考核未过　击杀 {o.Kills}")
            : skipping ? "回放　跳过中…" : paused ? "回放　已暂停" : speed > 1 ? "回放　两倍速" : "回放";
        if (t != shownTitle && title != null) title.Value = shownTitle = t;
        if (shownHint != Hint && hint != null) hint.Value = shownHint = Hint;
    }
}
