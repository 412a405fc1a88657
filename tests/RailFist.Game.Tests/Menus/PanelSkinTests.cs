using RailFist.Engine.Platform;
using RailFist.Engine.UI;
using RailFist.Game.Ui;
using static RailFist.Game.Tests.Items.SoulScene;

namespace RailFist.Game.Tests.Menus;

public class PanelSkinTests
{
    [Fact]
    public void Every_panel_of_the_scene_wears_the_lacquer_and_no_plain_plate_is_left_in_a_panel_tint()
    {
        using var game = NewGame(Store(), new ManualWallClock(Launch));
        game.WaitForTitle();
        game.Menu.Open();
        game.Step(2);
        var images = game.Host.Scene.Objects.Select(o => o.GetComponent<Image>()).Where(i => i != null).Select(i => i!).ToList();
        // A plate in a panel tint that a builder turned back into a plain plate shows the old dark box.
        var plain = images.Where(i => i.Picture is "ui/plate" or "ui/button" && UiStyle.IsPanelTint(i.Color)).Select(i => i.GameObject.Name).ToList();
        Assert.Empty(plain);
        foreach (var name in new[] { "Window", "Panel", "NamePlate", "Belt" })
            Assert.Contains(images, i => i.GameObject.Name == name && i.Picture == UiStyle.Lacquer);
    }
}
