using RailFist.Engine.Hosting;
using RailFist.Game.Match;

namespace RailFist.Sim;

/// <summary>
/// Plays endless runs by itself for --autoplay (the bench uses it): taps the side whose front enemy is
/// within the fighter's reach, one tap a frame through the real touch path, and starts a new run once the
/// scene has reset after a game over. It allocates nothing per frame.
/// </summary>
public sealed class AutoPlayer
{
    readonly HeadlessHost host;

    public AutoPlayer(HeadlessHost host) => this.host = host;

    /// <summary>Enemies in play (queued or falling) at the fullest moment so far.</summary>
    public int MostInPlay { get; private set; }

    public void BeforeFrame()
    {
        var match = SceneManager.instance;
        var fighter = CharacterManager.instance;
        var npcs = NpcManager.instance;
        if (match == null || fighter == null || npcs == null) return;
        MostInPlay = Math.Max(MostInPlay, NpcManager.poolSize - npcs.npcPool.Count);

        if (!match.gameStarted)
        {
            bool settled = match.currentState is SceneManager.State.gameOver or SceneManager.State.trainArrived
                && fighter.currentState != CharacterManager.State.Falling && !match.IsInvoking(nameof(SceneManager.Reset));
            if (settled) match.StartGame();
            return;
        }
        if (!match.inputStarted || fighter.currentState != CharacterManager.State.Idle || fighter.inputQueue.Count > 0) return;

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
        if (side != 0) host.Tap(side);
    }
}
