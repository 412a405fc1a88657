namespace RailFist.Game.Match;

/// <summary>
/// The belt exam as the fight sees it: the fight starts its level, stages the finishing move and ends it on a
/// fall, and reads how far the exam has come. The exam's own room implements it; the game's object hands it out.
/// </summary>
public interface IBeltExam
{
    /// <summary>The belt level under exam (0 for the first).</summary>
    int Level { get; }

    /// <summary>The exam's opening talk is over: its lieutenant fights.</summary>
    bool IntroCompleted { get; }

    /// <summary>The exam's level was passed.</summary>
    bool LevelCompleted { get; }

    /// <summary>The exam's lieutenant, while there is one.</summary>
    Enemy? Miniboss { get; }

    /// <summary>A belt exam's run starts.</summary>
    void StartLevel();

    /// <summary>The finishing move's first stage: it begins.</summary>
    void StartFatality();

    /// <summary>The finishing move's blow lands.</summary>
    void EndFatality();

    /// <summary>The finishing move is over.</summary>
    void AfterFatality();

    /// <summary>The fighter fell during the exam.</summary>
    void GameOver();

    /// <summary>A lieutenant took a blow: the exam's record counts it.</summary>
    void LieutenantStruck();
}

/// <summary>The screens round a run that the run flow opens and closes: the menu, the logo, the game-over screen.</summary>
public interface IRunScreens
{
    void OpenMenu();
    void CloseMenu();
    void CloseMenuFirstStart();
    void RestartMenu();
    void ShowLogo();
    void HideLogo();
    void OpenGameOver();
}

/// <summary>The advertisements shown between runs, by their place ("close", "game", "show").</summary>
public interface IRunAds
{
    void ShowAD(string key, Action? callBack = null);
}

/// <summary>The pause screen as the fight's taps see it.</summary>
public interface IRunPause
{
    /// <summary>The game is paused: taps do not strike.</summary>
    bool IsPaused { get; }

    void Pause();
}

/// <summary>The cover that hides a reset of the roof: while it is up, bodies are swept.</summary>
public interface IResetCover
{
    bool Covered { get; }
}

/// <summary>The picture taken of a run's end.</summary>
public interface IRunPhoto
{
    void TakeScreenShot(bool beltWon);
}

/// <summary>The tutorial as the enemies' spawner sees it: which lesson is due, and starting one.</summary>
public interface ITutorialGate
{
    /// <summary>The next lesson due; past the last one the tutorial is done.</summary>
    int TutorialIndex { get; }

    void ActivateTutorial(int index);
}
