using System.Numerics;
using RailFist.Engine.Mathematics;
using RailFist.Game.Core;
using RailFist.Game.Items;
using RailFist.Game.Match;

namespace RailFist.Game.Story;

/// <summary>
/// Brings the level's boss on. Building the step already takes the boss from the pool, so every later
/// step of the level can name it; starting it puts the boss one unit beyond the right edge, dressed
/// and coloured, standing still.
/// </summary>
public sealed class SummonEnemyStep : ExamStep
{
    public Color color;
    public int side;
    public float waitTime;
    public float scale;
    public bool isMiniboss;
    public string weaponString;
    public string hatString;
    public Vector3 summonPos;
    public Enemy? miniBoss;

    public SummonEnemyStep(Color color, int side, float waitTime, float scale, bool isMiniboss, string weaponString, string hatString)
    {
        this.weaponString = this.hatString = "";
        Arm(color, side, waitTime, scale, isMiniboss, weaponString, hatString);
    }

    /// <summary>A step made ahead with the story, armed (and the boss taken) for each exam.</summary>
    internal SummonEnemyStep() => weaponString = hatString = "";

    /// <summary>Sets the step up again (the story reuses its steps from exam to exam); a miniboss is taken from the pool now.</summary>
    internal SummonEnemyStep Arm(Color color, int side, float waitTime, float scale, bool isMiniboss, string weaponString, string hatString)
    {
        miniBoss = null;
        this.color = color;
        this.side = side;
        this.waitTime = waitTime;
        this.scale = scale;
        this.isMiniboss = isMiniboss;
        this.weaponString = weaponString ?? MatchItems.DefaultWeaponId;
        this.hatString = hatString ?? MatchItems.DefaultHatId;
        if (!isMiniboss) return this;
        miniBoss = Game.Enemies!.SpawnEnemy(1, 20f, 2f, 0);
        Game.Story!.miniboss = miniBoss;
        return this;
    }

    public override void Start()
    {
        startTime = Now;
        var fp = Game.Fighter!.Transform.Position;
        summonPos = new Vector3(EdgeX() + 1f, fp.Y, fp.Z);
        if (!isMiniboss || miniBoss == null) return;
        var boss = miniBoss;
        boss.Transform.LocalScale = new Vector3(scale, scale, scale);
        if (boss.meshRenderer != null) boss.meshRenderer.Color = color;
        if (boss.skeletonAnimation != null) boss.skeletonAnimation.FlipX = side == Side.Left;
        boss.Transform.Position = summonPos;
        boss.speed = 0f;
        boss.currentHat = hatString;
        boss.currentWeapon = weaponString;
        boss.EquipHat();
        boss.EquipWeapon();
        Paint(boss.weapon1Sprite);
        Paint(boss.weapon2Sprite);
        Paint(boss.weapon2hSprite);
        Paint(boss.hatSprite);
    }

    void Paint(RailFist.Engine.Rendering.SpriteRenderer? sprite)
    {
        if (sprite != null) sprite.Color = color;
    }

    public override bool Update()
    {
        var mesh = miniBoss?.meshRenderer;
        if (isMiniboss && mesh != null && mesh.Color != color) mesh.Color = color;
        return Now >= startTime + waitTime;
    }
}
