/*
 * Lets the user pick one string from a list that unfolds from the control, and reports the choice
 * through an event. Activating the control toggles between Show and Hide; Show builds whatever
 * objects are still missing, raises them above their siblings, lays them out and moves the focus
 * to the chosen row. A click on a row goes through Choose, which stores the index and then closes
 * the list, while a click on the blocker only closes it. The caption, the row highlight and the
 * initial focus all follow the one stored index, so changes to it must go on to refresh the
 * caption.
 */
using System.Numerics;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.UI;

/// <summary>
/// A choice among options. A press opens the list on top of its canvas: option rows with a
/// full-screen catcher behind them, so a touch anywhere else closes it without reaching the game.
/// The list is built from ordinary images, labels and buttons the first time it opens, and reused.
/// </summary>
public sealed class Dropdown : Selectable
{
    readonly List<string> options = new();
    /// <summary>
    /// Parallel to rowImages and rowTexts: entry i of each belongs to the same row. They only grow,
    /// so there can be more rows than options after the options shrink.
    /// </summary>
    readonly List<Button> rows = new();
    readonly List<Image> rowImages = new();
    readonly List<Label> rowTexts = new();
    RectTransform? blocker;
    RectTransform? list;
    int value;

    public IReadOnlyList<string> Options => options;

    /// <summary>The chosen option's index (−1 only while there are no options).</summary>
    public int Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    public event Action<int>? ValueChanged;

    /// <summary>The label that shows the chosen option.</summary>
    public Label? CaptionText { get; set { field = value; RefreshCaption(); } }

    /// <summary>
    /// The item height, font size and colours are read on each Layout, so a change shows the next
    /// time the list is laid out. ListColor is read once, when the list object is created.
    /// </summary>
    public float ItemHeight { get; set; } = 72f;
    public float ItemFontSize { get; set; } = 32f;
    public Color ListColor { get; set; } = new(0.06f, 0.06f, 0.08f, 0.94f);
    public Color ItemColor { get; set; } = Color.Clear;
    public Color ChosenItemColor { get; set; } = new(1f, 1f, 1f, 0.14f);
    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>
    /// The list object's own active flag is the open state; no separate flag has to be kept in
    /// step.
    /// </summary>
    public bool IsExpanded => list != null && list.GameObject.ActiveSelf;

    /// <summary>The open list's rect, or null before it first opens.</summary>
    public RectTransform? ListRect => list;

    /// <summary>The row button of an option while the list exists, else null.</summary>
    public Button? GetOptionButton(int index) => (uint)index < (uint)rows.Count && index < options.Count ? rows[index] : null;

    public void SetOptions(IEnumerable<string> items)
    {
        options.Clear();
        foreach (var s in items) options.Add(s ?? "");
        // Keeps the old index where it still exists: with 3 new options, 4 becomes 2 and −1
        // becomes 0. ValueChanged is not raised, even if the index moves.
        value = options.Count == 0 ? -1 : Math.Clamp(value, 0, options.Count - 1);
        RefreshCaption();
        if (IsExpanded) Layout();
    }

    public void AddOption(string option)
    {
        options.Add(option ?? "");
        if (value < 0) value = 0;
        RefreshCaption();
        if (IsExpanded) Layout();
    }

    public void SetValueWithoutNotify(int index) => SetValue(index, notify: false);

