/*
 * Runs the repository's bash scripts as child processes and compares their exit codes and output,
 * for help requests, refused arguments and a folder that must be left alone. Script locates the
 * file through Root, starts it in a temporary folder and returns the code with both output streams
 * joined. xUnit builds a new instance for each test case, so the constructor and Dispose give
 * every case its own empty folder.
 */
using System.Diagnostics;

namespace RailFist.Desktop.Tests.Hosting;

/// <summary>The repository's scripts on the command line, where they answer before building anything.</summary>
public class ScriptsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-scripts-" + Guid.NewGuid().ToString("N"));

    public ScriptsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still in use leaves the folder behind in temp instead of failing a test that has
        // passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static string Root()
    {
        // Climbs from the test binaries until a folder holds the solution file; Parent is null
        // above the file system root, which ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RailFist.sln"))) return d.FullName;
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs a script from <see cref="dir"/>, so relative paths are taken from there.</summary>
    (int Code, string Output) Script(string name, params string[] args)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        info.ArgumentList.Add(Path.Combine(Root(), "scripts", name));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both reads start before the wait, because a child blocks once a pipe nobody reads is
        // full and would then run into the 60-second limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), $"scripts/{name} did not end");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Theory]
    [InlineData("screens", "--help", 0, "scripts/screens [OUT_DIR] [WxH]")]
    [InlineData("fill-leaderboard", "--help", 0, "scripts/fill-leaderboard [COUNT] [SERVER_URL]")]
    [InlineData("test", "--help", 0, "tests: N passed, N failed")]
    [InlineData("fill-leaderboard", "many", 2, "COUNT is a number of players from 1 to 999999, not 'many'")]
    [InlineData("fill-leaderboard", "0", 2, "COUNT is a number")]
    [InlineData("screens", "out 1280", 2, "the size is WxH")]
    [InlineData("screens", "a 1280x720 c", 2, "takes at most OUT_DIR and WxH")]
    [InlineData("test", "--filter x", 2, "scripts/test takes no options")]
    public void A_script_answers_help_with_its_usage_and_refuses_what_it_cannot_do(string name, string args, int code, string text)
    {
        // Splitting at spaces turns "a 1280x720 c" into three arguments, one more than the script
        // takes.
        var (exit, output) = Script(name, args.Split(' '));
        Assert.True(exit == code, $"exit {exit}: {output}");
        Assert.Contains(text, output);
    }

    [Fact]
    public void The_screens_tour_leaves_a_folder_of_other_files_alone_and_takes_it_from_where_it_was_run()
    {
        Directory.CreateDirectory(Path.Combine(dir, "mine"));
        string kept = Path.Combine(dir, "mine", "notes.txt");
        File.WriteAllText(kept, "mine");

        var (exit, output) = Script("screens", "mine");

        Assert.True(exit == 2, output);
        Assert.Contains(Path.Combine(dir, "mine") + " holds files that are not screens", output);
        Assert.Equal("mine", File.ReadAllText(kept));
    }
}
