/*
 * Checks the small per-frame behaviours around a match: pulsing, the scarf line, markers and the
 * sound switch. Each test builds a full match host, changes one thing and steps frames, since the
 * components react in their frame update and not at the moment of the change.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using RailFist.Game.Match;
using RailFist.Game.Save;

namespace RailFist.Game.Tests.Match;

public class MotionTests
{
    [Fact]
    public void With_game_time_stopped_a_ping_pong_keeps_pulsing_on_the_real_clock()
    {
        using var game = new MatchHost();
        var scene = game.Host.Scene;
        var pulse = new GameObject(scene, "pulse").AddComponent(new PingPong { speed = 1f, minSize = 1f, maxSize = 2f });
        game.Step(10);
        scene.Clock.TimeScale = 0f;
        // Sampled after the clock has stopped, so a difference 20 frames later can't come from
        // game time.
        float scale = pulse.Transform.LocalScale.X;
        game.Step(20);
        Assert.NotEqual(scale, pulse.Transform.LocalScale.X);
    }

    [Fact]
    public void The_scarf_fills_one_line_point_more_than_it_has_links_and_trails_behind_the_neck()
    {
        using var game = new MatchHost();
        game.Step(30);
        var scarf = game.Host.Scene.FindComponent<KaskolMain>()!;
        var line = scarf.lineRenderer!;
        // Point 0 is the neck and piece i fills point i + 1, so n pieces need n + 1 points.
        Assert.Equal(scarf.pieces.Count + 1, line.PointCount);
        Assert.Equal(scarf.target!.Transform.Position, line.GetWorldPoint(0));
        for (int i = 0; i < scarf.pieces.Count; i++) Assert.Equal(scarf.pieces[i].Transform.Position, line.GetWorldPoint(i + 1));
        Assert.True(line.GetWorldPoint(line.PointCount - 1).X < line.GetWorldPoint(0).X);
    }

    [Fact]
    public void A_marker_whose_target_is_gone_removes_itself()
    {
        using var game = new MatchHost();
        var scene = game.Host.Scene;
        var target = new GameObject(scene, "target");
        var marker = new GameObject(scene, "marker");
        marker.AddComponent<RailFist.Engine.UI.RectTransform>();
        marker.AddComponent(new RelativeText { target = target });
        // One frame with the target alive first, so the marker's removal follows from the loss and
        // not from its start.
        game.Step();
        target.Destroy();
        game.Step();
        Assert.True(marker.IsDestroyed);
    }

    [Fact]
    public void The_sound_switch_mutes_both_effect_sources_at_the_next_frame_and_leaves_the_music()
    {
        using var game = new MatchHost();
        var audio = AudioManager.instance!;
        game.Step();
        game.Switch(SaveKeys.ToggleSound).OnToggle();
        game.Step();
        Assert.True(audio._soundSource!.Mute);
        Assert.True(audio._enemySource!.Mute);
        Assert.False(audio._mainBackgroundMusic!.Mute);
        // The default of 1 makes a missing key read as on, so this passes only if the switch
        // stored another value.
        Assert.False(game.Prefs.GetInt(RailFist.Game.Save.SaveKeys.ToggleSound, 1) == 1);
    }
}
