/*
 * Plays a real match without a window and checks how a landed blow is felt in the drawing. The
 * constructor brings the game to the point where taps count and clears away the enemies, and
 * Strike then stages one blow or miss. The tests ask HitFeel about that blow, let FigureHold
 * capture the figures' pose, and compare rendered frames pixel by pixel. HitFeel has to watch the
 * fighter before the strike, and the hold has to capture before the game steps on. The last test
 * plays two seeded matches to show that none of this changes the game.
 */
using System.Numerics;
using RailFist.Desktop.Drawing;
using RailFist.Engine.Cameras;
using RailFist.Engine.Hosting;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Game;
using RailFist.Game.Match;
using RailFist.Game.Save;

namespace RailFist.Desktop.Tests.Drawing;

/// <summary>
/// A landed blow holds the two figures' drawn pose and kicks the view the way it went, in what the
/// window draws only: the game plays on exactly as it would without.
/// </summary>
public sealed class HitFeelTests : IDisposable
{
    readonly HeadlessHost host;

    /// <summary>
    /// The order matters: preferences and random seed are set before the scene is built, the title
    /// screen is reached before StartGame, and the enemies are removed once input is accepted.
    /// </summary>
    public HitFeelTests()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        Rng.Seed(77);
        host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = prefs, FramesPerSecond = 60 });
        // An error thrown in a component should fail the test and not be swallowed by the scene.
        host.Scene.CatchComponentErrors = false;
        Assert.True(host.Until(() => host.Game.Run!.CurrentState == RunFlow.State.trainArrived, 120), "the title screen");
        host.Game.Run!.StartGame();
        Assert.True(host.Until(() => host.Game.Run!.InputStarted, 60), "taps accepted");
        var npcs = host.Game.Enemies!;
        // Spawning is paused before the lists are emptied, so that no newcomer joins the enemy a
        // test places. Each loop relies on ResetAndRemove shortening its list, with -1 for the
        // left and 1 for the right.
        npcs.paused = true;
        while (npcs.leftNpcs.Count > 0) npcs.ResetAndRemove(-1);
        while (npcs.rightNpcs.Count > 0) npcs.ResetAndRemove(1);
    }

    public void Dispose() => host.Dispose();

    Fighter Fighter => host.Game.Fighter!;

    /// <summary>A strike to <paramref name="side"/> with an enemy that close (or none), stepped to the frame its dash ends.</summary>
    Enemy? Strike(int side, float? enemyAt)
    {
        Enemy? enemy = null;
        if (enemyAt is float distance)
        {
            enemy = host.Game.Enemies!.SpawnEnemy(side, 1f, 3f, 0)!;
            // The side gives the sign: side -1 with a distance of 3.5 puts the enemy 3.5 to the
            // fighter's left. Its own depth is kept.
            enemy.Transform.Position = new Vector3(Fighter.Transform.Position.X + side * distance, 0f, enemy.Transform.Position.Z);
        }
        host.Tap(side);
        // One step lets the tap take effect first; without it the fighter might not be running yet
        // and the wait below would end at once.
        host.Step();
        Assert.True(host.Until(() => Fighter.currentState != Fighter.State.Running, 30), "the dash to end");
        return enemy;
    }

    [Theory]
    [InlineData(1, 3.5f, true)]    // lands on the right
    [InlineData(-1, 3.5f, true)]   // lands on the left
    [InlineData(1, null, false)]   // a whiff: nothing in reach
    public void Only_a_blow_that_lands_holds_the_figures_and_kicks_the_view_its_way(int side, float? enemyAt, bool lands)
    {
        var feel = new HitFeel();
        feel.Watch(Fighter);
        var enemy = Strike(side, enemyAt);
        // The clock is read once and the game is not stepped again, so the times below are plain
        // offsets from the blow.
        double now = host.Scene.Clock.RealTimeExact;

        Assert.Equal(lands, feel.BeginFrame(now));
        // The first call used the blow up, so asking again a frame later must give false.
        Assert.False(feel.BeginFrame(now + 0.016), "one blow is felt once");
        if (!lands)
        {
            Assert.False(feel.Holding(now));
            Assert.Equal(0f, feel.KickPixels(now, 1080));
            return;
        }
        Assert.Same(Fighter.GameObject, feel.Striker);
        Assert.Same(enemy!.GameObject, feel.Struck);
        // Held for 40–60 ms, on the window's clock.
        Assert.True(feel.Holding(now) && feel.Holding(now + 0.04));
        // Still held at 40 ms and free at 60 ms, so the hold ends somewhere between.
        Assert.False(feel.Holding(now + 0.06));
        // 2–3 px the strike's way: 3 at 1080 lines, 2 at 720; back in place within a few frames.
        Assert.Equal(3f * side, feel.KickPixels(now, 1080));
        // The kick scales with the picture's height: 3 × 720 / 1080 = 2. It is still at full
        // strength after 20 ms.
        Assert.Equal(2f * side, feel.KickPixels(now + 0.02, 720));
        float easing = feel.KickPixels(now + 0.07, 1080);
        // Multiplying by the side turns a leftward, negative kick positive, so one range serves
        // both directions.
        Assert.True(easing * side is > 0f and < 3f, $"kick {easing} while easing back");
        Assert.Equal(0f, feel.KickPixels(now + HitFeel.KickSeconds, 1080));
    }

    [Fact]
    public void The_held_pose_is_the_one_drawn_at_the_blow_while_the_figures_play_on()
    {
        var feel = new HitFeel();
        feel.Watch(Fighter);
        var enemy = Strike(1, 3.5f)!;
        Assert.True(feel.BeginFrame(host.Scene.Clock.RealTimeExact));
        var hold = new FigureHold();
        // The pose is taken from the render list as it stands at the blow, so this comes before
        // the steps below.
        hold.Capture(host.Scene.Graphics.RenderList.Items, feel.Striker, feel.Struck);

        var body = enemy.meshRenderer!;
        body.GetPart(0, out var atBlow);
        host.Step(3);
        body.GetPart(0, out var now);
        // Without this the comparison with the held pose would prove nothing, as a figure that had
        // not moved would pass too.
        Assert.NotEqual(atBlow.World, now.World); // knocked away meanwhile

        Assert.True(hold.TryGet(body, out var held, out _, out _));
        Assert.Equal(body.PartCount, held.Length);
        Assert.Equal(atBlow.World, held[0].World);
        Assert.True(hold.Holds(Fighter.meshRenderer!), "the fighter is held too");
        // The blow's own flash and sparks play on; other figures are drawn as they are.
        Assert.False(hold.Holds(enemy.impact!.flash!));
        Assert.False(hold.Holds(enemy.impact!.sparks!));
        // Walks what is drawn after the steps and checks that no skeleton but those of the two
        // fighters in the blow is held.
        foreach (ref readonly var item in host.Scene.Graphics.RenderList.Items)
            if (item.Renderer is SkeletonRendererBase k && k != body && k != Fighter.meshRenderer) Assert.False(hold.Holds(k));
    }

    [Theory]
    [InlineData(3f, 1080)]
    [InlineData(-2f, 720)]
    public void The_kick_moves_the_fight_plane_by_its_pixels_and_the_far_distance_less(float pixels, int height)
    {
        var camera = host.Scene.MainCamera!;
        var plane = Fighter.Transform.Position;
        var far = plane + new Vector3(0f, 2f, 60f);
        // Only the view matrix is replaced; the projection stays the same, so any movement on the
        // screen comes from the kick.
        var kicked = HitFeel.Kicked(camera.ViewMatrix, camera.ProjectionMatrix, plane, pixels, height);

        float Moved(Vector3 p) => ScreenX(p, kicked, camera.ProjectionMatrix, height) - ScreenX(p, camera.ViewMatrix, camera.ProjectionMatrix, height);
        Assert.Equal(pixels, Moved(plane), 0.01f);
        float farMoved = Moved(far);
        // The far point lies 60 units deeper. It must move the same way but by less than half:
        // under 1.5 px for a kick of 3.
        Assert.True(MathF.Sign(farMoved) == MathF.Sign(pixels) && MathF.Abs(farMoved) < MathF.Abs(pixels) / 2f, $"far moved {farMoved}");
    }

    static float ScreenX(Vector3 p, Matrix4x4 view, Matrix4x4 projection, int height)
    {
        // Vectors are rows here, so the view comes before the projection. Dividing by W gives −1
        // to 1 across the screen, which is mapped to 0 to width: at 1080 lines the width is 1920
        // and the centre falls on 960.
        var clip = Vector4.Transform(new Vector4(p, 1f), view * projection);
        float width = height * 16f / 9f;
        return (clip.X / clip.W + 1f) * 0.5f * width;
    }

    [Fact]
    public void The_window_draws_the_blows_frame_kicked_the_strikes_way()
    {
        var scene = host.Scene;
        int width = scene.Input.ScreenWidth, height = scene.Input.ScreenHeight;
        var gpu = RailFist.Review.OffscreenGpu.Shared;
        // A window that feels blows and one that does not, each drawing every frame from before the strike.
        var (textures, feeling, still, target) = gpu.Run(device =>
        {
            var t = new TextureStore(device, RailFist.Engine.Art.PictureLibrary.Shared, 0.5f);
            // Both renderers draw into this one target in turn, so its pixels are copied out
            // before the other draws.
            var rt = new Microsoft.Xna.Framework.Graphics.RenderTarget2D(device, width, height, false,
                Microsoft.Xna.Framework.Graphics.SurfaceFormat.Color, Microsoft.Xna.Framework.Graphics.DepthFormat.Depth24);
            return (t, new WorldRenderer(device, t), new WorldRenderer(device, t) { Feel = { Enabled = false } }, rt);
        });
        try
        {
            byte[] Draw(WorldRenderer world) => gpu.Run(device =>
            {
                device.SetRenderTarget(target);
                // Clearing keeps the other renderer's last frame from showing through.
                device.Clear(Microsoft.Xna.Framework.Color.Black);
                world.Draw(scene, scene.MainCamera!);
                // The target is released before it is read back, as a texture still bound for
                // drawing cannot be read.
                device.SetRenderTarget(null);
                var data = new byte[width * height * 4];
                target.GetData(data);
                return data;
            });
            Draw(feeling);
            Draw(still);
            Strike(1, 3.5f);
            var felt = Draw(feeling);
            var plain = Draw(still);
            Assert.False(felt.AsSpan().SequenceEqual(plain), "the frames are the same: nothing was kicked");
            // The band of the fight, from the fighter's waist down over the train: moved right by 3 px at 1080 lines.
            Assert.Equal(3, BestShift(plain, felt, width, height * 2 / 5, height * 3 / 4));
        }
        finally
        {
            // Disposal runs through the same GPU runner as creation, with the renderers going
            // before the textures they draw from.
            gpu.Run(_ =>
            {
                feeling.Dispose();
                still.Dispose();
                target.Dispose();
                textures.Dispose();
            });
        }
    }

    // The horizontal shift (−6..6 px) that best lays rows from..to of b over those of a.
    static int BestShift(byte[] a, byte[] b, int width, int from, int to)
    {
        int best = 0;
        double bestCost = double.MaxValue;
        // Tries each whole shift and keeps the cheapest; on a tie the earlier, more leftward one
        // stays.
        for (int s = -6; s <= 6; s++)
        {
            double cost = 0;
            for (int y = from; y < to; y += 2)
                for (int x = 16; x < width - 16; x++)
                {
                    // The pixel in b is taken s to the right, so a positive result means b's
                    // picture lies further right: a detail at 100 in a and 103 in b matches at s =
                    // 3.
                    int i = (y * width + x) * 4, j = (y * width + x + s) * 4;
                    cost += Math.Abs(a[i] - b[j]) + Math.Abs(a[i + 1] - b[j + 1]) + Math.Abs(a[i + 2] - b[j + 2]);
                }
            if (cost < bestCost) (best, bestCost) = (s, cost);
        }
        return best;
    }

    [Fact]
    public void A_game_whose_blows_are_felt_plays_exactly_as_one_whose_are_not()
    {
        // The same seeded fight twice, once with the window's feel listening and drawing off the figures.
        string Fight(bool felt)
        {
            var prefs = new MemoryPrefs();
            prefs.SetInt(SaveKeys.FirstStart, 0);
            prefs.SetInt(SaveKeys.TutorialIndex, 5);
            // Rng is shared, so it is seeded again for each fight, before the scene is built;
            // otherwise the second would carry on from the first one's numbers.
            Rng.Seed(5);
            using var game = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = prefs, FramesPerSecond = 60 });
            var feel = new HitFeel();
            var hold = new FigureHold();
            var pilot = new RailFist.Game.Tools.AutoPilot();
            int felt0 = 0;
            for (int frame = 0; frame < 1500; frame++)
            {
                if (frame == 60) game.Game.Run!.StartGame();
                // A decision of 0 means no tap in this frame.
                if (pilot.Decide() is int side && side != 0) game.Tap(side);
                game.Step();
                // Both fights step alike up to here; what follows is the only difference between
                // them.
                if (!felt) continue;
                feel.Watch(game.Game.Fighter);
                if (feel.BeginFrame(game.Scene.Clock.RealTimeExact))
                {
                    felt0++;
                    hold.Capture(game.Scene.Graphics.RenderList.Items, feel.Striker, feel.Struck);
                }
            }
            // Guards against an empty proof: with hardly any blows felt, equal results would say
            // little.
            if (felt) Assert.True(felt0 > 5, $"only {felt0} blows felt");
            var npcs = game.Game.Enemies!;
            var f = game.Game.Fighter!;
            // Sums up the match as text. The last random number is drawn to show whether one fight
            // used more of them than the other, even where nothing else differs yet.
            return $"{game.Game.Score!.point} {npcs.killCount} {f.Transform.Position} {f.comboIndex} {string.Join(",", npcs.rightNpcs.Select(n => n.Transform.Position.X))} {Rng.NextUInt()}";
        }
        // The arguments are evaluated in order, so the first fight is over and disposed before the
        // second seeds the generator again.
        Assert.Equal(Fight(felt: false), Fight(felt: true));
    }
}
