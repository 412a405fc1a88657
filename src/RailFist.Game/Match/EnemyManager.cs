using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Game.Save;

namespace RailFist.Game.Match;

/// <summary>
/// Owns every enemy: a pool of 20 made once and recycled, and one queue per side of the fighter,
/// front (nearest) first. Each frame it marks the front enemies within reach, lets one that reaches
/// the fighter strike, and in an endless run keeps both queues topped up with pairs whose speed,
/// spacing and kind follow the seconds since the run began.
/// </summary>
public sealed class EnemyManager : Component
{
    public const int poolSize = 20;
    public const float baseSpawnDistance = 10f;
    public const float minSpeed = 3f;
    public const float maxSpeed = 6f;
    /// <summary>
    /// How far from the fighter, at most, the front of a queue runs in an endless run (beyond the view on
    /// either side). The fighter works his way along the train, and a queue he leaves behind would
    /// otherwise trail ever farther and leave the field empty.
    /// </summary>
    public const float maxFrontDistance = 14f;

    public readonly List<Enemy> npcPool = new();
    public readonly LinkedList<Enemy> leftNpcs = new();
    public readonly LinkedList<Enemy> rightNpcs = new();

    /// <summary>Makes one enemy (the scene's "Prefabs/Enemy" template) under a parent.</summary>
    public Func<Transform, Enemy>? npcTemplate;
    public Transform? poolTransform, activeTransform, uiTransform;
    public int progress, targetProgress;
    public int diffTier;
    public bool paused;
    public int killCount, lieutenantKillCount;
    public double gameStartTime;
    public bool spawnBreak;
    public GameSettings? settings;

    protected override void Start() => Initialize();

    /// <summary>The blood setting; on when no switch is set.</summary>
    public bool BloodOn => settings == null || settings.Blood;

    public LinkedList<Enemy> Queue(int side) => side < 0 ? leftNpcs : rightNpcs;

    public void Initialize()
    {
        if (npcTemplate == null || npcPool.Count > 0) return;
        for (int i = 0; i < poolSize; i++)
        {
            var npc = npcTemplate(poolTransform ?? Transform);
            npc.manager = this;
            npcPool.Add(npc);
        }
        // Every enemy, and its strike markers, may be in play at once: room for all is made now.
        activeTransform?.EnsureChildCapacity(activeTransform.ChildCount + poolSize);
        uiTransform?.EnsureChildCapacity(uiTransform.ChildCount + poolSize);
    }

    public void OnGameStart()
    {
        diffTier = 0;
        killCount = 0;
        lieutenantKillCount = 0;
        gameStartTime = Scene.Clock.GameTimeExact;
        progress = 0;
        targetProgress = 30;
        spawnBreak = false;
    }

    /// <summary>The field stops when the scene resets after a run; the run's kills were booked at its end.</summary>
    public void OnGameOver() => PauseAll();

    /// <summary>The run's kills go into the statistics (as part of the run's booking).</summary>
    protected override void Update()
    {
        NpcMarkCheck(-1);
        NpcMarkCheck(1);
        NpcAttackCheck(-1);
        NpcAttackCheck(1);

        var match = this.Game.Run!;
        if (!match.GameStarted || !match.IsEndless || paused) return;
        PullStragglers(-1);
        PullStragglers(1);
        int n = leftNpcs.Count + rightNpcs.Count;
        int t = this.Game.Lessons.TutorialIndex;
        if (t > 3)
        {
            if (n <= 9) PrepareSpawn(-1, -1, -1, -1, -1);
        }
        else if (t >= 0 && n == 0)
        {
            this.Game.Lessons.ActivateTutorial(t);
            switch (t)
            {
                case 0: SpawnEnemy(1, 12f, 2f, 0); break;
                case 1: SpawnEnemy(-1, 12f, 2f, 0); break;
                case 2: SpawnEnemy(-1, 12f, 2f, 2); break;
                default: SpawnEnemy(1, 12f, 2f, 3); break;
            }
        }
    }

    public void NpcMarkCheck(int side)
    {
        var f = Queue(side).First?.Value;
        var fighter = this.Game.Fighter!;
        if (f == null) return;
        float threatX = fighter.GetThreatXPos(side);
        float x = f.Transform.Position.X;
        if (!f.markedForKill && (side > 0 ? x < threatX : x > threatX)) f.MarkForKill();
        float beyond = (x - fighter.Transform.Position.X) * side;
        if (f.markedForKill && beyond > 7f) f.UnMarkForKill();
    }

    /// <summary>
    /// The front enemy of a side that reaches the fighter strikes him, in a run only: the fighter of the
    /// demonstration fight behind the title and game-over screens is never struck down (his death would end
    /// a run that is not on and reset the scene again); he strikes at it himself.
    /// </summary>
    public void NpcAttackCheck(int side)
    {
        var f = Queue(side).First?.Value;
        var fighter = this.Game.Fighter!;
        if (f == null || !f.CanHit() || !fighter.CanBeHit()) return;
        var match = this.Game.Run!;
        if (match.GameStarted) f.Hit();
        else if (match.CurrentState is RunFlow.State.trainArrived or RunFlow.State.gameOver) fighter.StrikeBack(side);
    }

