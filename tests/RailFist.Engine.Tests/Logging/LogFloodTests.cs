/*
 * Writes far more to a real log file than its cap allows, and repeats one keyed fault through
 * Log.Once, then checks what was kept.
 */
using RailFist.Engine.Logging;

namespace RailFist.Engine.Tests.Logging;

/// <summary>No value and no loop can flood the log: long lines are cut, the file stops at its cap, a repeated fault is said once per scene.</summary>
public sealed class LogFloodTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_huge_line_is_cut_and_the_file_never_passes_its_cap()
    {
        string path = folder.File("game.log");
        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Warning, "stored value " + new string('w', 10_000_000));
            // 5000 lines of 1500 characters offer about 7.5 MB, well past the 4 MiB cap, so the
            // sink has to stop partway through the loop.
            for (int i = 0; i < 5000; i++) sink.Write(LogLevel.Info, new string('x', 1500));
        }
        var lines = File.ReadAllLines(path);
        Assert.StartsWith("warning: stored value www", lines[0]);
        // The count is the message's full length before the cut: 13 characters of "stored value "
        // plus 10,000,000, without the "warning: " prefix.
        Assert.EndsWith("(10000013 characters)", lines[0]);
        Assert.All(lines, l => Assert.True(l.Length <= FileLogSink.MaxLineLength + 40, l.Length.ToString()));
        Assert.InRange(new FileInfo(path).Length, 4_000_000, 4 * 1024 * 1024 + 64);
        Assert.Equal("log full: later lines are dropped", lines[^1]);
    }

    [Fact]
    public void A_line_said_once_comes_again_only_in_a_new_scene()
    {
        using var log = new LogCapture();
        // The key decides, not the text: fifty different texts under one key leave only the first,
        // while another key still gets through.
        for (int i = 0; i < 50; i++) Log.Once("broken rig", LogLevel.Error, "figure: the rig is broken " + i);
        Log.Once("other fault", LogLevel.Error, "figure: another fault");
        Assert.Equal(new[] { "figure: the rig is broken 0", "figure: another fault" }, log.Lines.Select(l => l.Line));

        using var scene = new RailFist.Engine.Core.Scene();
        Log.Once("broken rig", LogLevel.Error, "figure: the rig is broken again");
        Assert.Equal("figure: the rig is broken again", log.Lines[^1].Line);
    }
}
