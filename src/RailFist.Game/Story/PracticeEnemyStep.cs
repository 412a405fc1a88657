/*
 * Scripts a taught encounter as a step that is polled until its Update returns true. Start may
 * spawn the enemy; Update then picks the front enemy of a side's queue and hands it to the routine
 * for its type. Both routines use the clock's time scale as their state: above zero they watch for
 * the moment to freeze, at zero they wait for the tap. A two-striker's introduction is appended to
 * the story's step queue, ending this step and handing over to a fresh one.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Game.Core;
using RailFist.Game.Match;

namespace RailFist.Game.Story;

/// <summary>
/// A practice enemy for content that teaches the taps: optionally spawned two units beyond the screen
/// edge, then watched: when it comes into reach the fight freezes and a tip says where to tap; the
/// right tap strikes. A two-striker is first stopped for a word about it, then taught in two taps.
/// With nothing to watch (its queue empty) the step waits.
/// </summary>
public sealed class PracticeEnemyStep : ExamStep
{
    public bool spawn;
    public bool check;
    public int type;
    /// <summary>
    /// Given to the spawn, and also a phase mark: 3 lets a two-striker's introduction run.
    /// </summary>
    public float speed;
    public int side;

    public PracticeEnemyStep(bool spawn, bool check, int type, float speed, int side)
    {
        this.spawn = spawn;
        this.check = check;
        this.type = type;
        this.speed = speed;
        this.side = side;
    }

    public override void Start()
    {
        startTime = Now;
        if (!spawn) return;
        float fighterX = Game.Fighter!.Transform.Position.X;
        // The distance is counted from the fighter: with the edge at 10 and the fighter at 1, it
        // is 11.
        Game.Enemies!.SpawnEnemy(side, EdgeX() + 2f - fighterX, speed, type);
    }

    static float TimeScale
    {
        get => Scene.HasActive ? Scene.Active.Clock.TimeScale : 1f;
        set { if (Scene.HasActive) Scene.Active.Clock.TimeScale = value; }
    }

    public override bool Update()
    {
        if (!check) return true;
        var npcs = Game.Enemies!;
        var fighter = npcs.Game.Fighter!;
        var tip = fighter.Game.Tips!;
        // An empty right queue falls back to the left one, so an enemy that has moved behind the
        // fighter is still found.
        var npc = side == Side.Right && npcs.rightNpcs.First != null ? npcs.rightNpcs.First.Value : npcs.leftNpcs.First?.Value;
        if (npc == null) return false;
        if (type == 0) return Plain(npc, fighter, tip);
        if (type == 2 || (type == 3 && side == Side.Right)) return TwoStriker(npc, fighter, tip);
        return false;
    }

    bool Plain(Enemy npc, Fighter fighter, TipManager tip)
    {
        if (TimeScale > 0f)
        {
            if (npc.markedForKill && fighter.currentState == Fighter.State.Idle)
            {
                TimeScale = 0f;
                tip.Close(true);
                tip.Open(side == Side.Right ? "#点击 #右 攻击！" : "#点击 #左 攻击！", false, 0f);
            }
            return false;
        }
        // Taps are ignored until the tip is fully shown.
        if (!tip.IsTextComplete || !StoryInput.TouchedHalf(side)) return false;
        TimeScale = 1f;
        fighter.inputQueue.Enqueue(side);
        tip.Close(true);
        if (side == Side.Right) tip.Open("干得好， #等待 另一个人", false, 0f);
        else tip.Open("完美！小心剩下的人。", true, 3f);
        return true;
    }

    bool TwoStriker(Enemy npc, Fighter fighter, TipManager tip)
    {
        var story = npc.Game.Story!;
        // The follow-up step is queued with speed 2, so it skips this branch and the introduction
        // cannot repeat.
        if (speed == 3f && npc.Transform.Position.X < EdgeX() - 1f)
        {
            var steps = story.levelSteps;
            steps.Enqueue(new SetEnemySpeedStep(npc, 0, -1f));
            steps.Enqueue(new PlayClipStep(npc.skeletonAnimation, "FistIdle", true, 0f, true));
            steps.Enqueue(new SpeechStep(type == 2 ? "红色匕首，要小心。" : "绿色匕首，让我们看看你想干什么。", fighter.head, 2.5f, false));
            steps.Enqueue(new PlayClipStep(npc.skeletonAnimation, "Run", true, 0f, true));
            steps.Enqueue(new SetEnemySpeedStep(npc, 2, -1f));
            steps.Enqueue(new PracticeEnemyStep(false, true, type, 2f, 1));
            steps.Enqueue(new WaitStep(1f));
            steps.Enqueue(new FocusCameraStep(fighter.GameObject, null, Vector3.Zero, Vector3.Zero));
            return true;
        }
        if (TimeScale > 0f)
        {
            if (tip.IsTextComplete && npc.markedForKill && fighter.currentState == Fighter.State.Idle)
            {
                TimeScale = 0f;
                tip.Close(true);
                string text = npc.hitSides.Count == 2 ? "#点击 #右 攻击！"
                    : type == 2 ? "他闪避了！ \n 再次#点击 #右 干掉他。" : "他冲到了你身后！\n #点击 #左 干掉他。";
                tip.Open(text, false, 0f);
            }
            return false;
        }
        // The tap must match the enemy's present side, not the step's, because the second strike
        // can come from the other side.
        if (!tip.IsTextComplete || !StoryInput.TouchedHalf(npc.side)) return false;
        TimeScale = 1f;
        fighter.inputQueue.Enqueue(npc.side);
        tip.Close(true);
        // Only a tap made with one strike side left finishes the lesson; otherwise time runs on to
        // the next freeze.
        if (npc.hitSides.Count != 1) return false;
        tip.Open("完美！小心剩下的人。", true, 3f);
        return true;
    }
}
