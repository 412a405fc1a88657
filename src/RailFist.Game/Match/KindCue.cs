using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Match;

/// <summary>
/// What tells an enemy's kind at a glance, besides its colour: the red two-striker wears a broad sash
/// across the chest, the blue one a ring of light behind the head. Both are drawn unlit, so the colour
/// holds at night, and in different shapes, so a player who cannot tell red from blue still can.
/// </summary>
public sealed class KindCue : Component
{
    public SpriteRenderer? sash, halo;

    public EnemyKind Shown { get; private set; }

    public void Show(EnemyKind kind)
    {
        Shown = kind;
        Set(sash, kind == EnemyKind.Red, Enemy.red);
        Set(halo, kind == EnemyKind.Blue, Enemy.blue);
    }

    static void Set(SpriteRenderer? sprite, bool on, Color color)
    {
        if (sprite == null) return;
        sprite.Enabled = on;
        sprite.Color = color;
    }
}
