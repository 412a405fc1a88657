using System.Globalization;
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Save;
using RailFist.Game.Ui;

namespace RailFist.Game.Menus;

/// <summary>
/// The settings tab: three sections chosen by the buttons under the heading. "声音与画面" holds the
/// five first switches and the two volumes; "显示与辅助" the display (mode, window size, vertical
/// sync, frame cap) and the options for every player (fewer flashes, no shake, pad rumble, text size); "按键"
/// the keyboard and pad bindings and their reset. Every row is pressed by mouse, Enter or the pad's
/// confirm; a level row also steps down and up with Left and Right while it has the focus.
/// </summary>
static class SettingsPage
{
    public const float RowHeight = 72f;
    const float rowGap = 12f;
    const float sectionHeight = 72f;

    public static readonly string[] SectionNames = ["声音与画面", "显示与辅助", "按键"];
    static readonly string[] sectionObjects = ["General", "Display", "Keys"];
    static readonly string[] textScaleTexts = Array.ConvertAll(GameSettings.TextScales, s => s.ToString(CultureInfo.InvariantCulture) + " %");

    /// <summary>The switches the settings page adds, kept on objects that are always active.</summary>
    public sealed record ExtraSwitches(MenuToggle ReduceFlashes, MenuToggle ScreenShake, MenuToggle PadRumble);

