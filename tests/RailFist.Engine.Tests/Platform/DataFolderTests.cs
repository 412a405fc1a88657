/*
 * Checks how DataFolder.Resolve chooses the data folder from an explicit path, a system, a lookup
 * for environment variables and a home folder. The cases show the order of precedence: the
 * explicit path, then RAILFIST_DATA_DIR, then the place usual for the system. All inputs are
 * passed in, so the machine's own variables and home do not matter.
 */
using RailFist.Engine.Platform;
using Xunit;

namespace RailFist.Engine.Tests.Platform;

public class DataFolderTests
{
    // system, environment ("NAME=value|NAME=value"), home, the folder expected
    [Theory]
    [InlineData(HostSystem.Linux, "", "/home/li", "/home/li/.local/share/railfist")]
    [InlineData(HostSystem.Linux, "XDG_DATA_HOME=/data/li", "/home/li", "/data/li/railfist")]
    [InlineData(HostSystem.Linux, "XDG_DATA_HOME=relative/dir", "/home/li", "/home/li/.local/share/railfist")]
    [InlineData(HostSystem.Windows, "APPDATA=/users/li/AppData/Roaming|XDG_DATA_HOME=/data/li", "/users/li", "/users/li/AppData/Roaming/RailFist")]
    [InlineData(HostSystem.Windows, "", "/users/li", "/users/li/AppData/Roaming/RailFist")]
    [InlineData(HostSystem.MacOS, "XDG_DATA_HOME=/data/li", "/Users/li", "/Users/li/Library/Application Support/RailFist")]
    [InlineData(HostSystem.MacOS, "RAILFIST_DATA_DIR=/games/rf", "/Users/li", "/games/rf")]
    [InlineData(HostSystem.Windows, "RAILFIST_DATA_DIR=/games/rf|APPDATA=/users/li/AppData/Roaming", "/users/li", "/games/rf")]
    public void EachSystemKeepsTheDataInItsOwnPlace(HostSystem system, string environment, string home, string expected)
    {
        // An empty string gives no variables, and the limit of 2 leaves any later '=' inside the
        // value.
        var variables = environment.Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(expected, DataFolder.Resolve(null, system, name => variables.GetValueOrDefault(name), home));
    }

    [Fact]
    public void TheCommandLineWinsAndAnUnknownHomeFallsBackToTheTemporaryFolder()
    {
        // The lookup answers "/elsewhere" to any name, RAILFIST_DATA_DIR included, and the
        // explicit path must still win.
        Assert.Equal("/games/mine", DataFolder.Resolve("/games/mine", HostSystem.Windows, _ => "/elsewhere", "/home/li"));
        Assert.Equal(Path.Combine(Path.GetTempPath(), ".local", "share", "railfist"), DataFolder.Resolve(null, HostSystem.Linux, _ => null, ""));
    }
}
