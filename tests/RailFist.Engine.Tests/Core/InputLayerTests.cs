using RailFist.Engine.Input;
using RailFist.Engine.UI;

namespace RailFist.Engine.Tests.Core;

public sealed class InputLayerTests
{
    /// <summary>Writes its name when it is asked, and whether the frame's first touch was already the interface's.</summary>
    sealed class Listener(string name, List<string> heard) : IInputProcessor
    {
        public void ProcessInput(InputState input) =>
            heard.Add(input.TouchCount > 0 && input.GetTouch(0).TakenByUi ? name + "*" : name);
    }

    static InputLayer LayerOf(char c) => c switch
    {
        'o' => InputLayer.Overlays,
        'm' => InputLayer.Menus,
        _ => InputLayer.Fight,
    };

    /// <summary>
    /// Processors named by layer (o overlays, m menus, f fight, a digit telling two of one layer apart),
    /// registered in the order given, with the interface made at the point marked "ui" (its button covers
    /// the tap). They run layer by layer, and within a layer as they registered; the fight hears the tap as
    /// the interface's even when it registered before the interface was made.
    /// </summary>
    [Theory]
    [InlineData("ui o1 o2 m f", "o1* o2* m* f*")]
    [InlineData("f m o1 o2 ui", "o1* o2* m* f*")]
    [InlineData("f ui o2 m o1", "o2* o1* m* f*")]
    [InlineData("m f1 o1 f2 ui", "o1* m* f1* f2*")]
    public void Layers_run_in_their_order_whatever_order_they_registered_in(string registered, string expected)
    {
        using var t = new TestScene();
        var heard = new List<string>();
        int clicks = 0;
        foreach (var name in registered.Split(' '))
        {
            if (name == "ui")
            {
                var button = TestScene.Button("Ok", t.Canvas("UI").Transform, 100, 100, 200, 100);
                button.Clicked += () => clicks++;
            }
            else t.Scene.AddInputProcessor(new Listener(name, heard), LayerOf(name[0]));
        }

        t.Tap(150, 150);

        Assert.Equal(expected, string.Join(' ', heard));
        Assert.Equal(1, clicks);
        Assert.Same(t.Scene.Ui.Input, t.Scene.InputProcessors[0]);
    }

    [Fact]
    public void A_processor_enabled_again_goes_to_the_end_of_its_own_layer_and_a_removed_one_is_not_asked()
    {
        using var t = new TestScene();
        var heard = new List<string>();
        var menu = new Listener("m1", heard);
        var fight = new Listener("f", heard);
        t.Scene.AddInputProcessor(menu, InputLayer.Menus);
        t.Scene.AddInputProcessor(new Listener("m2", heard), InputLayer.Menus);
        t.Scene.AddInputProcessor(fight, InputLayer.Fight);

        t.Scene.AddInputProcessor(menu, InputLayer.Menus);
        t.Frame();
        Assert.Equal("m2 m1 f", string.Join(' ', heard));

        heard.Clear();
        t.Scene.RemoveInputProcessor(fight);
        t.Scene.RemoveInputProcessor(fight);
        t.Frame();
        Assert.Equal("m2 m1", string.Join(' ', heard));
    }
}
