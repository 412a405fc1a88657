using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Timing;
using RailFist.Engine.Tweens;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Story;

namespace RailFist.Game.Menus;

/// <summary>
/// The title, heads-up and game-over layer: which groups show in each situation, and how they come and
/// go. Every fade and slide runs on the real clock: the game-over screen opens right after a pause or a
/// slow-motion finish, when game time may stand still, and it must still arrive.
/// The three game-over bars rest off the left edge (local x −810) and slide in to 0; the photo card
/// rests at local y 430 and drops to 230. The bottom bar arrives last, and only its arrival ends a reward
/// hand-out and lets the enemies move again.
/// </summary>
public sealed class HudLayer : Component, IRunScreens, ITitleLogo
{
    public const float FadeSeconds = 0.5f;
    public const float BarHiddenX = -810f;
    public const float PhotoRestY = 430f;
    /// <summary>High enough that the gift and item rows under the card stay clear of the compliance row above the video button.</summary>
    public const float PhotoShownY = 230f;
    public const float TopBarSeconds = 0.5f, MidBarSeconds = 0.65f, BottomBarSeconds = 0.75f;

    /// <summary>The start control's caption on the title screen and after a game over.</summary>
    public const string StartCaption = "开始战斗", RestartCaption = "再来一次";
    public const string NoBeltCaption = "无腰带";
    /// <summary>Where the belt badge's swatch and name sit, from the badge's centre.</summary>
    public const float BeltSwatchX = -105f, BeltTextX = 50f;

    public GameObject? pauseButton, storyObject, itemButton, menuButton, scoreText, logoParent, gameOverMenu;

    GameObject? ITitleLogo.Logo => logoParent;

    public GameObject? topBar, middleBar, bottomBar, gotItemPanel, photoShare, videoBtn;
    public bool isOpenGameOver;

    // What the screen builder hands over besides the groups.
    /// <summary>The primary control: Enter presses it while it has the focus, Space whenever it shows.</summary>
    public Button? startButton;
    public Label? startLabel, scoreValue, bestValue, tipText, beltText;
    public GameObject? recordBadge, beltStripe, itemSoonNote;
    /// <summary>Where the game-over photo goes on the photo card.</summary>
    public RawImage? photoImage;
    public Image? beltSwatch;
    /// <summary>The group that holds every control of the title and game-over screens.</summary>
    public PanelGroup? controls;
    /// <summary>The game-over screen's right-hand column (photo card, gift and item areas): it fades in and out.</summary>
    public PanelGroup? gameOverRight;

    /// <summary>The best score when the running run started; a game over above it is a new record.</summary>
    int bestAtRunStart = -1;

    protected override void Start()
    {
        // The game-over screen's callbacks are made with the scene: the first game over allocates none.
        bottomBarArrived ??= BottomBarArrived;
        gameOverClosed ??= GameOverClosed;
        foreach (var o in (ReadOnlySpan<GameObject?>)[pauseButton, storyObject, itemButton, menuButton, scoreText])
            if (o != null && GroupOf(o) != null) SwitchOff(o);
    }

    public void ShowLogo()
    {
        RefreshBelt();
        logoParent?.SetActive(true);
    }

    /// <summary>The logo goes one frame later, so the frame that starts the run still shows it.</summary>
    public void HideLogo() => StartCoroutine(HideLogoSoon());

    IEnumerator HideLogoSoon()
    {
        yield return new WaitForSeconds(0f);
        logoParent?.SetActive(false);
    }

    /// <summary>The title screen.</summary>
    public void OpenMenu()
    {
        var scene = this.Game.Run!;
        if (scene.CurrentState != RunFlow.State.trainArrived) scene.ChangeState(RunFlow.State.trainArrived);
        ShowNow(videoBtn);
        Activate(storyObject, itemButton, menuButton);
        Deactivate(pauseButton, scoreText, gameOverMenu, gotItemPanel);
        if (scene.GettingItem || MatchItems.GotItemOpen)
        {
            scene.FinishReward();
            MatchItems.GotItemOpen = false;
        }
        SetStartCaption(StartCaption);
        RefreshBelt();
        FadeIn(storyObject, itemButton, menuButton);
    }

    /// <summary>The first launch goes straight into a run: no title screen to leave.</summary>
    public void CloseMenuFirstStart()
    {
        Deactivate(videoBtn, gameOverMenu, gotItemPanel, storyObject, itemButton, menuButton);
        ShowNow(scoreText);
        NoteRunStart();
    }

    /// <summary>A run starts from the title screen.</summary>
    public void CloseMenu()
    {
        Deactivate(videoBtn, gameOverMenu, gotItemPanel);
        ShowNow(scoreText);
        Activate(pauseButton);
        FadeIn(pauseButton);
        FadeOut(storyObject, itemButton, menuButton);
        NoteRunStart();
    }

