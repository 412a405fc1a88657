using System.Globalization;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Core;
using RailFist.Game.Match;
using RailFist.Game.Online;
using RailFist.Game.Story;

namespace RailFist.Game.Menus;

/// <summary>
/// The tabbed main menu behind its blur, and the pause screen. Pause stops game time; Unpause starts a
/// three-second count-down in real time, after which game time runs again. Every panel fades on real
/// time, so the screens move while the fight stands still. Escape (a gamepad's Back) closes the open
/// menu, or the pause screen as its 继续 does, and goes no further, so it never pauses as well. A pause
/// while game time already stands still (a lesson waiting for its tap) resumes to that standstill.
/// </summary>
public sealed class MenuManager : Component, IInputProcessor, IRunPause, IMenuView
{
    /// <summary>The tab whose opening counts as a visit to the shop.</summary>
    public const int ShopPanel = 2;

    const float fadeSpeed = 2f;
    const float blurSpeed = 20f;
    const float dimmedTitleAlpha = 100f / 255f;
    const int countdownSeconds = 3;

    public bool isOpen;
    public bool isPaused;
    public bool isCounting;

    public PanelGroup? menuCanvas;

    bool IMenuView.IsPaused => isPaused;
    bool IMenuView.IsCounting => isCounting;
    PanelGroup? IMenuView.MenuCanvas => menuCanvas;

    public CameraBlur? blur;
    public PanelGroup? settingsCanvas, statsCanvas;
    public int currentPanelIndex;
    public MenuItemPanel[] panels = Array.Empty<MenuItemPanel>();

    public Label? pauseCountdownText;
    public GameObject? continueButton;
    public PanelGroup? pauseMenuCanvasGroup;
    public PanelGroup? pauseButtonCanvasGroup;
    /// <summary>Real time of the last Unpause: the count-down runs from here.</summary>
    public float pauseEndTime;
    /// <summary>The time scale the pause found (0 while a lesson holds the fight): the count-down ends on it.</summary>
    public float resumeTimeScale = 1f;

    /// <summary>The control that gets the keyboard focus once its screen has faded in enough to take it.</summary>
    Selectable? pendingFocus;
    int shownCount = -1;

    protected override void Awake()
    {
        isCounting = false;
    }

    protected override void OnEnable()
    {
        // Escape closes the menu or the pause screen: after the interface and the overlays, before the fight.
        Scene.AddInputProcessor(this, InputLayer.Menus);
    }

    protected override void OnDisable() => Scene.RemoveInputProcessor(this);

    protected override void OnDestroy()
    {
        Scene.RemoveInputProcessor(this);
    }

    // ---- the main menu ----

    public void Open()
    {
        if (currentPanelIndex == ShopPanel) this.Game.Analytics!.ShopPressed();
        this.Game.MenuAds!.ShowAD("close");
        isOpen = true;
        if (currentPanelIndex >= 0 && currentPanelIndex < panels.Length && panels[currentPanelIndex].titleText != null)
            pendingFocus = TabButtonOf(panels[currentPanelIndex]);
    }

    public void Close()
    {
        isOpen = false;
        pendingFocus = null;
    }

    /// <summary>Shows the tab <paramref name="panelId"/> in place of the current one (the open tab stays open).</summary>
    public void ChangePanel(int panelId)
    {
        if (panelId < 0 || panelId >= panels.Length)
        {
            Log.Warning($"menu: no tab {panelId} (there are {panels.Length}); staying on tab {currentPanelIndex}");
            return;
        }
        if (currentPanelIndex >= 0 && currentPanelIndex < panels.Length) panels[currentPanelIndex].isOpen = false;
        currentPanelIndex = panelId;
        panels[panelId].isOpen = true;
    }

    // ---- the pause screen ----

    public void Pause()
    {
        // Pausing again during the count-down keeps the scale the first pause found.
        if (!isPaused && !isCounting) resumeTimeScale = Scene.Clock.TimeScale;
        isPaused = true;
        isCounting = false;
        continueButton?.SetActive(true);
        ShowCountdown(false);
        var missions = this.Game.Missions!;
        missions.missionFadeTime = 0f;
        missions.SetColors(Color.White, -1);
        Scene.Clock.TimeScale = 0f;
        pendingFocus = continueButton?.GetComponent<Button>();
        RailFist.Game.Save.SavePoint.Save(Scene);
    }

    public void Unpause()
    {
        isPaused = false;
        isCounting = true;
        var missions = this.Game.Missions!;
        missions.missionFadeTime = Scene.Clock.GameTime + 3f;
        missions.SetColors(Color.Black, -1);
        pauseEndTime = Scene.Clock.RealTime;
        continueButton?.SetActive(false);
        ShowCountdown(true);
        pendingFocus = null;
    }

