using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Ui;

namespace RailFist.Game.Tests.Ui;

/// <summary>The interface says a control was pressed; the sound is whoever listens, per scene.</summary>
public sealed class UiPressTests
{
    static (HeadlessHost Host, Button Button) SceneWithControl()
    {
        Button? button = null;
        var host = new HeadlessHost(scene =>
        {
            var canvas = new GameObject(scene, "Canvas");
            canvas.AddComponent<Canvas>();
            button = UiStyle.ControlAt(canvas.Transform, "Control", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f), Color.White);
        });
        host.Scene.CatchComponentErrors = false;
        host.Step();
        return (host, button!);
    }

    [Fact]
    public void A_press_reaches_its_own_scenes_listeners_only()
    {
        var (hostA, buttonA) = SceneWithControl();
        var (hostB, _) = SceneWithControl();
        using var a = hostA;
        using var b = hostB;
        int heardA = 0, heardB = 0;
        UiPresses.Of(a.Scene).Pressed += () => heardA++;
        UiPresses.Of(b.Scene).Pressed += () => heardB++;

        buttonA.Press();

        Assert.Equal((1, 0), (heardA, heardB));
    }

    [Fact]
    public void A_press_in_a_scene_without_a_sound_player_is_silent()
    {
        // A scene of the interface alone (a developer scene, a test) has no sound player: the press must not fail.
        var (host, button) = SceneWithControl();
        using var _ = host;
        bool clicked = false;
        button.Clicked += () => clicked = true;

        button.Press();

        Assert.True(clicked);
    }
}
