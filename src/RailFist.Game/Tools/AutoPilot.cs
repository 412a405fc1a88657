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
        var match = GameServices.Active.Run;
        var fighter = GameServices.Active.Fighter;
        var npcs = GameServices.Active.Enemies;
        // The window's host asks every frame, whatever scene it shows: a developer scene without the fight gets no taps.
        if (match == null || fighter == null || npcs == null) return 0;
        MostInPlay = Math.Max(MostInPlay, EnemyManager.poolSize - npcs.npcPool.Count);
        // A full-screen test ad is closed as a player would, the reward video once it has paid.
        // The stand-in ad host exists only on the TEST ad channel.
        if (GameServices.Active.AdHost?.DismissAsAPlayer() == true) return 0;

        // A reward panel fully shown is closed, as a player taps its control.
        var items = GameServices.Active.Reveal!;
        if (items.GotItemOpen && items.gotItem != null && items.gotItem.Alpha >= 1f)
        {
            double now = match.Scene.Clock.RealTimeExact;
            if (panelSeenAt < 0) panelSeenAt = now;
            if (now - panelSeenAt < 2 * LessonTapDelay) return 0;
            panelSeenAt = -1;
            items.CloseGotItem();
            return 0;
        }
        if (!match.GameStarted && Human != null) return Human.Decide(match, fighter, npcs);
        if (!match.GameStarted)
        {
            bool settled = match.CurrentState is RunFlow.State.gameOver or RunFlow.State.trainArrived
                && fighter.currentState != Fighter.State.Falling && !match.IsInvoking(nameof(RunFlow.Reset));
            if (!settled) { overSeenAt = -1; return 0; }
            // The game-over screen is read a moment before the next run, as a player would.
            double at = match.Scene.Clock.RealTimeExact;
            if (overSeenAt < 0) overSeenAt = at;
            if (match.CurrentState == RunFlow.State.gameOver && at - overSeenAt < 3 * LessonTapDelay) return 0;
            overSeenAt = -1;
            match.StartGame();
            return 0;
        }
        // During the lessons ordinary taps are held back: tap where the hint points, as a new player would.
        var lessons = items.Game.Tutorial!;
        if (lessons.tutorialIndex < 4)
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
        // A belt exam's intro: each line of the speech bubble is read to its end, then tapped on.
        if (!match.IsEndless && !match.InputStarted) return ReadSpeech(match);
        if (Human != null) return Human.Decide(match, fighter, npcs);
        if (!match.InputStarted || fighter.currentState != Fighter.State.Idle || fighter.inputQueue.Count > 0) return 0;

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

    double lineSeenAt = -1, panelSeenAt = -1, overSeenAt = -1;

    int ReadSpeech(RunFlow match)
    {
        var dialog = match.Game.Dialog!;
        if (!dialog.isOpen || !dialog.IsTextComplete) { lineSeenAt = -1; return 0; }
        double now = match.Scene.Clock.RealTimeExact;
        if (lineSeenAt < 0) lineSeenAt = now;
        if (now - lineSeenAt < LessonTapDelay) return 0;
        lineSeenAt = -1;
        return 1;
    }
}
