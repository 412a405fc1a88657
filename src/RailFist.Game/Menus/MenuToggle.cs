using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Save;

namespace RailFist.Game.Menus;

/// <summary>
/// One on/off switch, kept in the stored settings under <see cref="settingKey"/>. Its knob slides to
/// the right when on and to the left when off, and its label reads "开" or "关". A switch with a
/// <see cref="parentToggle"/> mirrors that switch: it always shows the parent's state, and flipping
/// it flips the parent too. The state is read at creation, so owners that look at it when they first
/// activate see the stored value whatever order they were made in. The switch sits on an object
/// that is always active; its knob and label may live on a page that is hidden.
/// </summary>
public sealed class MenuToggle : Component
{
    public const string OnText = "开";
    public const string OffText = "关";

    /// <summary>The knob's distance from the middle of its track, in canvas units.</summary>
    public const float KnobTravel = 20f;

    /// <summary>How fast the knob slides, in canvas units per real second.</summary>
    public const float KnobSpeed = 350f;

    public bool isOn;
    public Label? stateText;
    public Transform? ball;
    /// <summary>The track the knob slides in; its colour goes from <see cref="trackOffColor"/> to <see cref="trackOnColor"/> with the knob.</summary>
    public Graphic? track;
    public Color trackOnColor = Color.White, trackOffColor = Color.White;
    public string settingKey = "";
    public bool startingState = true;
    public MenuToggle? parentToggle;
    /// <summary>The settings this switch shows and flips; without them it keeps its own stored value.</summary>
    public GameSettings? settings;

    bool? shownState;

    protected override void Awake()
    {
        if (settingKey.Length == 0) Log.Warning($"{GameObject.Name}: switch without a setting key; it is not kept");
        if (settings != null && GameSettings.Knows(settingKey))
        {
            isOn = settings.Get(settingKey);
            settings.Changed += OnSettingChanged;
        }
        else
        {
            settings = null;
            isOn = TypedPrefs.Current.GetBool(settingKey, startingState);
        }
    }

    protected override void OnDestroy()
    {
        if (settings != null) settings.Changed -= OnSettingChanged;
    }

    void OnSettingChanged(string key, bool value)
    {
        if (key == settingKey) isOn = value;
    }

    /// <summary>The switch's button: flips it, passes it to the parent switch and stores it.</summary>
    public void OnToggle()
    {
        isOn = !isOn;
        if (parentToggle != null) parentToggle.isOn = isOn;
        if (settings != null) settings.Set(settingKey, isOn);
        else if (settingKey.Length > 0) TypedPrefs.Current.SetBool(settingKey, isOn);
    }

    /// <summary>Nothing to refresh: owners read <see cref="isOn"/> when they need it.</summary>
    public void UpdateNotifs() { }

    protected override void Update()
    {
        if (parentToggle != null) isOn = parentToggle.isOn;

        if (ball != null)
        {
            var target = new Vector3(isOn ? KnobTravel : -KnobTravel, 0f, 0f);
            var now = ball.LocalPosition;
            float step = KnobSpeed * Scene.Clock.RealDeltaTime;
            var delta = target - now;
            float distance = delta.Length();
            ball.LocalPosition = distance <= step || distance == 0f ? target : now + delta / distance * step;
            if (track != null)
                track.Color = Color.Lerp(trackOffColor, trackOnColor, Mathf.Clamp01((ball.LocalPosition.X + KnobTravel) / (2f * KnobTravel)));
        }

        if (stateText != null && shownState != isOn)
        {
            shownState = isOn;
            stateText.Value = isOn ? OnText : OffText;
        }
    }
}
