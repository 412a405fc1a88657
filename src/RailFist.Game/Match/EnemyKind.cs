using RailFist.Engine.Mathematics;

namespace RailFist.Game.Match;

/// <summary>
/// What an enemy is, fixed when it is spawned: a plain one falls to one blow, the red and blue
/// two-strikers need two (the red one from its own side twice, the blue one slips behind the fighter
/// for the second), a lieutenant (an exam's master, armed with many strikes) needs many. The cue, the
/// hat, the score, the missions and the lifetime statistics all read it from the enemy.
/// </summary>
public enum EnemyKind
{
    Plain,
    Red,
    Blue,
    Lieutenant,
}

/// <summary>What each kind wears and how a spawn request names it.</summary>
public static class EnemyKinds
{
    /// <summary>The red two-striker's mask and the blue one's spikes (stored and drawn under these names).</summary>
    public const string RedHat = "jason", BlueHat = "spikey";

    /// <summary>The spawn queue's types: 2 a red two-striker, 3 a blue one, any other a plain enemy.</summary>
    public const int RedSpawnType = 2, BlueSpawnType = 3;

    public static EnemyKind OfSpawnType(int type) => type switch
    {
        RedSpawnType => EnemyKind.Red,
        BlueSpawnType => EnemyKind.Blue,
        _ => EnemyKind.Plain,
    };

    /// <summary>A two-striker: the red or the blue kind.</summary>
    public static bool IsTwoStriker(this EnemyKind kind) => kind is EnemyKind.Red or EnemyKind.Blue;

    /// <summary>The hat a two-striker wears; none (null) for the other kinds, which keep their own.</summary>
    public static string? HatOf(EnemyKind kind) => kind switch
    {
        EnemyKind.Red => RedHat,
        EnemyKind.Blue => BlueHat,
        _ => null,
    };

    /// <summary>The colour of a two-striker's hat, weapons and cue; black for the others.</summary>
    public static Color ColorOf(EnemyKind kind) => kind switch
    {
        EnemyKind.Red => Enemy.red,
        EnemyKind.Blue => Enemy.blue,
        _ => Enemy.black,
    };
}
