/*
 * Checks that a scene's UI, main camera and tweens belong to that scene alone. One test compares
 * two live scenes, the other runs a tween for a few frames and then disposes its scene.
 */
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Tweens;
using RailFist.Engine.UI;

namespace RailFist.Engine.Tests.Core;

/// <summary>The parts the rooms above the scene keep with it: one of each per scene, made on first use, never shared.</summary>
public class ScenePartTests
{
    [Fact]
    public void Each_scene_makes_its_own_part_once_and_a_camera_set_on_one_is_not_the_others()
    {
        using var a = new SceneFixture();
        using var b = new SceneFixture();
        // Asked before the first read of Ui, since that read makes the part while PartIfMade only
        // looks.
        Assert.Null(a.Scene.PartIfMade<SceneUi>());
        var ui = a.Scene.Ui;
        Assert.Same(ui, a.Scene.Ui);
        Assert.Same(ui, a.Scene.PartIfMade<SceneUi>());
        Assert.NotSame(ui, b.Scene.Ui);

        Assert.Null(a.Scene.MainCamera);
        var camera = new GameObject(a.Scene, "Camera").AddComponent<Camera>();
        a.Scene.MainCamera = camera;
        Assert.Same(camera, a.Scene.MainCamera);
        Assert.Null(b.Scene.MainCamera);
    }

    [Fact]
    public void The_tweens_run_each_frame_and_end_with_the_scene()
    {
        var f = new SceneFixture();
        var o = new GameObject(f.Scene, "Mover");
        f.Scene.Tweens.Move(o.Transform, Axis.X, 1f, 0.5f);
        // Three frames are 0.05 s of a 0.5 s move, so X has left 0 without reaching 1.
        f.Frame(3);
        Assert.InRange(o.Transform.Position.X, 0.01f, 0.99f);

        f.Dispose();
        Assert.Equal(0, f.Scene.Tweens.Count);
    }
}