    /// <summary>
    /// Pauses a run that is going on (or counting down); outside a run, or already paused, nothing
    /// happens. The desktop window calls this when it loses the focus.
    /// </summary>
    public void PauseRun()
    {
        if (isPaused || !this.Game.Run!.GameStarted) return;
        Pause();
    }

    // ---- every frame ----

    public void ProcessInput(InputState input)
    {
        if (!IsActiveAndEnabled || !(isOpen || isPaused)) return;
        if (!input.GetKeyDown(Key.Escape) && !input.GetKeyDown(Key.Back)) return;
        input.UseKey(Key.Escape);
        input.UseKey(Key.Back);
        // Escape closes the screen on top: the menu, else the pause screen (as its 继续 does).
        if (isOpen) Close();
        else Unpause();
    }

    protected override void Update()
    {
        PanelFade.UpdateCanvasVisibility(menuCanvas, fadeSpeed, isOpen, true);
        var match = this.Game.Run!;
        bool inRun = match.GameStarted && (match.IsEndless || this.Game.Story!.introCompleted);
        PanelFade.UpdateCanvasVisibility(pauseButtonCanvasGroup, fadeSpeed, inRun, false);
        PanelFade.UpdateCanvasVisibility(pauseMenuCanvasGroup, fadeSpeed, isPaused, true);
        if (isOpen) UpdateTabs();
        UpdateBlur();
        UpdateCountdown();
        UpdateFocus();
    }

    void UpdateTabs()
    {
        float step = Scene.Clock.DeltaTime;
        for (int i = 0; i < panels.Length; i++)
        {
            var panel = panels[i];
            PanelFade.UpdateCanvasVisibility(panel.canvasGroup, fadeSpeed, panel.isOpen, true);
            if (panel.titleText == null) continue;
            float target = panel.isOpen ? 1f : dimmedTitleAlpha;
            var color = panel.titleText.Color;
            float alpha = Mathf.MoveTowards(color.A, target, step);
            panel.titleText.Color = new Color(color.R, color.G, color.B, alpha);
            if (panel.marker != null)
            {
                var m = panel.marker.Color;
                panel.marker.Color = new Color(m.R, m.G, m.B, Mathf.Clamp01((alpha - dimmedTitleAlpha) / (1f - dimmedTitleAlpha)));
            }
        }
    }

    void UpdateBlur()
    {
        if (blur == null) return;
        float step = blurSpeed * Scene.Clock.RealDeltaTime;
        if (isOpen)
        {
            if (!blur.Enabled)
            {
                blur.BlurSize = 0f;
                blur.Enabled = true;
            }
            blur.BlurSize = Math.Min(CameraBlur.MaxSize, blur.BlurSize + step);
        }
        else if (blur.Enabled)
        {
            float size = blur.BlurSize - step;
            if (size <= 0f)
            {
                blur.BlurSize = 0f;
                blur.Enabled = false;
            }
            else blur.BlurSize = size;
        }
    }

    void UpdateCountdown()
    {
        if (isPaused || !isCounting) return;
        int n = countdownSeconds - (int)(Scene.Clock.RealTime - pauseEndTime);
        if (n > 0)
        {
            if (pauseCountdownText != null && n != shownCount)
            {
                shownCount = n;
                pauseCountdownText.Value = n.ToString(CultureInfo.InvariantCulture);
            }
            return;
        }
        isCounting = false;
        Scene.Clock.TimeScale = resumeTimeScale;
        ShowCountdown(false);
    }

    void ShowCountdown(bool on)
    {
        if (pauseCountdownText == null) return;
        shownCount = -1;
        if (on) pauseCountdownText.Value = countdownSeconds.ToString(CultureInfo.InvariantCulture);
        pauseCountdownText.GameObject.SetActive(on);
    }

    /// <summary>Keys and gamepads need a focused control to start from; it is given once the screen takes it.</summary>
    void UpdateFocus()
    {
        if (pendingFocus == null || !pendingFocus.IsEffectivelyInteractable) return;
        var input = Scene.Ui.Input;
        if (input.Focused == null) input.Focused = pendingFocus;
        pendingFocus = null;
    }

    static Selectable? TabButtonOf(MenuItemPanel panel)
    {
        for (Transform? t = panel.titleText?.Transform; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<Selectable>();
            if (s != null) return s;
        }
        return null;
    }

    bool IRunPause.IsPaused => isPaused;
    void IRunPause.Pause() => Pause();
}
