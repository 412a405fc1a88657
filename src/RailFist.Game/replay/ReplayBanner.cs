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
        UiStyle.PlateAt(canvas, "Plate", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(760f, 132f), UiStyle.DeepPlate);
        var banner = canvasObject.AddComponent(new ReplayBanner());
        banner.title = UiStyle.Label(canvas, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -66f), 44f, TextAnchor.MiddleCenter, TextFont.Display, 740f);
        banner.title.Color = UiStyle.Accent;
        banner.hint = UiStyle.Label(canvas, "Hint", new Vector2(0.5f, 1f), new Vector2(0f, -118f), 26f, TextAnchor.MiddleCenter, TextFont.Body, 740f);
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