    /// <summary>The enemy a strike to <paramref name="side"/> reaching <paramref name="xPosition"/> hits: only ever the front one.</summary>
    public Enemy? PlayerAttackCheck(int side, float xPosition)
    {
        var f = Queue(side).First?.Value;
        if (f == null) return null;
        float x = f.Transform.Position.X;
        return f.markedForKill || (side > 0 ? x < xPosition : x > xPosition) ? f : null;
    }

    /// <summary>Spawns one pair; −1 in an argument lets the difficulty choose it. With the pool empty nothing happens, not even the break counting.</summary>
    public void PrepareSpawn(float minGap, float maxGap, int typeL, int typeR, float spd)
    {
        if (npcPool.Count == 0) return;

        if (diffTier >= 81)
        {
            if (spawnBreak)
            {
                if (leftNpcs.Count + rightNpcs.Count > 0) return;
                spawnBreak = false;
                progress++;
            }
            else
            {
                if (progress > targetProgress)
                {
                    progress = 0;
                    targetProgress = Rng.Int(25, 39);
                    spawnBreak = true;
                }
                progress++;
            }
        }

        double seconds = Scene.Clock.GameTimeExact - gameStartTime - 5.0;
        diffTier = Math.Clamp((int)seconds, 0, 90);
        float d = diffTier;

        float emptyL = leftNpcs.Count == 0 ? 10f : 0f;
        float emptyR = rightNpcs.Count == 0 ? 10f : 0f;

        if (minGap == -1f || maxGap == -1f)
        {
            float a = MathF.Max(MathF.Min(MathF.Sqrt(d * 0.125f), 5f), 2f);
            float b = MathF.Min(MathF.Sqrt(d * 9f / 50f), 3f);
            if (minGap == -1f) minGap = Rng.Float(2f, 10f - a) + 3f - b;
            if (maxGap == -1f) maxGap = Rng.Float(2f, 10f - a) + 3f - b;
        }
        float big = minGap > maxGap ? minGap : maxGap;
        float small = minGap > maxGap ? maxGap : minGap;

        float gapL, gapR;
        var fighterX = this.Game.Fighter!.Transform.Position.X;
        if (leftNpcs.Count == 0) { gapL = small; gapR = big; }
        else if (rightNpcs.Count == 0) { gapL = big; gapR = small; }
        else
        {
            float distL = MathF.Abs(leftNpcs.Last!.Value.Transform.Position.X - fighterX);
            float distR = MathF.Abs(rightNpcs.Last!.Value.Transform.Position.X - fighterX);
            if (distL > distR) { gapL = small; gapR = big; }
            else { gapL = big; gapR = small; }
        }

        if (spd == -1f) spd = MathF.Min(MathF.Sqrt(d * 9f / 50f + 9f), 6f);

        if (typeL == -1 || typeR == -1)
        {
            float p = MathF.Min(d * d / 39900f + 1f, 2f);
            if (typeL == -1) typeL = Rng.Float(0f, 4f) <= p ? Rng.Int(2, 3) : 0;
            if (typeR == -1) typeR = Rng.Float(0f, 4f) <= p ? Rng.Int(2, 3) : 0;
        }
        if (diffTier == 0) typeL = typeR = 0;

        float leftGap = emptyL + gapL, rightGap = emptyR + gapR;
        if (rightNpcs.Count >= 6)
        {
            SpawnEnemy(-1, leftGap, spd, typeL);
            SpawnEnemy(-1, rightGap, spd, typeL);
        }
        else if (leftNpcs.Count >= 6)
        {
            SpawnEnemy(1, rightGap, spd, typeL);
            SpawnEnemy(1, leftGap, spd, typeL);
        }
        else
        {
            SpawnEnemy(-1, leftGap, spd, typeL);
            SpawnEnemy(1, rightGap, spd, typeR);
        }
    }

    /// <summary>
    /// Brings the running enemies of a queue that trail too far back up behind the fighter, out of view:
    /// the front to <see cref="maxFrontDistance"/>, each other one to its own gap behind the one ahead.
    /// </summary>
    public void PullStragglers(int side)
    {
        var fighter = this.Game.Fighter!;
        float fx = fighter.Transform.Position.X;
        float ahead = float.NaN;
        for (var n = Queue(side).First; n != null; n = n.Next)
        {
            var npc = n.Value;
            var p = npc.Transform.Position;
            float d = (p.X - fx) * side;
            float limit = float.IsNaN(ahead) ? maxFrontDistance : MathF.Max(ahead, maxFrontDistance) + MathF.Max(npc.gap, 1.3f);
            if (npc.currentState == Enemy.State.Running && d > limit)
            {
                d = limit;
                npc.Transform.Position = p with { X = fx + side * d };
            }
            ahead = d;
        }
    }