    public static void Build(Transform page, float top, float width, MenuBuilder.Switches switches, MenuToggle notifications,
        ExtraSwitches extra, GameSettings settings)
    {
        float column = (width - UiStyle.Gap) * 0.5f;
        var size = new Vector2(column, RowHeight);
        float left = -(column + UiStyle.Gap) * 0.5f, right = -left;
        float rowsTop = -top - sectionHeight - 20f;
        Vector2 At(int row, float x) => new(x, rowsTop - RowHeight * 0.5f - row * (RowHeight + rowGap));
        var anchor = new Vector2(0.5f, 1f);

        var sections = new GameObject[SectionNames.Length];
        for (int i = 0; i < sections.Length; i++)
        {
            var rect = RectTransform.Create(sectionObjects[i], page);
            rect.Stretch(0f, 0f, 0f, 0f);
            sections[i] = rect.GameObject;
        }

        // Sound and picture: the first five switches at the left, the volumes at the right.
        var g = sections[0].Transform;
        var first = new (string Name, string Caption, MenuToggle Toggle)[]
        {
            ("Sound", "音效", switches.Sound), ("Music", "音乐", switches.Music), ("Weather", "天气效果", switches.Weather),
            ("Blood", "血液", switches.Blood), ("Notifications", "通知", notifications),
        };
        for (int i = 0; i < first.Length; i++)
            MenuBuilder.SwitchRow(g, first[i].Name, first[i].Caption, anchor, At(i, left), size, first[i].Toggle);
        LevelRow(g, "SoundVolume", "音效音量", anchor, At(0, right), size, settings, SaveKeys.SoundVolume);
        LevelRow(g, "MusicVolume", "音乐音量", anchor, At(1, right), size, settings, SaveKeys.MusicVolume);

        // Display and play for everyone.
        var d = sections[1].Transform;
        var display = DisplayOptions.Current;
        ChoiceRow(d, "DisplayMode", "显示模式", anchor, At(0, left), size, () => display?.ModeText ?? "—", () => display?.ToggleFullscreen());
        ChoiceRow(d, "WindowSize", "窗口大小", anchor, At(1, left), size, () => display?.SizeText ?? "—", () => display?.StepSize());
        ChoiceRow(d, "VSync", "垂直同步", anchor, At(2, left), size, () => display?.VSyncText ?? "—", () => display?.ToggleVSync());
        ChoiceRow(d, "FrameCap", "帧率上限", anchor, At(3, left), size, () => display?.FrameCapText ?? "—", () => display?.StepFrameCap());
        MenuBuilder.SwitchRow(d, "ReduceFlashes", "减少闪烁", anchor, At(0, right), size, extra.ReduceFlashes);
        MenuBuilder.SwitchRow(d, "ScreenShake", "屏幕震动", anchor, At(1, right), size, extra.ScreenShake);
        MenuBuilder.SwitchRow(d, "PadRumble", "手柄震动", anchor, At(2, right), size, extra.PadRumble);
        ChoiceRow(d, "TextScale", "文字大小", anchor, At(3, right), size,
            () => textScaleTexts[Math.Max(0, Array.IndexOf(GameSettings.TextScales, settings.TextScale))], () => settings.StepLevel(SaveKeys.TextScale));

        // Keys: the keyboard at the left, the pad at the right, the reset under them.
        var k = sections[2].Transform;
        // The two column heads take the first rows' top, which move down by their height at the largest text.
        float shift = -UiStyle.SmallSize * 1.5f - 8f;
        var head = new Vector2(0f, RowHeight * 0.5f - UiStyle.SmallSize * 0.5f);
        var keyboardHead = UiStyle.Label(k, "KeyboardCaption", anchor, At(0, left) + head, UiStyle.SmallSize, TextAnchor.MiddleCenter, TextFont.Body, column);
        keyboardHead.Value = "键盘";
        keyboardHead.Color = UiStyle.Muted;
        var padHead = UiStyle.Label(k, "PadCaption", anchor, At(0, right) + head, UiStyle.SmallSize, TextAnchor.MiddleCenter, TextFont.Body, column);
        padHead.Value = "手柄";
        padHead.Color = UiStyle.Muted;
        for (int a = 0; a < InputBindings.Count; a++)
        {
            BindRow(k, "Key" + a.ToString(CultureInfo.InvariantCulture), InputBindings.Captions[a], anchor, At(a, left) + new Vector2(0f, shift), size, settings, pad: false, a);
            BindRow(k, "Button" + a.ToString(CultureInfo.InvariantCulture), InputBindings.Captions[a], anchor, At(a, right) + new Vector2(0f, shift), size, settings, pad: true, a);
        }
        var reset = UiStyle.ButtonAt(k, "ResetKeys", anchor, At(4, 0f) + new Vector2(0f, shift), new Vector2(column, RowHeight), "恢复默认按键", UiStyle.BodySize);
        reset.Clicked += settings.ResetBindings;

        // The section buttons come after the rows, so the keys reach the first switch before them.
        var buttons = new Button[sections.Length];
        var markers = new Image[sections.Length];
        float buttonWidth = (width - 2f * UiStyle.Gap) / 3f;
        for (int i = 0; i < sections.Length; i++)
        {
            float x = buttonWidth * 0.5f + i * (buttonWidth + UiStyle.Gap);
            var b = UiStyle.ButtonAt(page, "Section" + sectionObjects[i], new Vector2(0f, 1f), new Vector2(x, -top - sectionHeight * 0.5f),
                new Vector2(buttonWidth, sectionHeight), SectionNames[i], UiStyle.BodySize);
            var bar = UiStyle.PlateAt(b.Transform, "Marker", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 3f),
                new Vector2(buttonWidth * 0.5f, 4f), UiStyle.Accent);
            bar.Picture = "ui/white";
            markers[i] = bar;
            buttons[i] = b;
        }
        var chooser = page.GameObject.AddComponent(new SectionChooser { sections = sections, markers = markers });
        for (int i = 0; i < buttons.Length; i++)
        {
            int id = i;
            buttons[i].Clicked += () => chooser.Show(id);
        }
        chooser.Show(0);
    }

    /// <summary>A volume as a row: its caption, a bar and the percent; a press steps it up by a tenth (100 wraps to 0).</summary>
    static void LevelRow(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, GameSettings settings, string key)
    {
        var row = Row(parent, name, caption, anchor, position, size);
        row.press = () => settings.StepLevel(key);
        row.nudge = step => settings.SetLevel(key, settings.GetLevel(key) + step * 10);
        const float barWidth = 220f;
        var track = UiStyle.PlateAt(row.Transform, "Bar", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-UiStyle.Padding, 0f), new Vector2(barWidth, 14f), new Color(1f, 1f, 1f, 0.16f));
        track.Picture = "ui/white";
        track.RaycastTarget = false;
        var fill = UiStyle.PlateAt(track.Transform, "Fill", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(barWidth, 14f), UiStyle.Accent);
        fill.Picture = "ui/white";
        fill.RaycastTarget = false;
        row.value!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-UiStyle.Padding - barWidth - UiStyle.Gap, 0f);
        row.read = () => settings.GetLevel(key).ToString(CultureInfo.InvariantCulture) + " %";
        row.level = () => settings.GetLevel(key) / 100f;
        row.fill = fill.GameObject.GetComponent<RectTransform>();
        row.fullWidth = barWidth;
        row.GameObject.AddComponent(new LevelRowFit
        {
            row = row,
            caption = row.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!,
            bar = track.RectTransform,
            width = size.X,
            widest = barWidth,
        });
    }

    /// <summary>
    /// Larger text makes a volume's caption and percent wider: the bar between them gives up the room,
    /// down to a short stub, so the three never run into each other.
    /// </summary>
    sealed class LevelRowFit : Component
    {
        const float shortest = 60f;
        /// <summary>The widest value the row shows.</summary>
        const string widestValue = "100 %";
        public SettingRow row = null!;
        public Label caption = null!;
        public RectTransform bar = null!;
        public float width, widest;
        float fitted = -1f;

        protected override void LateUpdate()
        {
            var value = row.value!;
            float scale = Scene.Ui.TextScale;
            if (scale == fitted) return;
            fitted = scale;
            float valueWidth = Scene.Ui.Measurer.MeasureWidth(widestValue, value.DrawnSize, value.Font, value.Bold);
            float room = width - 2f * UiStyle.Padding - caption.PreferredWidth - valueWidth - 2f * UiStyle.Gap;
            float barWidth = Math.Clamp(room, shortest, widest);
            bar.SizeDelta = new Vector2(barWidth, bar.SizeDelta.Y);
            row.fullWidth = barWidth;
            var at = value.RectTransform;
            at.AnchoredPosition = new Vector2(-UiStyle.Padding - barWidth - UiStyle.Gap, at.AnchoredPosition.Y);
        }
    }

    /// <summary>A row with a value at its right that a press changes.</summary>
    static void ChoiceRow(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Func<string> read, Action press)
    {
        var row = Row(parent, name, caption, anchor, position, size);
        row.read = read;
        row.press = press;
    }

    /// <summary>A binding: its action at the left, the bound key at the right; a press waits for the new key.</summary>
    static void BindRow(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, GameSettings settings, bool pad, int action)
    {
        var row = Row(parent, name, caption, anchor, position, size);
        row.binding = new Binding(settings, pad, action);
        row.read = () => InputBindings.Glyph((pad ? settings.Pad : settings.Keyboard)[action]);
    }

    static SettingRow Row(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchor(anchor);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var plate = rect.GameObject.AddComponent<Image>();
        plate.Picture = "ui/button";
        plate.Sliced = true;
        plate.Color = UiStyle.ButtonPlate;
        // Two boxes a gap apart: larger text grows in its own box and never runs into the other.
        float half = (size.X - 2f * UiStyle.Padding - UiStyle.Gap) * 0.5f;
        UiStyle.Label(rect.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(UiStyle.Padding, 0f), UiStyle.BodySize, TextAnchor.MiddleLeft, TextFont.Body, half).Value = caption;
        var value = UiStyle.Label(rect.Transform, "State", new Vector2(1f, 0.5f), new Vector2(-UiStyle.Padding, 0f), UiStyle.BodySize, TextAnchor.MiddleRight, TextFont.Body, half);
        var row = rect.GameObject.AddComponent(new SettingRow { value = value });
        row.SelectedColor = UiStyle.FocusTint;
        row.HighlightedColor = UiStyle.HoverTint;
        return row;
    }

    /// <summary>Which binding a row changes.</summary>
    internal sealed record Binding(GameSettings Settings, bool Pad, int Action);

    /// <summary>Shows one section and hides the others; its button's marker lights up.</summary>
    sealed class SectionChooser : Component
    {
        public GameObject[] sections = [];
        public Image[] markers = [];

        public void Show(int index)
        {
            for (int i = 0; i < sections.Length; i++)
            {
                sections[i].SetActive(i == index);
                markers[i].Color = UiStyle.Accent.WithAlpha(i == index ? 1f : 0f);
            }
        }
    }

    /// <summary>
    /// One settings row. A press runs <see cref="press"/>, or for a binding waits for the next key or
    /// button (Escape gives up); Left and Right step a level while the row has the focus.
    /// </summary>
    internal sealed class SettingRow : Selectable
    {
        public Label? value;
        public Func<string> read = () => "";
        public Action? press;
        public Action<int>? nudge;
        public Func<float>? level;
        public RectTransform? fill;
        public float fullWidth;
        internal Binding? binding;
        string? shown;

        /// <summary>Waiting for the key or button to bind.</summary>
        public bool Listening { get; private set; }

        public const string WaitKeyText = "请按新的键…", WaitButtonText = "请按手柄按钮…";

        protected override void OnActivated()
        {
            if (binding != null) Listening = true;
            else press?.Invoke();
            Refresh();
        }

        // A press on the row gives it the focus, so the key that follows reaches it.
        protected override bool TakesFocusOnTouch => binding != null;

        protected override void ProcessFocusedInput(InputState input)
        {
            if (Listening && binding != null)
            {
                string name = binding.Pad ? input.RawButton : input.RawKey;
                bool cancel = input.RawKey == "Escape" || (!binding.Pad && input.RawButton == "B");
                if (cancel) Listening = false;
                else if (name.Length > 0)
                {
                    binding.Settings.Bind(binding.Pad, binding.Action, name);
                    Listening = false;
                }
                // Nothing else acts on a key pressed to bind, or to give up.
                for (var key = Key.Left; key <= Key.Back; key++) input.UseKey(key);
                input.UseRaw();
                Refresh();
                return;
            }
            if (nudge == null) return;
            int step = input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) ? 1 : input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) ? -1 : 0;
            if (step == 0) return;
            input.UseKey(Key.Right); input.UseKey(Key.D); input.UseKey(Key.Left); input.UseKey(Key.A);
            nudge(step);
            Refresh();
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            Listening = false;
        }

        protected override void Update()
        {
            if (Listening && !IsFocused) Listening = false;
            Refresh();
        }

        void Refresh()
        {
            string text = Listening ? (binding!.Pad ? WaitButtonText : WaitKeyText) : read();
            if (text != shown && value != null)
            {
                shown = text;
                value.Value = text;
                value.Color = Listening ? UiStyle.Accent : UiStyle.Ink;
            }
            if (fill != null && level != null)
                fill.SizeDelta = new Vector2(fullWidth * Mathf.Clamp01(level()), fill.SizeDelta.Y);
        }
    }
}