    public void OpenGameOver()
    {
        isOpenGameOver = true;
        Activate(scoreText, gameOverMenu, storyObject, itemButton, menuButton);
        ShowNow(videoBtn);
        Deactivate(pauseButton, gotItemPanel);
        SetStartCaption(RestartCaption);
        FillScores();
        ShowNextTip();
        MoveY(photoShare, PhotoShownY, 1f);
        FadeGroup(gameOverRight, 1f);
        FadeOut(pauseButton);
        FadeIn(scoreText, storyObject, itemButton, menuButton);
        MoveX(topBar, 0f, TopBarSeconds);
        MoveX(middleBar, 0f, MidBarSeconds);
        MoveX(bottomBar, 0f, BottomBarSeconds)?.OnComplete(bottomBarArrived ??= BottomBarArrived);
    }

    /// <summary>The last bar is in: a reward being handed out ends here and the enemies move on.</summary>
    // Made once, so the bars' arrival calls allocate nothing each game over.
    Action? bottomBarArrived, gameOverClosed;

    void BottomBarArrived()
    {
        var scene = this.Game.Run!;
        if (scene.CurrentState != RunFlow.State.gotItem) return;
        scene.FinishRewardOnGameOver();
        MatchItems.GotItemOpen = false;
        this.Game.Enemies!.ContinueAll();
    }

    public void CloseGameOver()
    {
        Deactivate(scoreText, pauseButton, gotItemPanel);
        ShowNow(videoBtn);
        FadeOut(scoreText, storyObject, itemButton, menuButton);
        SlideBarsOut();
    }

    /// <summary>A new run starts from the game-over screen.</summary>
    public void RestartMenu()
    {
        Activate(scoreText, pauseButton);
        ShowNow(videoBtn);
        Deactivate(gotItemPanel);
        MoveY(photoShare, PhotoRestY, FadeSeconds);
        FadeIn(pauseButton, scoreText);
        FadeOut(storyObject, itemButton, menuButton);
        SlideBarsOut();
        NoteRunStart();
    }

    /// <summary>The bars leave bottom first; the screen is closed when the top one is out.</summary>
    void SlideBarsOut()
    {
        FadeGroup(gameOverRight, 0f);
        MoveX(topBar, BarHiddenX, BottomBarSeconds)?.OnComplete(gameOverClosed ??= GameOverClosed);
        MoveX(middleBar, BarHiddenX, MidBarSeconds);
        MoveX(bottomBar, BarHiddenX, TopBarSeconds);
    }

    void GameOverClosed()
    {
        isOpenGameOver = false;
        gameOverMenu?.SetActive(false);
    }

    /// <summary>The bottom bar's tip. The soul manager will ask for it at game over; until then the screen does.</summary>
    void ShowNextTip()
    {
        string tip = this.Game.GameOverTips!.TipToShow();
        if (tipText != null) tipText.Value = tip;
    }

    static int BestScore => GameServices.Active.Stats!.Value(StatManager.HighScore);

    void NoteRunStart() => bestAtRunStart = BestScore;

    /// <summary>The top and middle bars: this run's score and the best, with the record marked.</summary>
    void FillScores()
    {
        int point = this.Game.Score!.point;
        int best = BestScore;
        bool record = point > 0 && (bestAtRunStart >= 0 ? point > bestAtRunStart : point >= best);
        SetGrouped(scoreValue, point);
        if (bestValue != null)
        {
            SetGrouped(bestValue, Math.Max(best, point));
            bestValue.Color = record ? Ui.UiStyle.Gold : Ui.UiStyle.Ink;
        }
        recordBadge?.SetActive(record);
        bestAtRunStart = -1;
    }

    /// <summary>A number with thousands separators ("12,345"), written without a new string.</summary>
    static void SetGrouped(Label? label, int number)
    {
        Span<char> digits = stackalloc char[16];
        if (label != null && number.TryFormat(digits, out int n, "N0", CultureInfo.InvariantCulture)) label.SetChars(digits[..n]);
    }

    void SetStartCaption(string caption)
    {
        if (startLabel != null) startLabel.Value = caption;
    }

    /// <summary>The title's belt badge: the belt of the story level reached, in its colour.</summary>
    // The badge's line for each belt, made with the scene: a belt won in play shows without a new string.
    readonly BeltNames.Line beltCaption = new(name => "腰带 · " + name);

