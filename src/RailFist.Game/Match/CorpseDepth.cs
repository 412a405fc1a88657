using System.Numerics;
using RailFist.Engine.Core;

namespace RailFist.Game.Match;

/// <summary>
/// A felled enemy thrown off the roof falls down the far side of the train: as its body drops below the
/// roof it sinks back behind the wagons and the track bed, rather than sliding down the train's face and
/// through the ground in front of it. A body that is down while the screen is black between a run and
/// the game-over screen is put beyond the far end of the view until it is pooled again, so the field
/// comes back clear. Only the figure's depth changes; its fall and its reset are the rules'.
/// </summary>
public sealed class CorpseDepth : Component
{
    public Enemy? npc;
    public Transform? body;
    /// <summary>How far below the roof the body has to drop to be fully behind the train, and how far back that is.</summary>
    public float dropToHide = 1.2f, backBy = 1.6f;
    /// <summary>How far back a body swept away under the black goes: past the view's far end, like a parked enemy.</summary>
    public const float SweptBack = 1000f;

    float standingZ;
    bool sunk, swept;

    public bool Sunk => sunk;
    /// <summary>Whether this body was taken out of the picture under the black (until it is pooled again).</summary>
    public bool Swept => swept;

    protected override void LateUpdate()
    {
        if (npc == null || body == null) return;
        var p = Transform.Position;
        bool down = npc.currentState == Enemy.State.Falling || npc.currentState == Enemy.State.Dead;
        if (!down)
        {
            if (sunk || swept) { Transform.Position = new Vector3(p.X, p.Y, standingZ); sunk = swept = false; }
            else standingZ = p.Z;
            return;
        }
        if (swept || this.Game.ResetCover?.Covered == true)
        {
            swept = sunk = true;
            Transform.Position = new Vector3(p.X, p.Y, standingZ + SweptBack);
            return;
        }
        float roof = this.Game.Fighter!.Transform.Position.Y;
        float below = roof - body.Position.Y;
        float k = Math.Clamp((below - 0.3f) / dropToHide, 0f, 1f);
        if (k <= 0f && !sunk) return;
        sunk = true;
        Transform.Position = new Vector3(p.X, p.Y, standingZ + backBy * k);
    }
}