    /// <summary>Takes a pooled enemy to the back of a side's queue; none (and nothing happens) when all 20 are in play.</summary>
    public Enemy? SpawnEnemy(int side, float gap, float spd, int type)
    {
        if (npcPool.Count == 0) return null;
        var npc = npcPool[0];
        npcPool.RemoveAt(0);
        npc.Transform.SetParent(activeTransform, worldPositionStays: true);

        var kind = EnemyKinds.OfSpawnType(type);
        npc.hitSides.Add(side);
        if (kind == EnemyKind.Blue) npc.hitSides.Add(-side);
        else if (kind == EnemyKind.Red) npc.hitSides.Add(side);
        if (kind.IsTwoStriker()) npc.isSpecial = true;

        npc.gap = gap <= 6f ? gap : Rng.Float(3f, 6f);

        var fp = this.Game.Fighter!.Transform.Position;
        var queue = Queue(side);
        float x;
        if (queue.Count == 0) x = fp.X + side * gap;
        else
        {
            x = queue.Last!.Value.Transform.Position.X + side * gap;
            if ((x - fp.X) * side < baseSpawnDistance) x = fp.X + side * baseSpawnDistance;
        }
        npc.Transform.Position = new Vector3(x, fp.Y, fp.Z);
        npc.side = side;
        npc.speed = MathF.Min(spd, maxSpeed);

        AttachMarkers(npc);
        npc.Activate(kind);
        queue.AddLast(npc.node);
        return npc;
    }

    /// <summary>An attract-mode enemy: no strike sides, so any blow fells it.</summary>
    public void SpawnEnemyStarting(int side)
    {
        if (npcPool.Count == 0) return;
        var npc = npcPool[0];
        npcPool.RemoveAt(0);
        npc.Transform.SetParent(activeTransform, worldPositionStays: true);
        float cameraX = Scene.MainCamera?.Transform.Position.X ?? 0f;
        var fp = this.Game.Fighter!.Transform.Position;
        npc.Transform.Position = new Vector3(cameraX + side * 10f, fp.Y, fp.Z);
        npc.side = side;
        npc.speed = 5f;
        npc.Activate(EnemyKind.Plain);
        Queue(side).AddLast(npc.node);
    }

    void AttachMarkers(Enemy npc)
    {
        var markers = npc.hitMarkers;
        if (markers == null || uiTransform == null) return;
        markers.Transform.SetParent(uiTransform, worldPositionStays: false);
        markers.Transform.LocalScale = Vector3.One;
        markers.Transform.SetAsFirstSibling();
    }

    public void RemoveNpc(int side)
    {
        var queue = Queue(side);
        if (queue.First != null) queue.RemoveFirst();
    }

    public void ResetAndRemove(int side)
    {
        var queue = Queue(side);
        var last = queue.Last;
        if (last == null) return;
        last.Value.Reset();
        if (last.List != null) queue.Remove(last);
    }

    public void CheckAndDestroyExcessEnemy()
    {
        if (rightNpcs.Count >= 7) ResetAndRemove(1);
        if (leftNpcs.Count >= 7) ResetAndRemove(-1);
    }

    public void ResetNpc(Enemy npcToReset)
    {
        if (npcPool.Contains(npcToReset)) return;
        npcPool.Add(npcToReset);
        npcToReset.Transform.SetParent(poolTransform, worldPositionStays: true);
    }

    public void PauseAll()
    {
        paused = true;
        for (var n = leftNpcs.First; n != null; n = n.Next) n.Value.Pause();
        for (var n = rightNpcs.First; n != null; n = n.Next) n.Value.Pause();
    }

    public void ContinueAll()
    {
        paused = false;
        for (var n = leftNpcs.First; n != null; n = n.Next) n.Value.Continue();
        for (var n = rightNpcs.First; n != null; n = n.Next) n.Value.Continue();
    }

    public void KillAll(Vector2 impactVector, Vector2 randomAmount, Enemy? keepAlive)
    {
        KillQueue(leftNpcs, impactVector, randomAmount, keepAlive);
        KillQueue(rightNpcs, impactVector, randomAmount, keepAlive);
    }

    void KillQueue(LinkedList<Enemy> queue, Vector2 impactVector, Vector2 randomAmount, Enemy? keepAlive)
    {
        while (queue.First != null)
        {
            var front = queue.First;
            var npc = front.Value;
            if (npc != keepAlive)
                npc.Die(impactVector + new Vector2(Rng.Float(0f, randomAmount.X), Rng.Float(0f, randomAmount.Y)));
            // Die leaves a falling enemy where it is; it must leave the queue all the same.
            if (front.List == queue) queue.Remove(front);
        }
    }

    public void SilentKillAll()
    {
        Enabled = false;
        while (leftNpcs.First != null) SilentDieFront(leftNpcs);
        while (rightNpcs.First != null) SilentDieFront(rightNpcs);
    }

    static void SilentDieFront(LinkedList<Enemy> queue)
    {
        var front = queue.First!;
        front.Value.SilentDie();
        if (front.List == queue) queue.Remove(front);
    }
}
