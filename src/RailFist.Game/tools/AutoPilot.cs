using RailFist.Game.Match;

namespace RailFist.Game.Tools;

/// <summary>
/// Plays endless runs by itself (the Sim's bench, the desktop's demonstration): picks the side whose
/// front enemy is within the fighter's reach, one tap a frame, and starts a new run once the scene has
/// reset after a game over. The host turns the chosen side into a real touch. It allocates nothing.
/// </summary>
public sealed class AutoPilot
{
    /// <summary>Real seconds a lesson's hint shows before the pilot taps, as a new player reads it first (0: at once).</summary>
    public double LessonTapDelay { get; set; }

    double hintSeenAt = -1;

    /// <summary>Plays like a person (reaction time, late reads, slips) when set; see <see cref="HumanPilot"/>.</summary>
    public HumanPilot? Human { get; set; }

    /// <summary>Enemies in play (queued or falling) at the fullest moment so far.</summary>
    public int MostInPlay { get; private set; }

    /// <summary>The side to tap this frame (−1 or +1), or 0 for none.</summary>
    public int Decide()
    {
        var match = SceneManager.instance;
        var fighter = CharacterManager.instance;
        var npcs = NpcManager.instance;
        if (match == null || fighter == null || npcs == null) return 0;
        MostInPlay = Math.Max(MostInPlay, NpcManager.poolSize - npcs.npcPool.Count);

        if (!match.gameStarted && Human != null) return Human.Decide(match, fighter, npcs);
        if (!match.gameStarted)
        {
            bool settled = match.currentState is SceneManager.State.gameOver or SceneManager.State.trainArrived
                && fighter.currentState != CharacterManager.State.Falling && !match.IsInvoking(nameof(SceneManager.Reset));
            if (settled) match.StartGame();
            return 0;
        }
        // During the lessons ordinary taps are held back: tap where the hint points, as a new player would.
        var lessons = RailFist.Game.Story.TutorialManager.instance;
        if (lessons != null && lessons.tutorialIndex < 4)
        {
            int hinted = lessons.tapLeft != null && lessons.tapLeft.GameObject.ActiveInHierarchy ? -1
                : lessons.tapRight != null && lessons.tapRight.GameObject.ActiveInHierarchy ? 1 : 0;
            if (hinted == 0) { hintSeenAt = -1; return 0; }
            double now = match.Scene.Clock.RealTimeExact;
            if (hintSeenAt < 0) hintSeenAt = now;
            if (now - hintSeenAt < LessonTapDelay) return 0;
            hintSeenAt = -1;
            return hinted;
        }
        if (Human != null) return Human.Decide(match, fighter, npcs);
        if (!match.inputStarted || fighter.currentState != CharacterManager.State.Idle || fighter.inputQueue.Count > 0) return 0;

        float fx = fighter.Transform.Position.X;
        float best = float.MaxValue;
        int side = 0;
        for (int s = -1; s <= 1; s += 2)
        {
            var front = npcs.Queue(s).First?.Value;
            if (front == null || !front.CanBeHit()) continue;
            float d = MathF.Abs(front.Transform.Position.X - fx);
            if ((front.markedForKill || d < fighter.baseRange + fighter.GetReach()) && d < best)
            {
                best = d;
                side = s;
            }
        }
        return side;
    }
}
