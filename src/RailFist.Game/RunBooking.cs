using RailFist.Engine.Core;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Story;

namespace RailFist.Game;

/// <summary>
/// Books what a run earns into the store. At the run's end (<see cref="RunFlow.RunEnded"/>) every
/// room moves on in memory first, then each key the end changes is written once, all in one transaction,
/// so a crash or a kill keeps the whole run or none of it: the lessons passed, the lost exam's record,
/// the missions (and the belt exam a finished set unlocks), the runs counted, the game-over tip's place,
/// the souls and the statistics. At a save point it stores what a run still going holds so far.
/// </summary>
public sealed class RunBooking : Component, ISavedAtSavePoint
{
    /// <summary>Listens to the run flow's end of a run.</summary>
    public void Listen(RunFlow match) => match.RunEnded += Book;

    /// <summary>Books a run that ended.</summary>
    public void Book(RunResult run)
    {
        var stats = this.Game.Stats!;
        var story = this.Game.Story!;
        var missions = this.Game.Missions!;
        var offers = this.Game.Offers!;
        var wallet = this.Game.Souls!;
        var tips = this.Game.GameOverTips!;
        using (Prefs.Transaction())
        {
            // In memory first, in the order the rooms depend on one another.
            var tutorial = this.Game.Tutorial!;
            bool lessonsDone = tutorial.tutorialIndex == 4;
            if (lessonsDone) tutorial.tutorialIndex = 5;
            stats.Add(StatManager.EnemiesKilled, run.Kills);
            bool missionSet = false, setFinished = false, betterRecord = false;
            if (run.Endless)
            {
                this.Game.Score!.OnGameOver();
                missionSet = missions.missions != null;
                setFinished = missions.OnGameOver();
            }
            else if (!story.ExamWon) betterRecord = story.RecordLostExam();
            offers.OnGameOver();
            tips.BookNextTip();

            // Then the store, each key once.
            if (lessonsDone) Prefs.SetInt(SaveKeys.TutorialIndex, 5);
            if (betterRecord) Prefs.SetInt(SaveKeys.StoryLevel, story.level);
            if (setFinished) TypedPrefs.Current.SetBool(SaveKeys.BeltExam, true);
            if (missionSet) missions.SaveMissions();
            Prefs.SetInt(SaveKeys.GameOverCount, offers.gameOverCount);
            tips.Save();
            // The souls picked up in the run are kept as the run ends, so quitting now loses none.
            wallet.Save();
            stats.UpdateStats();
        }
    }

    /// <summary>
    /// A run still going has kills and points its end has not booked yet: the statistics are stored as
    /// that end would store them (the counters wait for it); the souls and the mission set as they are.
    /// </summary>
    public void SaveAtSavePoint()
    {
        var match = this.Game.Run!;
        bool running = match.GameStarted;
        int kills = running ? this.Game.Enemies!.killCount : 0;
        int point = running && match.IsEndless ? this.Game.Score!.point : 0;
        this.Game.Stats!.UpdateStats(kills, point);
        this.Game.Souls!.Save();
        this.Game.Missions!.SaveMissions();
    }
}
