/*
 * Covers the runner's ordinary use: presets, trace intervals, the benchmark line and the refusal
 * of malformed arguments. Each test runs SimProgram in process on a data folder of its own and
 * reads back exit code, output lines and error text. Trace and benchmark output is one JSON object
 * per line, which is why the helper splits on line ends.
 */
using System.Text.Json;
using RailFist.Engine.Storage;
using RailFist.Sim;

namespace RailFist.Game.Tests.Sim;

public class HeadlessRunnerTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-sim-" + Guid.NewGuid().ToString("N"));

    (int Code, string[] Lines, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = SimProgram.Run(args, output, errors);
        // Trimming removes the carriage return that Windows line ends would leave on each line.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (code, lines, errors.ToString());
    }

    [Fact]
    public void Presets_are_stored_and_trace_lines_are_json_with_the_clocks()
    {
        var (code, lines, _) = Run("--data-dir", dir, "--pref", "coins=int:7", "--frames", "60", "--trace", "60");
        Assert.Equal(0, code);
        var line = Assert.Single(lines);
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(60, root.GetProperty("frame").GetInt32());
        // 60 frames last one second at the default rate; the comparison is to three decimals
        // because the clock adds up fractions.
        Assert.Equal(1.0, root.GetProperty("time").GetDouble(), 3);
        Assert.Equal(1.0, root.GetProperty("unscaledTime").GetDouble(), 3);
        Assert.Equal(1.0, root.GetProperty("timeScale").GetDouble());

        // Opened only after the run has returned, to read what reached the disk.
        var store = SqlitePrefs.Open(dir);
        using var _ = store as IDisposable;
        Assert.Equal(7, store.GetInt("coins", 0));
    }

    [Fact]
    public void Trace_every_n_frames_prints_those_and_the_last_frame()
    {
        var (code, lines, _) = Run("--data-dir", dir, "--frames", "25", "--trace", "10");
        Assert.Equal(0, code);
        // 25 is not a multiple of 10, yet it is printed, so a trace always ends with the final
        // state.
        Assert.Equal(new[] { 10, 20, 25 }, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("frame").GetInt32()));
    }

    /// <summary>
    /// Each case breaks one part of the syntax: a number, a missing value, an unknown type, a side,
    /// a key name, a zero size or the option itself.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--pref", "coins=int")]
    [InlineData("--pref", "coins=money:3")]
    [InlineData("--pref", "coins=int:seven")]
    [InlineData("--tap", "1:up")]
    [InlineData("--key", "1:Banana")]
    [InlineData("--screen", "0x0")]
    [InlineData("--whatever", "1")]
    public void Bad_arguments_are_refused_with_a_message(string option, string value)
    {
        var (code, lines, errors) = Run("--data-dir", dir, option, value);
        Assert.Equal(2, code);
        // Refusal comes before the first frame, so there is no output to parse.
        Assert.Empty(lines);
        Assert.Contains("RailFist.Sim:", errors);
    }

    [Fact]
    public void Bench_prints_one_line_of_measurements()
    {
        var (code, lines, _) = Run("--data-dir", dir, "--frames", "120", "--bench");
        Assert.Equal(0, code);
        // Single fails if the benchmark prints anything besides its one result line.
        var root = JsonDocument.Parse(Assert.Single(lines)).RootElement;
        Assert.True(root.GetProperty("framesPerSecond").GetDouble() > 0);
        // Zero is allowed here, since a frame may allocate nothing.
        Assert.True(root.GetProperty("bytesPerFrame").GetDouble() >= 0);
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
    }

    public void Dispose()
    {
        // Clean-up is best effort: a folder that is missing or still locked must not fail the
        // test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
