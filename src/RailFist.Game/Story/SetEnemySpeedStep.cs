using RailFist.Engine.Mathematics;
using RailFist.Game.Match;

namespace RailFist.Game.Story;

/// <summary>
/// Sets an enemy's speed, or with speed −1 arms the level's boss: its speed from the level, and
/// level × 4 + 10 strike sides drawn from a generator seeded with the level, so every attempt at a
/// level meets the same sides.
/// </summary>
public sealed class SetEnemySpeedStep : ExamStep
{
    public const float maxSpeed = 5.5f;

    public Enemy? npc;
    public int level;
    public float speed;

    public SetEnemySpeedStep(Enemy? npc, int level, float speed) => Arm(npc, level, speed);

    /// <summary>Sets the step up again (the story reuses its steps from exam to exam).</summary>
    internal SetEnemySpeedStep Arm(Enemy? npc, int level, float speed)
    {
        this.npc = npc;
        this.level = level;
        this.speed = speed;
        return this;
    }

    /// <summary>The boss's speed at a level: 3 at level 0, rising by a sixth a level up to 5.5.</summary>
    public static float ArmedSpeed(int level) => MathF.Min(level * 0.16666667f + 3f, maxSpeed);

    /// <summary>Strike sides added when the boss is armed (it has one already).</summary>
    public static int AddedSides(int level) => Math.Max(0, level * 4 + 10);

    public override void Start()
    {
        startTime = Now;
        if (npc == null) return;
        if (speed != -1f)
        {
            npc.speed = speed;
            return;
        }
        float armed = ArmedSpeed(level);
        Rng.Seed(level);
        int count = AddedSides(level);
        for (int i = 0; i < count; i++) npc.hitSides.Add(Rng.Int(0, 1) * 2 - 1);
        npc.Activate(EnemyKind.Lieutenant);
        npc.speed = armed;
        npc.pausedSpeed = armed;
    }

    public override bool Update() => true;
}
