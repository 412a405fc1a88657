/*
 * Runs the pause screen from two flags that Update reads each frame: isPaused decides the panel's
 * visibility and isCounting the count-down. Unpause leaves the clock stopped; Update sets the time
 * scale back to 1 once the count-down ends. The latest component to wake is reachable through the
 * static instance.
 */
using RailFist.Engine.Core;
using RailFist.Engine.UI;
using RailFist.Game.Core;
using EText = RailFist.Engine.UI.Text;

namespace RailFist.Game.Menus;

/// <summary>
/// The main menu and the pause screen. Pause stops game time; Unpause starts a three-second count-down
/// in real time, after which game time runs again. The tabbed menu itself comes later.
/// </summary>
public sealed class MenuManager : Component
{
    static readonly string[] countdownLabels = { "", "1", "2", "3" };

    public static MenuManager? instance;

    public bool isOpen;
    public bool isPaused;
    public bool isCounting;
    public float pauseEndTime;

    public PanelGroup? pauseMenuCanvasGroup;
    public EText? pauseCountdownText;
    public GameObject? continueButton;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this menu, so a newer one that took it stays
        // registered.
        if (instance == this) instance = null;
    }

    public void Open() => isOpen = true;
    public void Close() => isOpen = false;

    public void Pause()
    {
        isPaused = true;
        // Cancels a running count-down, which would otherwise resume the clock after a second
        // pause.
        isCounting = false;
        continueButton?.SetActive(true);
        pauseCountdownText?.GameObject.SetActive(false);
        Scene.Clock.TimeScale = 0f;
    }

    public void Unpause()
    {
        isPaused = false;
        isCounting = true;
        // Marks where the count-down begins, despite the name.
        pauseEndTime = Scene.Clock.RealTime;
        continueButton?.SetActive(false);
        pauseCountdownText?.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        Helpers.UpdateCanvasVisibilty(pauseMenuCanvasGroup, 2f, isPaused, true);
        if (isPaused || !isCounting) return;
        // The cast drops fractions: 0.4 s elapsed gives 3, 2.9 s gives 1, and 3.0 s gives 0, which
        // ends it.
        int n = 3 - (int)(Scene.Clock.RealTime - pauseEndTime);
        if (n > 0)
        {
            if (pauseCountdownText != null) pauseCountdownText.Value = countdownLabels[Math.Min(n, 3)];
            return;
        }
        isCounting = false;
        Scene.Clock.TimeScale = 1f;
        pauseCountdownText?.GameObject.SetActive(false);
    }
}
