/*
 * Ties the version the game shows to the one in Directory.Build.props, found by walking up from
 * the test binaries' folder.
 */
using System.Text.RegularExpressions;
using RailFist.Game.Core;

namespace RailFist.Game.Tests.Save;

public class GameVersionTests
{
    [Fact]
    public void The_game_shows_the_version_of_directory_build_props_and_nothing_after_it()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var props = File.ReadAllText(Path.Combine(dir!.FullName, "Directory.Build.props"));
        // Without a Version element the group is empty, and the pattern check below fails instead
        // of comparing blanks.
        var stored = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;

        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.]+)?$", stored);
        Assert.Equal(stored, GameVersion.Current);
        Assert.Equal("RailFist " + stored, GameVersion.Line);
    }
}
