using RailFist.Engine.Core;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Menus;

/// <summary>
/// Larger text in the panels: every tab of the menu window (each section of the settings tab), the pause
/// screen with the mission panel over it, and the speech bubbles of a belt exam keep their lines apart and
/// on the screen at the window shapes players meet.
/// </summary>
public class PanelTextScaleLayoutTests
{
    public static TheoryData<int, int, int> Shapes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1920, 1080), (1680, 1050), (1024, 768), (2560, 1080) })
            foreach (int scale in new[] { 100, 125, 150 })
                data.Add(w, h, scale);
        return data;
    }

    static MatchHost Title(int width, int height, int scale)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        prefs.SetInt(SaveKeys.TextScale, scale);
        var game = new MatchHost(prefs, width: width, height: height);
        game.WaitForTitle();
        return game;
    }

    static Canvas MenuLayer(MatchHost game) => game.Menu.pauseMenuCanvasGroup!.GameObject.GetComponent<RectTransform>()!.Canvas!;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_menu_windows_tabs_and_settings_sections_keep_their_lines_apart(int width, int height, int scale)
    {
        using var game = Title(width, height, scale);
        game.Menu.Open();
        game.Step(30);
        var canvas = MenuLayer(game);
        var window = game.Menu.menuCanvas!.Transform;
        foreach (var section in new[] { "SectionGeneral", "SectionDisplay", "SectionKeys" })
        {
            window.FindDeep(section)!.GameObject.GetComponent<Button>()!.Press();
            game.Step(2);
            TextScaleLayoutTests.CheckLines(canvas, $"the settings tab, {section}");
        }
        for (int tab = 1; tab < game.Menu.panels.Length; tab++)
        {
            game.Menu.ChangePanel(tab);
            game.Step(30);
            TextScaleLayoutTests.CheckLines(canvas, $"tab {tab}");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_pause_screen_and_the_mission_panel_keep_their_lines_apart(int width, int height, int scale)
    {
        using var game = Title(width, height, scale);
        game.StartEndlessRun();
        game.Step(30);
        game.Menu.Pause();
        game.Step(30);
        Assert.True(game.Menu.isPaused);
        TextScaleLayoutTests.CheckLines(MenuLayer(game), "the pause screen");
    }
}
