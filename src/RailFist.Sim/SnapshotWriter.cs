/*
 * Turns the present state of a headless game into one line of JSON. Line opens the object, writes
 * the clock from its host and passes the same Utf8JsonWriter to static helpers, which append the
 * match, the enemy queues, the story and the missions; the sounds come last. The helpers read
 * GameServices.Active rather than the host, so the host's game must be the active one when Line is
 * called. The byte buffer and the sound list are kept between calls, so one instance cannot serve
 * two calls at once.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using RailFist.Engine.Hosting;
using RailFist.Game;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Story;

namespace RailFist.Sim;

/// <summary>
/// One JSON object per line with the game's own member names. Automation outside the tests reads
/// these lines, so members are only ever added, never renamed.
/// </summary>
public sealed class SnapshotWriter
{
    readonly HeadlessHost host;
    /// <summary>
    /// Reused for each line. Line returns a string decoded from it, so earlier results stay valid
    /// when the buffer is written over.
    /// </summary>
    readonly ArrayBufferWriter<byte> buffer = new();
    readonly List<string> sounds = new();

    public SnapshotWriter(HeadlessHost host) => this.host = host;

    public string Line()
    {
        // Without this rewind the new object would be appended to the previous line's bytes. Old
        // bytes past the written count may remain, but only the written span is decoded.
        buffer.ResetWrittenCount();
        // Disposing the writer flushes it into the buffer, so the span must be read after this
        // block and not inside it.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            var clock = host.Scene.Clock;
            w.WriteNumber("frame", clock.FrameCount);
            // Four decimals keep the lines short and steady: a sixtieth of a second, 0.016666...,
            // is written as 0.0167.
            w.WriteNumber("time", Math.Round(clock.GameTimeExact, 4));
            w.WriteNumber("unscaledTime", Math.Round(clock.RealTimeExact, 4));
            w.WriteNumber("timeScale", clock.TimeScale);
            WriteMatch(w);
            // The list outlives the call, so it is emptied before it is filled again; otherwise
            // names from an earlier line could be repeated in this one.
            sounds.Clear();
            RailFist.Engine.Audio.SoundHub.DrainPlayed(sounds);
            w.WriteStartArray("sounds");
            foreach (var s in sounds) w.WriteStringValue(s);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Appends to the object the caller has open and leaves it open. The run, the fighter and the
    /// managers dereferenced below must exist already: a missing one throws and no line comes out,
    /// rather than a line with members left out.
    /// </summary>
    static void WriteMatch(Utf8JsonWriter w)
    {
        var match = GameServices.Active.Run!;
        // States are written as the enum's numbers, so reordering or inserting enum members
        // changes what a reader of these lines sees without any key changing.
        w.WriteNumber("currentState", (int)match.CurrentState);
        w.WriteBoolean("gameStarted", match.GameStarted);
        w.WriteBoolean("inputStarted", match.InputStarted);
        w.WriteBoolean("isEndless", match.IsEndless);

        var fighter = match.Game.Fighter!;
        var p = fighter.Transform.Position;
        w.WriteStartObject("fighter");
        w.WriteNumber("currentState", (int)fighter.currentState);
        w.WriteNumber("x", Math.Round(p.X, 4));
        w.WriteNumber("y", Math.Round(p.Y, 4));
        w.WriteNumber("side", fighter.side);
        w.WriteNumber("comboIndex", fighter.comboIndex);
        w.WriteEndObject();

        var npcs = fighter.Game.Enemies!;
        WriteQueue(w, "leftNpcs", npcs.leftNpcs);
        WriteQueue(w, "rightNpcs", npcs.rightNpcs);
        w.WriteNumber("pool", npcs.npcPool.Count);
        w.WriteNumber("point", fighter.Game.Score!.point);
        w.WriteNumber("coins", fighter.Game.Souls!.Balance);
        w.WriteNumber("killCount", npcs.killCount);
        w.WriteNumber("diffTier", npcs.diffTier);
        w.WriteNumber("tutorialIndex", fighter.Game.Tutorial!.tutorialIndex);
        w.WriteBoolean("isPaused", fighter.Game.Menu!.isPaused);
        w.WriteBoolean("isOpen", fighter.Game.Menu!.isOpen);
        w.WriteNumber("level", fighter.Game.Story!.level);
        var pickups = fighter.Game.Pickups!;
        var offers = pickups.Game.Offers!;
        w.WriteNumber("comboCount", pickups.comboCount);
        w.WriteNumber("highestCoinCombo", pickups.highestCombo);
        w.WriteBoolean("coinSpawned", pickups.spawned);
        w.WriteNumber("freeGiftCount", offers.freeGiftCount);
        w.WriteNumber("gotItemCount", offers.gotItemCount);
        WriteStory(w, match);
        // The stand-in ad host exists only on the TEST ad channel.
        var ads = pickups.Game.AdHost;
        // With no ad host, or none showing, the member is an explicit null and the count below
        // falls back to 0, so both keys stay present for readers.
        if (ads?.AdShowing is string showing) w.WriteString("adShowing", showing);
        else w.WriteNull("adShowing");
        w.WriteNumber("adShowCount", ads?.adShowCount ?? 0);
        WriteMissions(w);
    }

    /// <summary>The belt exam: whether one is set, the runner's progress and the record of blows.</summary>
    static void WriteStory(Utf8JsonWriter w, RunFlow match)
    {
        var story = match.Game.Story!;
        w.WriteBoolean("isBeltExamReady", match.IsBeltExamReady);
        w.WriteBoolean("introCompleted", story.introCompleted);
        w.WriteBoolean("levelCompleted", story.levelCompleted);
        w.WriteNumber("hitsTaken", story.hitsTaken);
        // Between steps the key is still written, as null, so a reader can tell "no step" from a
        // missing member.
        if (story.currentStep is { } step) w.WriteString("currentStep", StepKey(step));
        else w.WriteNull("currentStep");
        w.WriteNumber("stepsLeft", story.levelSteps.Count);
    }

    /// <summary>
    /// The name a step kind has in the snapshots: written out, so a renamed class keeps the key automation
    /// matches on. A kind not listed here is written by its class name.
    /// </summary>
    static string StepKey(ExamStep step) => step switch
    {
        PlayClipStep => "LevelStep_Animation",
        FocusCameraStep => "LevelStep_CameraFocus",
        SoulLessonStep => "LevelStep_CoinTutorial",
        SetEnemySpeedStep => "LevelStep_NpcEdit",
        MoveObjectStep => "LevelStep_ObjectMovement",
        SpeechStep => "LevelStep_Speech",
        SummonEnemyStep => "LevelStep_SummonNpc",
        TipStep => "LevelStep_Tip",
        PracticeEnemyStep => "LevelStep_Tutorial",
        WaitStep => "LevelStep_Wait",
        _ => step.GetType().Name,
    };

    /// <summary>The mission set in set order (empty when there is none) and every statistics counter.</summary>
    static void WriteMissions(Utf8JsonWriter w)
    {
        w.WriteStartArray("missions");
        // A null set skips the loop and leaves an empty array, so it looks the same as a set with
        // no missions in it.
        var set = GameServices.Active.Missions!.missions;
        if (set != null)
            foreach (var mission in set)
            {
                w.WriteStartObject();
                w.WriteNumber("type", mission.type);
                w.WriteNumber("targetValue", mission.targetValue);
                w.WriteNumber("currentValue", mission.currentValue);
                w.WriteNumber("tempValue", mission.tempValue);
                w.WriteNumber("completeTime", Math.Round(mission.completeTime, 4));
                w.WriteEndObject();
            }
        w.WriteEndArray();
        w.WriteStartArray("statValues");
        // Values go out bare, without a name or an index, so a reader knows a counter only by its
        // place. Changing the order of the list changes the meaning of the array.
        var stats = GameServices.Active.Stats!.stats;
        if (stats != null) foreach (var stat in stats) w.WriteNumberValue(stat.value);
        w.WriteEndArray();
    }

    /// <summary>A side's queue, front (nearest the fighter) first.</summary>
    static void WriteQueue(Utf8JsonWriter w, string name, LinkedList<Enemy>? queue)
    {
        w.WriteStartArray(name);
        // Walks the linked list by its nodes from First, which keeps the queue's own order. A null
        // queue gives an empty array, just as an empty one does.
        for (var n = queue?.First; n != null; n = n.Next)
        {
            var npc = n.Value;
            w.WriteStartObject();
            w.WriteNumber("x", Math.Round(npc.Transform.Position.X, 4));
            w.WriteNumber("currentState", (int)npc.currentState);
            w.WriteStartArray("hitSides");
            foreach (int s in npc.hitSides) w.WriteNumberValue(s);
            w.WriteEndArray();
            w.WriteNumber("speed", Math.Round(npc.speed, 4));
            w.WriteBoolean("isSpecial", npc.isSpecial);
            w.WriteBoolean("isLieutenant", npc.isLieutenant);
            // The master's pooled body runs again later as a plain enemy: only the armed master counts.
            w.WriteBoolean("isMiniboss", npc == npc.Game.Story!.miniboss && npc.isLieutenant && npc.Game.Run!.IsEndless == false);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
