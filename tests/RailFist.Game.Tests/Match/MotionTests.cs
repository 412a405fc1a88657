using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using RailFist.Game.Match;
using RailFist.Game.Save;

namespace RailFist.Game.Tests.Match;

public class MotionTests
{
    [Fact]
    public void WithGameTimeStopped_PingPongKeepsPulsing_UpAndDownAndJumpStandStill()
    {
        using var game = new MatchHost();
        var scene = game.Host.Scene;
        var pulse = new GameObject(scene, "pulse").AddComponent(new PingPong { speed = 1f, minSize = 1f, maxSize = 2f });
        var bob = new GameObject(scene, "bob").AddComponent(new UpAndDown { speed = 1f, minY = 0f, maxY = 1f });
        var jump = new GameObject(scene, "jump").AddComponent<Jump>();
        game.Step(10);
        scene.Clock.TimeScale = 0f;
        float scale = pulse.Transform.LocalScale.X, y = bob.Transform.LocalPosition.Y, jy = jump.Transform.LocalPosition.Y;
        game.Step(20);
        Assert.NotEqual(scale, pulse.Transform.LocalScale.X);
        Assert.Equal(y, bob.Transform.LocalPosition.Y);
        Assert.Equal(jy, jump.Transform.LocalPosition.Y);
    }

    [Fact]
    public void TheScarf_FillsOneLinePointMoreThanItHasLinks_AndTrailsBehindTheNeck()
    {
        using var game = new MatchHost();
        game.Step(30);
        var scarf = game.Host.Scene.FindComponent<KaskolMain>()!;
        var line = scarf.lineRenderer!;
        Assert.Equal(scarf.pieces.Count + 1, line.PointCount);
        Assert.Equal(scarf.target!.Transform.Position, line.GetWorldPoint(0));
        for (int i = 0; i < scarf.pieces.Count; i++) Assert.Equal(scarf.pieces[i].Transform.Position, line.GetWorldPoint(i + 1));
        Assert.True(line.GetWorldPoint(line.PointCount - 1).X < line.GetWorldPoint(0).X);
    }

    [Fact]
    public void AMarkerWhoseTargetIsGone_RemovesItself()
    {
        using var game = new MatchHost();
        var scene = game.Host.Scene;
        var target = new GameObject(scene, "target");
        var marker = new GameObject(scene, "marker");
        marker.AddComponent<RailFist.Engine.UI.RectTransform>();
        marker.AddComponent(new RelativeText { target = target });
        game.Step();
        target.Destroy();
        game.Step();
        Assert.True(marker.IsDestroyed);
    }

    [Fact]
    public void TheSoundSwitch_MutesBothEffectSourcesAtTheNextFrame_AndLeavesTheMusic()
    {
        using var game = new MatchHost();
        var audio = AudioManager.instance!;
        game.Step();
        game.Switch(SaveKeys.ToggleSound).OnToggle();
        game.Step();
        Assert.True(audio._soundSource!.Mute);
        Assert.True(audio._enemySource!.Mute);
        Assert.False(audio._mainBackgroundMusic!.Mute);
        Assert.False(game.Prefs.GetInt(RailFist.Game.Save.SaveKeys.ToggleSound, 1) == 1);
    }
}
