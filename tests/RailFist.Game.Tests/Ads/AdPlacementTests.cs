using RailFist.Engine.Cameras;
using RailFist.Engine.UI;
using RailFist.Game.Ads;
using RailFist.Game.Match;

namespace RailFist.Game.Tests.Ads;

/// <summary>The stand-in's small ads stay off the fight on the train's roof during a run and the fall that ends it (under the roof, or over the fighters' heads as the camera closes in), and go back between the controls after it.</summary>
public class AdPlacementTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void During_a_run_the_banner_and_the_patch_sit_under_the_roof_and_return_for_the_game_over(int width, int height)
    {
        using var game = new AdGame("TEST", width, height);
        var match = game.Host.Game.Run!;
        Assert.True(game.Host.Until(() => match.CurrentState == RunFlow.State.trainArrived, 4 * AdGame.Fps));
        Assert.Equal("Bottom", game.Stand.StyleOf(TestAdHost.Kind.NativeBanner));
        Assert.Equal("Corner", game.Stand.StyleOf(TestAdHost.Kind.NativePatch));
        var titleBanner = Rect(game, "Native banner");

        match.StartGame();
        game.Stand.Call("showNativeBanner", new object[] { 0 });
        game.Stand.Call("showNativePatch", new object[] { 3 });
        var camera = game.Host.Scene.MainCamera!;
        var fighter = game.Host.Game.Fighter!;
        var pilot = new RailFist.Game.Tools.AutoPilot();
        var row = game.Host.Game.Screens!.menuButton!;
        // A standing figure's head, over the roof, with room for a raised fist.
        float standing = fighter.head!.Transform.Position.Y + 0.6f;
        // A fight played out, then the fighter left alone: the enemy that reaches him ends the run, and the camera closes in on his fall.
        int falls = 0;
        bool left = false;
        for (int frame = 0; frame < 30 * AdGame.Fps && !(left && row.ActiveInHierarchy); frame++)
        {
            left |= !row.ActiveInHierarchy;
            int side = frame < 4 * AdGame.Fps ? pilot.Decide() : 0;
            if (side != 0) game.Host.Tap(side);
            // The interstitial after the run holds the game until the player closes it.
            game.Stand.DismissAsAPlayer();
            game.Step();
            if (!left) continue;
            if (!match.GameStarted) falls++;
            // The band the fight takes: from the roof (the fighter himself drops off it as he falls) to over a standing figure's head.
            var at = fighter.Transform.Position;
            float roof = camera.WorldToScreenPoint(new System.Numerics.Vector3(at.X, 0f, at.Z)).Y;
            float crown = camera.WorldToScreenPoint(new System.Numerics.Vector3(at.X, standing, at.Z)).Y;
            var banner = Rect(game, "Native banner");
            var patch = Rect(game, "Native patch");
            Assert.True(banner.YMax <= roof - 8f || banner.Y >= crown + 8f, $"frame {frame}: the banner {banner} is in the fight between {roof:0} and {crown:0} px");
            Assert.True(patch.YMax <= roof - 8f || patch.Y >= crown + 8f, $"frame {frame}: the patch {patch} is in the fight between {roof:0} and {crown:0} px");
            // In the run itself the top middle is the heads-up's: the soul combo and the mission lines.
            var combo = row.Scene.Game.Pickups!.comboText!.RectTransform.ScreenRect;
            if (match.GameStarted && match.CurrentState == RunFlow.State.gameStarted) Assert.True(Gap(patch, combo) >= 8f, $"frame {frame}: the patch {patch} covers the soul combo's place {combo}");
            foreach (var ad in new[] { banner, patch })
                Assert.True(ad.Y >= 0f && ad.X >= 0f && ad.XMax <= width && ad.YMax <= height, $"the ad {ad} is on the screen");
            Assert.True(Gap(Rect(game, "Native banner"), Rect(game, "Native patch")) >= 8f, "the two ads apart");
        }
        Assert.True(falls > 0, "the run ended with the fighter's fall");
        Assert.False(match.GameStarted, "the game-over screen came");
        game.Step(3);
        Assert.Equal(titleBanner, Rect(game, "Native banner"));
    }

    static RailFist.Engine.Mathematics.Rect Rect(AdGame game, string name) =>
        game.Stand.Transform.FindDeep(name)!.GameObject.GetComponent<RectTransform>()!.ScreenRect;

    static float Gap(RailFist.Engine.Mathematics.Rect a, RailFist.Engine.Mathematics.Rect b) =>
        MathF.Max(MathF.Max(b.X - a.XMax, a.X - b.XMax), MathF.Max(b.Y - a.YMax, a.Y - b.YMax));
}
