using RailFist.Desktop.Hosting;
using RailFist.Desktop.Input;
using RailFist.Engine.Imaging;
using RailFist.Engine.Input;
using Xunit;

namespace RailFist.Desktop.Tests.Hosting;

/// <summary>A script carried out in the window: its input lands where it should, its shots, films and exit come when they are due.</summary>
public sealed class ScriptRunnerTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("railfist-script-").FullName;
    readonly BackgroundWrites writes = new();
    readonly ScreenshotWriter shots;
    readonly FilmMaker films;

    public ScriptRunnerTests()
    {
        shots = new ScreenshotWriter(() => new CapturedFrame(2, 2, new byte[16]), writes);
        films = new FilmMaker(shots);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    ScriptRunner Run(string text)
    {
        var script = DesktopScript.Parse(text, out var error);
        Assert.True(script != null, error);
        return new ScriptRunner(script, new InputMapper(), shots, films);
    }

    string[] Saved()
    {
        writes.WaitAll(TimeSpan.FromSeconds(10));
        return Directory.GetFiles(dir, "*.png", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)).Order().ToArray();
    }

    [Fact]
    public void Input_due_goes_in_with_the_frame_a_click_measured_from_the_top_left()
    {
        var runner = Run("1 click 0.25 0.1; 1 type Ma; 1 key Left; 1 key Confirm; 3 click 0.5 0.5");
        var frame = new InputFrame();
        runner.Input(0.9, frame, 400, 200);
        Assert.Empty(frame.TouchesBegan);

        runner.Input(1.0, frame, 400, 200);
        // The scene's touches count rows from the bottom.
        Assert.Equal(new System.Numerics.Vector2(100f, 179f), Assert.Single(frame.TouchesBegan));
        Assert.Equal("Ma", frame.TypedText);
        Assert.Equal(new[] { Key.Left, Key.Confirm }, frame.KeysDown);
        // A keyboard key is offered to a binding row by its name; the game's own keys are not.
        Assert.Equal("Left", frame.RawKey);
    }

    [Theory]
    [InlineData(null, 5.0)]   // no end given: the script's
    [InlineData(9.0, 5.0)]    // a later end is brought forward
    [InlineData(3.0, 3.0)]    // a nearer end stays
    public void An_exit_brings_the_end_forward_to_when_it_is_due(double? given, double expected)
    {
        var runner = Run("5 exit");
        double? exitAt = given;
        runner.Output(4.9, ref exitAt);
        Assert.Equal(given, exitAt);
        runner.Output(5.0, ref exitAt);
        Assert.Equal(expected, exitAt);
    }

    [Fact]
    public void Shots_and_films_wait_for_the_first_frames_and_a_slow_frame_does_not_make_a_film_catch_up()
    {
        var runner = Run($"1 shot {dir}/a.png; 1 film {dir}/film 0.5 2.5");
        double? exitAt = null;
        runner.Output(1.0, ref exitAt);
        // The first frames may not hold the whole back buffer yet.
        films.Frame(1.0, frameCount: 2);
        shots.SaveDue(1.0, frameCount: 2);
        Assert.Empty(Saved());

        films.Frame(1.1, frameCount: 3);
        shots.SaveDue(1.1, frameCount: 3);
        Assert.Equal(new[] { "a.png", Path.Combine("film", "frame-0000.png") }, Saved());

        // Due at 1.5, the next picture comes at the first frame after it (a slow one, at 2.2); the one
        // after is due half a step later, not at once for the time the slow frame took.
        films.Frame(1.4, 4);
        films.Frame(2.2, 5);
        films.Frame(2.3, 6);
        Assert.Equal(2, Saved().Count(f => f.StartsWith("film")));
        films.Frame(2.45, 7);
        // The next would be due after the film's end: it has ended.
        films.Frame(9.0, 8);
        Assert.Equal(3, Saved().Count(f => f.StartsWith("film")));
        Assert.Equal(4, shots.Saved);
    }
}
