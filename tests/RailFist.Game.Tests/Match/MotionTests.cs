/*
 * Checks small scene components by stepping a headless scene frame by frame and then reading
 * transforms, line points, mute flags or whether an object is destroyed. Tests of a single
 * component build an empty scene with Bare and add the objects themselves, while those that need
 * the fighter's scarf, the audio or the save switches start a full MatchHost. Each test owns and
 * disposes its host, and looks at results only after a step, because the components do their work
 * during frames.
 */
using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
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
        var pulse = new GameObject(scene, "pulse").AddComponent(new RealTimePulse { speed = 1f, minSize = 1f, maxSize = 2f });
        game.Step(10);
        scene.Clock.TimeScale = 0f;
        // Sampled after the clock has stopped: a pulse that followed game time would keep exactly
        // this scale through the next twenty frames and fail the inequality.
        float scale = pulse.Transform.LocalScale.X;
        game.Step(20);
        Assert.NotEqual(scale, pulse.Transform.LocalScale.X);
    }

    /// <summary>An empty scene in the headless host, for one small component at a time.</summary>
    static HeadlessHost Bare() => new(_ => { }, new HeadlessOptions { Prefs = new MemoryPrefs() });

    [Theory]
    [InlineData("jump", 1f, true)]
    [InlineData("jump", 0f, false)]
    [InlineData("up and down", 1f, true)]
    [InlineData("up and down", 0f, false)]
    public void A_bobbing_object_moves_only_its_height_within_its_band_on_game_time(string kind, float timeScale, bool moves)
    {
        using var host = Bare();
        var scene = host.Scene;
        var thing = new GameObject(scene, kind);
        // The start height of 5 means different things to the two kinds. The jump rises from where
        // it was placed, so its band begins at 5, while the other moves between its own absolute
        // limits of 1 and 2 and has to leave 5 altogether.
        thing.Transform.LocalPosition = new Vector3(2f, 5f, 3f);
        (float low, float high) band = kind == "jump" ? (5f, 5f + GentleBob.Height) : (1f, 2f);
        if (kind == "jump") thing.AddComponent<GentleBob>();
        else thing.AddComponent(new UpAndDown { speed = 0.5f, minY = 1f, maxY = 2f });
        // These frames run at normal speed so that the object is in motion and inside its band
        // before the clock changes. In the stopped cases nothing later would bring it down from 5
        // to the band of 1 to 2.
        host.Step(10);
        scene.Clock.TimeScale = timeScale;
        host.Step();
        // Heights are compared as exact floats, so a frozen object leaves one entry after thirty
        // frames and a second entry is proof of movement.
        var heights = new HashSet<float>();
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            var p = thing.Transform.LocalPosition;
            Assert.Equal((2f, 3f), (p.X, p.Z));
            Assert.InRange(p.Y, band.low, band.high);
            heights.Add(p.Y);
        }
        Assert.Equal(moves, heights.Count > 1);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(-90f, 45f)]
    [InlineData(15f, 180f)]
    public void A_locked_object_turns_like_the_camera_whatever_its_parent_does(float cameraDegrees, float parentDegrees)
    {
        using var host = Bare();
        var scene = host.Scene;
        var camera = new GameObject(scene, "camera").AddComponent<Camera>();
        scene.MainCamera = camera;
        camera.Transform.EulerZ = cameraDegrees;
        var parent = new GameObject(scene, "parent");
        parent.Transform.EulerZ = parentDegrees;
        var locked = new GameObject(scene, "locked", parent.Transform);
        // Its own 70 degrees and the parent's turn would both show in the world rotation if the
        // component did not override them: with a parent at 45 the object would stand at 115 while
        // the camera is at -90.
        locked.Transform.LocalEulerZ = 70f;
        locked.AddComponent<TurnWithCamera>();
        host.Step();
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped and 1 means the two orientations agree.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(camera.Transform.Rotation, locked.Transform.Rotation)), 4);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_self_destroying_object_goes_when_it_first_becomes_active(bool activeAtStart, bool goneAfterAFrame)
    {
        using var host = Bare();
        var placeholder = new GameObject(host.Scene, "placeholder");
        // The active state is set before the component is added, so in the inactive case the
        // component has not yet been active when the first frame runs.
        placeholder.SetActive(activeAtStart);
        var child = new GameObject(host.Scene, "child", placeholder.Transform);
        placeholder.AddComponent<RemoveWhenActive>();
        host.Step();
        Assert.Equal(goneAfterAFrame, placeholder.IsDestroyed);
        Assert.Equal(goneAfterAFrame, child.IsDestroyed);
        placeholder.SetActive(true);
        host.Step();
        Assert.True(placeholder.IsDestroyed);
    }

    [Fact]
    public void The_scarf_fills_one_line_point_more_than_it_has_links_and_trails_behind_the_neck()
    {
        using var game = new MatchHost();
        game.Step(30);
        var scarf = game.Host.Scene.FindComponent<Scarf>()!;
        var line = scarf.lineRenderer!;
        // Point 0 of the line is the neck and link i sits at point i + 1, which is why there is
        // one point more than there are links.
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
        // One frame passes with the target alive, so the marker is already following it when it
        // disappears.
        game.Step();
        target.Destroy();
        game.Step();
        Assert.True(marker.IsDestroyed);
    }

    [Fact]
    public void The_sound_switch_mutes_both_effect_sources_at_the_next_frame_and_leaves_the_music()
    {
        using var game = new MatchHost();
        var audio = game.Game.Audio!;
        game.Step();
        game.Switch(SaveKeys.ToggleSound).OnToggle();
        game.Step();
        Assert.True(audio.soundSource!.Mute);
        Assert.True(audio.enemySource!.Mute);
        Assert.False(audio.mainBackgroundMusic!.Mute);
        // A missing key reads as 1 here, so this also fails if the toggle changed the sources
        // without storing the setting.
        Assert.False(game.Prefs.GetInt(RailFist.Game.Save.SaveKeys.ToggleSound, 1) == 1);
    }
}
