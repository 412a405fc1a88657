using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Story;
using RailFist.Game.Ui;

namespace RailFist.Game.Menus;

/// <summary>
/// The statistics page's list: one full-width row per shown counter, in the counters' order, the
/// label on the left and the value on the right; every second row carries a faint light band so
/// the eye follows a row across. The rows themselves are built and kept current by the statistics.
/// </summary>
static class StatsPage
{
    /// <summary>The row template's own background: clear, so only the alternate rows show a band.</summary>
    static readonly Color templateColor = new(1f, 1f, 1f, 0f);

    /// <summary>Fills <paramref name="page"/> below its heading, which takes <paramref name="top"/> pixels.</summary>
    public static void Build(Transform page, float top, float width, float rowHeight)
    {
        // The page is built while the scene is, before its check for missing managers: a scene built
        // without the statistics must reach that check, which names what is missing.
        var stats = GameServices.Active.Stats;
        if (stats == null)
        {
            Log.Warning("menu: no statistics in the scene; the page stays empty");
            return;
        }
        var list = RectTransform.Create("Rows", page);
        list.SetAnchor(new Vector2(0.5f, 1f));
        list.Pivot = new Vector2(0.5f, 1f);
        list.SizeDelta = new Vector2(width, 0f);
        list.AnchoredPosition = new Vector2(0f, -top);
        int line = 0;
        stats.BuildRows(stat => Row(list.Transform, stat, line++, width, rowHeight));
    }

    static StatContainer Row(Transform parent, Stat stat, int line, float width, float height)
    {
        var row = UiStyle.PlateAt(parent, "Stat" + stat.id, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -line * height), new Vector2(width, height), templateColor);
        row.Picture = "ui/white";
        row.Sliced = false;
        var name = UiStyle.Label(row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(UiStyle.Padding, 0f), UiStyle.SmallSize,
            TextAnchor.MiddleLeft, TextFont.Body, width * 0.6f);
        name.Color = UiStyle.Muted;
        var value = UiStyle.Label(row.Transform, "Value", new Vector2(1f, 0.5f), new Vector2(-UiStyle.Padding, 0f), UiStyle.SmallSize + 4f,
            TextAnchor.MiddleRight, TextFont.Display, width * 0.4f);
        value.Color = stat.id == StatManager.HighScore ? UiStyle.Gold : UiStyle.Ink;
        // Larger text grows as far as a line still fits its row, so neighbouring rows never touch.
        foreach (var label in new[] { name, value })
            label.TextScaleLimit = (height - 1f) / (label.LineHeight / label.DrawnSize * label.FontSize);
        row.GameObject.SetActive(false);
        return row.GameObject.AddComponent(new StatContainer { bg = row, descriptionText = name, valueText = value });
    }
}
