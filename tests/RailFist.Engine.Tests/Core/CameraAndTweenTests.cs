/*
 * Tests the camera's projection, the follower that moves it, and the tweens, each in a fresh
 * SceneFixture whose frames are stepped by hand. The camera tests compare positions with values
 * worked out from the setup. The tween tests stop the game clock to tell real-time tweens from
 * game-time ones, and count callbacks to show which tweens finished.
 */
using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Tweens;

namespace RailFist.Engine.Tests.Core;

public class CameraAndTweenTests
{
    /// <summary>
    /// The object is given no scene, so each test creates its fixture before calling this.
    /// </summary>
    static Camera MakeCamera(Vector3 at)
    {
        var o = new GameObject("cam");
        o.Transform.Position = at;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void Camera_shows_about_eight_units_each_side_of_the_fight_plane_and_screen_rays_hit_the_plane_they_came_from()
    {
        using var f = new SceneFixture();
        var cam = MakeCamera(new Vector3(0, 1, -9));
        f.Frame();
        Assert.Same(cam, Camera.Main);

        // The plane at z -1.22 lies 7.78 units in front of the camera at z -9.
        var half = cam.HalfExtentsAt(-1.22f);
        Assert.InRange(half.X, 7.5f, 9.5f);

        // This point is on the camera's axis, so it must land in the middle of a 1920 by 1080
        // screen.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 1, -1.22f));
        Assert.Equal(960f, centre.X, 2);
        Assert.Equal(540f, centre.Y, 2);

        // Farther objects move less across the screen: parallax.
        float near = cam.WorldToScreenPoint(new Vector3(2, 1, -1.22f)).X - 960f;
        float far = cam.WorldToScreenPoint(new Vector3(2, 1, 20f)).X - 960f;
        // The depths are 7.78 and 29 units, so the far shift is about 0.27 of the near one, under
        // the third allowed.
        Assert.True(far < near / 3f);

        var world = new Vector3(3.5f, -0.7f, -1.22f);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The plane faces the camera and holds the world point, so the ray back through its screen
        // position must meet it there.
        var plane = new WorldPlane(new Vector3(0, 0, -1), new Vector3(0, 0, -1.22f));
        Assert.True(plane.Raycast(ray, out float d));
        Assert.True(Vector3.Distance(world, ray.GetPoint(d)) < 1e-3f);
    }

    [Fact]
    public void Follower_tracks_its_point_with_the_offset_and_a_shake_settles_back()
    {
        using var f = new SceneFixture();
        var cam = MakeCamera(new Vector3(0, 0, -9));
        var follower = cam.GameObject.AddComponent<CameraFollower>();
        var point = new GameObject("point");
        point.Transform.Position = new Vector3(4, 2, 0);
        follower.FollowPoint = point.Transform;
        follower.OverallOffset = new Vector2(2.5f, -1.3f);
        f.Frame(120);
        // The point (4, 2) plus the offset (2.5, -1.3) gives (6.5, 0.7), while z stays at the
        // camera's own -9.
        Assert.True(Vector3.Distance(new Vector3(6.5f, 0.7f, -9), cam.Transform.Position) < 1e-2f);

        follower.Shake();
        f.Frame(3);
        Assert.True(follower.IsShaking);
        Assert.NotEqual(Vector3.Zero, follower.ShakeOffset);
        f.Frame(60);
        Assert.False(follower.IsShaking);
        Assert.True(Vector3.Distance(new Vector3(6.5f, 0.7f, -9), cam.Transform.Position) < 1e-2f);
    }

    [Fact]
    public void Real_time_tween_runs_while_game_time_stands_and_calls_back_once()
    {
        using var f = new SceneFixture();
        var o = new GameObject("o");
        int done = 0;
        f.Scene.Clock.TimeScale = 0f;
        f.Scene.Tweens.Move(o.Transform, Axis.Y, 3f, 1f).SetRealTime().OnComplete(() => done++);
        var gameTween = f.Scene.Tweens.Move(o.Transform, Axis.X, 5f, 1f);
        // Enough frames to cover the one-second tween in real time; the game-time tween gets no
        // time at all and stays at 0.
        f.Frame(70);
        Assert.Equal(3f, o.Transform.Position.Y, 4);
        Assert.Equal(0f, o.Transform.Position.X, 4);
        Assert.Equal(1, done);
        Assert.False(gameTween.IsDone);
    }

    [Fact]
    public void A_reused_tween_starts_clean_and_making_one_in_play_allocates_nothing()
    {
        using var f = new SceneFixture();
        var o = new GameObject("o");
        var fader = new Fader();
        int done = 0;
        // A tween with every setting, finished; and one killed before it ran.
        f.Scene.Tweens.Move(o.Transform, Axis.Y, 3f, 0.5f).SetRealTime().SetDelay(0.2f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Adds 10 where the other callback adds 1, so a killed tween that still called back would
        // show as 11 in place of 1.
        f.Scene.Tweens.Fade(fader, 0f, 1f).OnComplete(() => done += 10);
        f.Scene.Tweens.Kill(fader);
        f.Frame(60);
        Assert.Equal(1, done);

        // The next ones come from the pool: nothing of the earlier settings, callbacks or targets is left.
        f.Scene.Clock.TimeScale = 0f;
        // Only the making of the two tweens is measured, before any frame runs. Both can reuse the
        // finished and the killed tween.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var plain = f.Scene.Tweens.Move(o.Transform, Axis.X, 5f, 1f);
        f.Scene.Tweens.Fade(fader, 0.5f, 1f).SetRealTime();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(plain.RealTime);
        Assert.Equal(Ease.OutQuad, plain.Ease);
        f.Frame(70);
        Assert.Equal(0f, o.Transform.Position.X, 4);   // game time stands: the plain one waits
        Assert.Equal(0.5f, fader.Alpha, 4);
        // The second fade has finished by now, so a callback left over from an earlier use would
        // have raised the count.
        Assert.Equal(1, done);
        Assert.False(plain.IsDone);
    }

    sealed class Fader : IFadeable
    {
        public float Alpha { get; set; } = 1f;
    }
}
