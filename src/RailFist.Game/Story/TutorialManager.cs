using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Core;
using RailFist.Game.Match;
using RailFist.Game.Save;

namespace RailFist.Game.Story;

/// <summary>
/// The tutorial woven into the first endless runs: three guided encounters, each a lesson card with a
/// tap hint. Its index holds ordinary spawning and ordinary taps back while it is below 4; the enemy
/// manager feeds one lesson enemy at a time and calls <see cref="ActivateTutorial"/>.
/// </summary>
public sealed class TutorialManager : Component, ITutorialGate
{
    /// <summary>How fast a lesson card fades in and out (per real second).</summary>
    public const float cardFadeSpeed = 3f;

    /// <summary>Real seconds a completed lesson's card stays up (the strike lands under it), then it fades.</summary>
    public const double closeAfterCompletion = 1.2;

    /// <summary>The lesson cards, indexed by lesson number.</summary>
    public Tutorial[] tutorials = Array.Empty<Tutorial>();
    public Tutorial? activeTutorial;
    /// <summary>The next lesson: 0 before the first, 2 after it, 3 and 4 after the next two; 5 once the run that reached 4 ends.</summary>
    public int tutorialIndex;
    public Label? tapLeft, tapRight;

    protected override void Awake()
    {
        // Read at activation, so the spawner's first frame already sees it.
        tutorialIndex = Prefs.GetInt(SaveKeys.TutorialIndex, 0);
        if (tutorialIndex < 0)
        {
            Log.Warning($"tutorial: stored index {tutorialIndex} is negative; starting from 0");
            tutorialIndex = 0;
        }
    }

    /// <summary>Puts lesson <paramref name="tutorialId"/> on screen (its enemy is spawned by the enemy manager).</summary>
    public void ActivateTutorial(int tutorialId)
    {
        if (tutorialId < 0 || tutorialId >= tutorials.Length || tutorials[tutorialId] == null)
        {
            Log.Warning($"tutorial: no lesson card {tutorialId}");
            return;
        }
        var card = tutorials[tutorialId];
        card.Initialize();
        activeTutorial = card;
    }

    public void CloseTutorial() => activeTutorial = null;

    public void IncreaseTutorialStep()
    {
        if (activeTutorial != null && activeTutorial.stateNo == 0) activeTutorial.ChangeState(1);
    }

    /// <summary>−1 shows the left hint, 1 the right one, 0 hides both; a non-empty text replaces the shown hint's.</summary>
    public void SetTapState(int tapState, string str)
    {
        Label? shown;
        switch (tapState)
        {
            case -1:
                tapLeft?.GameObject.SetActive(true);
                tapRight?.GameObject.SetActive(false);
                shown = tapLeft;
                break;
            case 1:
                tapLeft?.GameObject.SetActive(false);
                tapRight?.GameObject.SetActive(true);
                shown = tapRight;
                break;
            case 0:
                tapLeft?.GameObject.SetActive(false);
                tapRight?.GameObject.SetActive(false);
                return;
            default:
                return;
        }
        if (shown != null && !string.IsNullOrEmpty(str) && shown.Value != str) shown.Value = str;
    }

    /// <summary>A lesson was completed, with the index before it advanced (the composition root reports it to the analytics).</summary>
    public event Action<int>? LessonPassed;

    /// <summary>The active lesson is done: the first lesson skips the second (left-hand) one.</summary>
    public void TutorialCompleted()
    {
        LessonPassed?.Invoke(tutorialIndex);
        tutorialIndex += tutorialIndex == 0 ? 2 : 1;
        Prefs.SetInt(SaveKeys.TutorialIndex, tutorialIndex);
    }

    protected override void Update()
    {
        HoldTapsBack();
        // The scene closes a finished lesson's card: nothing else would take the last one off the screen.
        if (activeTutorial != null && activeTutorial.completedAt >= 0
            && Scene.Clock.RealTimeExact - activeTutorial.completedAt > closeAfterCompletion)
            CloseTutorial();
        bool running = this.Game.Run!.GameStarted;
        // A new card waits until the old one has faded out: two cards in one place cannot be read.
        bool otherShown = false;
        for (int i = 0; i < tutorials.Length; i++)
        {
            var card = tutorials[i];
            if (card != null && card != activeTutorial && card.canvasGroup != null && card.canvasGroup.GameObject.ActiveSelf) otherShown = true;
        }
        for (int i = 0; i < tutorials.Length; i++)
        {
            var card = tutorials[i];
            if (card == null) continue;
            PanelFade.UpdateCanvasVisibility(card.canvasGroup, cardFadeSpeed, card == activeTutorial && running && !otherShown, false);
        }
    }

    // The match lets taps in by a delayed call that runs after the updates; hold them back after it too.
    protected override void LateUpdate() => HoldTapsBack();

    /// <summary>Until the lessons are through, ordinary taps do not reach the fighter.</summary>
    void HoldTapsBack()
    {
        if (tutorialIndex < 4) this.Game.Run!.HoldInput();
    }

    int ITutorialGate.TutorialIndex => tutorialIndex;
    void ITutorialGate.ActivateTutorial(int index) => ActivateTutorial(index);
}