    void SetValue(int index, bool notify)
    {
        if (options.Count == 0) { value = -1; RefreshCaption(); return; }
        // The cast turns a negative index into a huge number, so one comparison catches both ends.
        if ((uint)index >= (uint)options.Count)
        {
            Log.Warning($"{Name}: option {index} does not exist (there are {options.Count}); using {Math.Clamp(index, 0, options.Count - 1)}");
            index = Math.Clamp(index, 0, options.Count - 1);
        }
        // Choosing the current option again raises no event.
        if (index == value) return;
        value = index;
        RefreshCaption();
        if (notify) ValueChanged?.Invoke(value);
    }

    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        var canvas = UiTree.FindCanvas(Transform);
        if (canvas == null)
        {
            Log.Warning($"{Name}: a drop-down needs a canvas above it to open");
            return;
        }
        Build(canvas);
        blocker!.GameObject.SetActive(true);
        list!.GameObject.SetActive(true);
        // Last siblings of the canvas: drawn over everything on it and hit first.
        blocker.Transform.SetAsLastSibling();
        // Must come after the blocker's move, or the blocker would lie over the rows and take
        // their touches.
        list.Transform.SetAsLastSibling();
        Layout();
        Scene.Ui.Input.Focused = rows[Math.Max(0, value)];
    }

    public void Hide()
    {
        if (!IsExpanded) return;
        var focused = Scene.Ui.Input.Focused;
        // Focus returns to the drop-down only if it was inside the list; focus held elsewhere is
        // left alone.
        bool focusInList = focused != null && list != null && focused.Transform.IsChildOf(list.Transform);
        blocker?.GameObject.SetActive(false);
        list?.GameObject.SetActive(false);
        if (focusInList) Scene.Ui.Input.Focused = this;
    }

    protected internal override bool TakesFocusOnTouch => true;

    protected override void OnActivated()
    {
        if (IsExpanded) Hide(); else Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The blocker and list are children of the canvas, not of this object, so they would stay
        // open without this.
        Hide();
    }

    void Choose(int index)
    {
        SetValue(index, notify: true);
        Hide();
    }

    void RefreshCaption()
    {
        if (CaptionText != null) CaptionText.Value = value >= 0 && value < options.Count ? options[value] : "";
    }

    void Build(Canvas canvas)
    {
        if (blocker == null)
        {
            blocker = RectTransform.Create(Name + " Blocker", canvas.Transform);
            blocker.Stretch();
            blocker.GameObject.AddComponent<Image>().Color = Color.Clear;
            blocker.GameObject.AddComponent<Button>().Clicked += Hide;
        }
        if (list == null)
        {
            list = RectTransform.Create(Name + " List", canvas.Transform);
            list.GameObject.AddComponent<Image>().Color = ListColor;
            list.GameObject.AddComponent<PanelGroup>();
        }
        while (rows.Count < options.Count)
        {
            // A fresh local for each pass, so each row's click handler captures its own index
            // instead of a shared one.
            int index = rows.Count;
            var row = RectTransform.Create("Option " + index, list.Transform);
            var image = row.GameObject.AddComponent<Image>();
            var button = row.GameObject.AddComponent<Button>();
            button.Clicked += () => Choose(index);
            var label = RectTransform.Create("Label", row.Transform);
            label.Stretch(left: 24f, right: 24f);
            var text = label.GameObject.AddComponent<Label>();
            text.Alignment = TextAnchor.MiddleLeft;
            text.Wrap = false;
            rows.Add(button);
            rowImages.Add(image);
            rowTexts.Add(text);
        }
    }

    void Layout()
    {
        if (list == null) return;
        for (int i = 0; i < rows.Count; i++)
        {
            bool used = i < options.Count;
            // Surplus rows are switched off and kept for when the options grow again.
            rows[i].GameObject.SetActive(used);
            if (!used) continue;
            var rt = rows[i].GameObject.GetComponent<RectTransform>()!;
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(0f, ItemHeight);
            // Rows hang from the list's top edge: at a height of 72, row 2 sits at −144.
            rt.AnchoredPosition = new Vector2(0f, -i * ItemHeight);
            rowImages[i].Color = i == value ? ChosenItemColor : ItemColor;
            rowTexts[i].Value = options[i];
            rowTexts[i].FontSize = ItemFontSize;
            rowTexts[i].Color = ItemTextColor;
        }
        // With the bottom edge at 300 and rows of 72, three options need 216 and open downwards
        // (84 left); five need 360 and open upwards from the top edge.
        var r = OwnRect().Rect;
        float height = options.Count * ItemHeight;
        list.SetAnchor(Vector2.Zero);
        list.SizeDelta = new Vector2(r.Width, height);
        // Open downwards when there is room, else upwards.
        if (r.Y - height >= 0f)
        {
            list.Pivot = new Vector2(0f, 1f);
            list.AnchoredPosition = new Vector2(r.X, r.Y);
        }
        else
        {
            list.Pivot = Vector2.Zero;
            list.AnchoredPosition = new Vector2(r.X, r.YMax);
        }
    }

    RectTransform OwnRect() => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
