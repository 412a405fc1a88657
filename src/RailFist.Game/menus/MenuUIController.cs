using RailFist.Engine.Core;
using RailFist.Game.Match;

namespace RailFist.Game.Menus;

/// <summary>
/// The title, heads-up and game-over layer: which groups show in each situation. For now it switches
/// them on and off at once; the slides and fades come with the menus.
/// </summary>
public sealed class MenuUIController : Component
{
    public static MenuUIController? instance;

    public GameObject? _pauseBtn, _story, _itemBtn, _menuBtn, _scoreText, _logoParent, _gameOverMenu, _gotItemPanel, videoBtn;
    public bool isOpenGameOver;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowLogo() => _logoParent?.SetActive(true);

    public void HideLogo() => _logoParent?.SetActive(false);

    /// <summary>The title screen.</summary>
    public void OpenMenu()
    {
        var scene = SceneManager.instance;
        if (scene != null && scene.currentState != SceneManager.State.trainArrived) scene.ChangeState(SceneManager.State.trainArrived);
        Show(true, videoBtn, _story, _itemBtn, _menuBtn);
        Show(false, _pauseBtn, _scoreText, _gameOverMenu, _gotItemPanel);
        if (scene != null) scene.gettingItem = false;
        MatchItems.GotItemOpen = false;
    }

    public void CloseMenuFirstStart()
    {
        Show(false, videoBtn, _gameOverMenu, _gotItemPanel, _story, _itemBtn, _menuBtn);
        Show(true, _scoreText);
    }

    /// <summary>A run starts from the title screen.</summary>
    public void CloseMenu()
    {
        Show(false, videoBtn, _gameOverMenu, _gotItemPanel, _story, _itemBtn, _menuBtn);
        Show(true, _scoreText, _pauseBtn);
    }

    public void OpenGameOver()
    {
        isOpenGameOver = true;
        Show(true, _scoreText, _gameOverMenu, videoBtn, _story, _itemBtn, _menuBtn);
        Show(false, _pauseBtn, _gotItemPanel);
        // The bars have arrived (no slide yet): a reward being handed out ends here.
        var scene = SceneManager.instance;
        if (scene != null && scene.currentState == SceneManager.State.gotItem)
        {
            scene.currentState = SceneManager.State.gameOver;
            scene.gettingItem = false;
            MatchItems.GotItemOpen = false;
            NpcManager.instance?.ContinueAll();
        }
    }

    public void CloseGameOver()
    {
        Show(false, _scoreText, _pauseBtn, _gotItemPanel, _story, _itemBtn, _menuBtn, _gameOverMenu);
        Show(true, videoBtn);
        isOpenGameOver = false;
    }

    /// <summary>A new run starts from the game-over screen.</summary>
    public void RestartMenu()
    {
        Show(true, _scoreText, _pauseBtn, videoBtn);
        Show(false, _gotItemPanel, _story, _itemBtn, _menuBtn, _gameOverMenu);
        isOpenGameOver = false;
    }

    static void Show(bool on, params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(on);
    }
}