    public void RefreshBelt()
    {
        int level = this.Game.Story!.level;
        if (beltText != null)
        {
            beltText.Value = level <= 0 ? NoBeltCaption : beltCaption.For(level);
            // Beside the swatch when there is a belt, centred on the badge when there is none.
            beltText.RectTransform.AnchoredPosition = new System.Numerics.Vector2(level > 0 ? BeltTextX : 0f, 0f);
        }
        int index = BeltNames.ColorIndex(level);
        if (beltSwatch != null)
        {
            beltSwatch.GameObject.SetActive(level > 0);
            beltSwatch.Color = MatchItems.BeltColors[index];
        }
        beltStripe?.SetActive(level > 0 && BeltNames.HasStripe(index));
    }

    /// <summary>The item button opens the item menu (装备).</summary>
    public void OnItemButton() => this.Game.ItemMenu!.ToggleItemMenu();

    public void OnMenuButton() => this.Game.Menu!.Open();

    public void OnVideoButton()
    {
        this.Game.MenuAds!.ShowAD("video", VideoWatched);
    }

    static void VideoWatched() => AdVideo.Watched();

    protected override void Update()
    {
        var menu = this.Game.Menu!;
        bool covered = menu.isOpen || menu.isPaused;
        // Under the main menu or the pause screen these controls take neither keys nor touches.
        if (controls != null && controls.Interactable == covered) controls.Interactable = !covered;
        if (covered || startButton == null || !startButton.IsEffectivelyInteractable) return;

        // The start control has the focus by default, so Enter (or the pad's confirm) starts a run.
        var ui = Scene.Ui.Input;
        if (ui.Focused == null) ui.Focused = startButton;
        if (Scene.Input.GetKeyDown(Key.Space))
        {
            Scene.Input.UseKey(Key.Space);
            startButton.Press();
        }
    }

    // ---- showing and hiding groups ----

    static PanelGroup? GroupOf(GameObject o) => o.GetComponent<PanelGroup>();

    /// <summary>Switched on as it is (a fade usually follows).</summary>
    static void Activate(params ReadOnlySpan<GameObject?> objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }

    static void Deactivate(params ReadOnlySpan<GameObject?> objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }

    /// <summary>Switched on fully visible at once, whatever an earlier fade left.</summary>
    static void ShowNow(GameObject? o)
    {
        if (o == null) return;
        o.SetActive(true);
        var group = GroupOf(o);
        if (group == null) return;
        Tweens.Kill(group);
        group.Alpha = 1f;
        group.Interactable = true;
    }

    static void FadeIn(params ReadOnlySpan<GameObject?> objects)
    {
        foreach (var o in objects)
        {
            var group = o == null ? null : GroupOf(o);
            if (group == null) continue;
            Tweens.Kill(group);
            group.Interactable = true;
            Tweens.Fade(group, 1f, FadeSeconds).SetRealTime();
        }
    }

    /// <summary>Fades out and switches off at the end; it takes no touches while it goes.</summary>
    static void FadeOut(params ReadOnlySpan<GameObject?> objects)
    {
        foreach (var o in objects)
        {
            if (o == null) continue;
            var group = GroupOf(o);
            if (group == null) { o.SetActive(false); continue; }
            Tweens.Kill(group);
            group.Interactable = false;
            Tweens.Fade(group, 0f, FadeSeconds).SetRealTime().OnComplete(SwitchOff(o));
        }
    }

    // One switch-off call per faded object, made at its first fade-out, so fading allocates no delegate.
    static readonly ConditionalWeakTable<GameObject, Action> switchOffs = new();

    static Action SwitchOff(GameObject o) => switchOffs.GetValue(o, static o => () => o.SetActive(false));

    static void FadeGroup(PanelGroup? group, float alpha)
    {
        if (group == null) return;
        Tweens.Kill(group);
        Tweens.Fade(group, alpha, FadeSeconds).SetRealTime();
    }

    static Tween? MoveX(GameObject? o, float x, float seconds)
    {
        if (o == null) return null;
        Tweens.Kill(o.Transform);
        return Tweens.MoveLocalX(o.Transform, x, seconds).SetRealTime();
    }

    static Tween? MoveY(GameObject? o, float y, float seconds)
    {
        if (o == null) return null;
        Tweens.Kill(o.Transform);
        return Tweens.MoveLocalY(o.Transform, y, seconds).SetRealTime();
    }

    void IRunScreens.OpenMenu() => OpenMenu();
    void IRunScreens.CloseMenu() => CloseMenu();
    void IRunScreens.CloseMenuFirstStart() => CloseMenuFirstStart();
    void IRunScreens.RestartMenu() => RestartMenu();
    void IRunScreens.ShowLogo() => ShowLogo();
    void IRunScreens.HideLogo() => HideLogo();
    void IRunScreens.OpenGameOver() => OpenGameOver();
}
