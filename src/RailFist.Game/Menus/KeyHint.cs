using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Save;
using RailFist.Game.Ui;

namespace RailFist.Game.Menus;

/// <summary>
/// A hint that names the bound keys: the keyboard's, or the pad's buttons when the player's last input
/// came from a pad. It is written again only when a binding or the device changes.
/// </summary>
public sealed class KeyHint : Component
{
    public Label? label;
    public GameSettings? settings;
    public Func<GameSettings, string> compose = _ => "";

    string[]? keyboard, pad;
    bool padShown;

    /// <summary>The title's hint: the tap, then the two strike keys.</summary>
    public const string TitleText = "点击屏幕左右两侧出拳";

    public static string TitleLine(GameSettings s) =>
        TitleText + " · " + s.HintFor(InputBindings.LeftStrike) + " / " + s.HintFor(InputBindings.RightStrike);

    /// <summary>A lesson's tap hint gets the side's key in a line above the word.</summary>
    public static void AttachTap(Label? tap, int action, GameSettings settings)
    {
        if (tap == null) return;
        var line = UiStyle.Label(tap.Transform, "Key", new Vector2(0.5f, 1f), new Vector2(0f, UiStyle.BodySize * 0.9f), UiStyle.BodySize, TextAnchor.MiddleCenter, TextFont.Body, 800f);
        line.ShadowColor = new Color(0f, 0f, 0f, 0.85f);
        line.GameObject.AddComponent(new KeyHint { label = line, settings = settings, compose = s => "或按 " + s.HintFor(action) });
    }

    /// <summary>The title's hint line, found under its group.</summary>
    public static void AttachTitle(GameObject hintGroup, GameSettings settings)
    {
        var line = hintGroup.Transform.Find("Hint")?.GameObject.GetComponent<Label>();
        if (line == null)
        {
            RailFist.Engine.Logging.Log.Warning("title: no hint line; the bound keys are not named on it");
            return;
        }
        line.GameObject.AddComponent(new KeyHint { label = line, settings = settings, compose = TitleLine });
    }

    protected override void LateUpdate()
    {
        if (label == null || settings == null) return;
        if (ReferenceEquals(keyboard, settings.Keyboard) && ReferenceEquals(pad, settings.Pad) && padShown == settings.PadLastUsed) return;
        keyboard = settings.Keyboard;
        pad = settings.Pad;
        padShown = settings.PadLastUsed;
        label.Value = compose(settings);
    }
}
