using System.Globalization;
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Ui;

namespace RailFist.Game.Menus;

/// <summary>
/// The shop tab's shelves: a row of weapons and a row of hats, each the two most recently earned
/// items and the next ones a belt brings, with their icon, name and either "已拥有" or the belt
/// that brings them. Pressing one opens the item menu on it. The rows are filled when the page
/// shows and again whenever the belt reached changes.
/// </summary>
public sealed class ShopShelf : Component
{
    /// <summary>Items shown on each shelf.</summary>
    public const int PerShelf = 6;
    /// <summary>Earned items kept on a shelf before the first one still to earn.</summary>
    public const int EarnedShown = 2;
    public const float CellSize = 176f;
    public const string OwnedCaption = "已拥有";

    /// <summary>One item on a shelf.</summary>
    public sealed class Cell
    {
        public Button button = null!;
        public Image icon = null!, swatch = null!, stripe = null!;
        public Label name = null!, state = null!;
        /// <summary>The item's place in its list (catalogue order), or −1 while the cell is empty.</summary>
        public int index = -1;
        public string id = "";
        public bool owned;
    }

    public readonly Cell[] weapons = new Cell[PerShelf], hats = new Cell[PerShelf];
    int shownLevel = int.MinValue;
    bool shownAny;

    static readonly Color lockedIcon = new(0.85f, 0.8f, 0.75f, 0.7f);

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (ItemCatalogue.StoryLevel != shownLevel || !shownAny) Refresh();
    }

    /// <summary>Lays both shelves out for the belt reached now.</summary>
    public void Refresh()
    {
        var items = this.Game.Catalogue;
        if (items == null || weapons[0] == null) return;
        shownLevel = ItemCatalogue.StoryLevel;
        var weaponLevels = new List<(int Level, int Index, string Id, string Name)>();
        int k = 0;
        foreach (var w in items.weaponsById.Values) weaponLevels.Add((w.unlockLevel, k++, w.id, w.ChineseName));
        var hatLevels = new List<(int Level, int Index, string Id, string Name)>();
        k = 0;
        foreach (var h in items.hatsById.Values) hatLevels.Add((h.unlockLevel, k++, h.id, h.ChineseName));
        shownAny = weaponLevels.Count + hatLevels.Count > 0;
        Fill(weapons, weaponLevels);
        Fill(hats, hatLevels);
    }

    /// <summary>
    /// Which catalogue entries a shelf shows, in the order they are earned: the window of
    /// <see cref="PerShelf"/> items that starts <see cref="EarnedShown"/> before the first one still
    /// to earn at <paramref name="storyLevel"/> (held inside the list; all earned shows the last ones).
    /// </summary>
    public static List<int> Window(IReadOnlyList<int> unlockLevels, int storyLevel)
    {
        var order = new List<int>(unlockLevels.Count);
        for (int i = 0; i < unlockLevels.Count; i++) order.Add(i);
        order.Sort((a, b) => unlockLevels[a] != unlockLevels[b] ? unlockLevels[a].CompareTo(unlockLevels[b]) : a.CompareTo(b));
        int firstLocked = order.Count;
        for (int i = 0; i < order.Count; i++)
            // Earned as ItemCatalogue.IsUnlocked has it: at once for level 0 or less, else once the story reaches it.
            if (unlockLevels[order[i]] >= 1 && storyLevel < unlockLevels[order[i]]) { firstLocked = i; break; }
        int start = Math.Clamp(firstLocked - EarnedShown, 0, Math.Max(0, order.Count - PerShelf));
        return order.GetRange(start, Math.Min(PerShelf, order.Count - start));
    }

    static void Fill(Cell[] cells, List<(int Level, int Index, string Id, string Name)> entries)
    {
        var levels = new int[entries.Count];
        for (int i = 0; i < levels.Length; i++) levels[i] = entries[i].Level;
        var shown = Window(levels, ItemCatalogue.StoryLevel);
        for (int c = 0; c < cells.Length; c++)
        {
            var cell = cells[c];
            bool any = c < shown.Count;
            cell.button.GameObject.SetActive(any);
            if (!any) { cell.index = -1; continue; }
            var entry = entries[shown[c]];
            cell.index = entry.Index;
            cell.id = entry.Id;
            cell.owned = ItemCatalogue.IsUnlocked(entry.Level);
            cell.icon.Picture = ItemCatalogue.IconPrefix + entry.Id;
            cell.icon.Color = cell.owned ? Color.White : lockedIcon;
            cell.name.Value = entry.Name;
            cell.name.Color = cell.owned ? UiStyle.Ink : UiStyle.Muted;
            cell.state.Value = cell.owned ? OwnedCaption : "需要" + ItemCatalogue.LevelToBeltString(entry.Level) + "腰带";
            cell.state.Color = cell.owned ? UiStyle.Gilt : UiStyle.Muted;
            int colour = BeltNames.ColorIndex(entry.Level);
            cell.swatch.GameObject.SetActive(!cell.owned);
            cell.swatch.Color = Match.MatchItems.BeltColors[colour];
            cell.stripe.GameObject.SetActive(!cell.owned && BeltNames.HasStripe(colour));
        }
    }

    /// <summary>Builds the two shelves under a page's heading, <paramref name="top"/> pixels down, and returns their keeper.</summary>
    public static ShopShelf Build(Transform page, float top, float width)
    {
        var root = RectTransform.Create("Shelves", page);
        root.SetAnchor(new Vector2(0.5f, 1f));
        root.Pivot = new Vector2(0.5f, 1f);
        root.SizeDelta = new Vector2(width, 2f * CellSize + UiStyle.Gap);
        root.AnchoredPosition = new Vector2(0f, -top);
        var shelf = root.GameObject.AddComponent<ShopShelf>();
        Row(root.Transform, "Weapons", "武器", 0f, width, shelf.weapons, true);
        Row(root.Transform, "Hats", "帽子", -(CellSize + UiStyle.Gap), width, shelf.hats, false);
        root.GameObject.AddComponent(new CellFit { cells = [.. shelf.weapons, .. shelf.hats] });
        return shelf;
    }

    /// <summary>
    /// Stacks a cell's state, name and icon up from its foot at the size their text is drawn: larger text
    /// takes its room from the icon, which shrinks rather than sit under the name.
    /// </summary>
    sealed class CellFit : Component
    {
        const float iconTop = 80f, iconLowest = -20f, iconLargest = 100f, iconGap = 2f, lineGap = 1f;
        public Cell[] cells = [];
        float fitted = -1f;

        protected override void LateUpdate()
        {
            float scale = Scene.Ui.TextScale;
            if (scale == fitted) return;
            fitted = scale;
            float foot = -CellSize * 0.5f + 3f;
            foreach (var cell in cells)
            {
                if (cell == null) continue;
                float stateHeight = cell.state.LineHeight, nameHeight = cell.name.LineHeight;
                Place(cell.state.RectTransform, foot + stateHeight * 0.5f);
                Place(cell.name.RectTransform, foot + stateHeight + lineGap + nameHeight * 0.5f);
                float bottom = MathF.Max(iconLowest, foot + stateHeight + lineGap + nameHeight + iconGap);
                float size = MathF.Min(iconLargest, iconTop - bottom);
                var icon = cell.icon.RectTransform;
                icon.SizeDelta = new Vector2(size, size);
                Place(icon, iconTop - size * 0.5f);
            }
        }

        static void Place(RectTransform rect, float y) => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
    }

    static void Row(Transform parent, string name, string caption, float y, float width, Cell[] cells, bool weapon)
    {
        // The cells spread from the caption to the page's right edge.
        const float captionWidth = 150f;
        float gap = MathF.Max(UiStyle.Gap, (width - captionWidth - PerShelf * CellSize) / (PerShelf - 1));
        var row = RectTransform.Create(name, parent);
        row.SetAnchor(new Vector2(0f, 1f));
        row.Pivot = new Vector2(0f, 1f);
        row.SizeDelta = new Vector2(captionWidth + PerShelf * (CellSize + gap), CellSize);
        row.AnchoredPosition = new Vector2(0f, y);
        var label = UiStyle.Label(row.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(0f, 0f), UiStyle.BodySize, TextAnchor.MiddleLeft, TextFont.Display, captionWidth);
        label.Value = caption;
        label.Color = UiStyle.Gilt;
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = new Cell();
            float x = captionWidth + CellSize * 0.5f + i * (CellSize + gap);
            cell.button = UiStyle.ControlAt(row.Transform, "Item" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(x, 0f),
                new Vector2(CellSize, CellSize), UiStyle.ButtonPlate);
            var b = cell.button.Transform;
            cell.icon = UiStyle.Flat(b, "Icon", centre, new Vector2(0f, 30f), new Vector2(100f, 100f), Color.White);
            cell.icon.PreserveAspect = true;
            cell.name = UiStyle.Label(b, "Name", centre, new Vector2(0f, -38f), 30f, TextAnchor.MiddleCenter, TextFont.Display, CellSize - 12f);
            cell.state = UiStyle.Label(b, "State", centre, new Vector2(0f, -70f), 24f, TextAnchor.MiddleCenter, TextFont.Body, CellSize - 12f);
            // A cell is small and its icon is what it shows: its lines grow a quarter at most.
            cell.name.TextScaleLimit = cell.state.TextScaleLimit = 1.25f;
            // The belt that brings a locked item, as a swatch at the cell's top corner.
            cell.swatch = UiStyle.Flat(b, "Belt", new Vector2(1f, 1f), new Vector2(-34f, -18f), new Vector2(44f, 14f), Color.White);
            cell.stripe = UiStyle.Flat(cell.swatch.Transform, "Stripe", centre, Vector2.Zero, new Vector2(44f, 5f), new Color(0.05f, 0.05f, 0.05f, 1f));
            var c = cell;
            cell.button.Clicked += () => { if (c.index >= 0) ItemMenuDoor.FromShopAt(weapon, c.index); };
            cells[i] = cell;
        }
    }
}
