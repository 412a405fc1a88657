/*
 * Calls the simulator's entry point in this process through Run, which hands it string writers and
 * returns the exit code with both texts. xUnit builds a new instance for each test case, so no two
 * cases share a folder, and Dispose clears it afterwards. Refusals end with code 2, while a data
 * folder that is a file or is held by another store still ends with 0; in both the reason goes to
 * the error text.
 */
using RailFist.Engine.Storage;
using RailFist.Sim;

namespace RailFist.Game.Tests.Sim;

/// <summary>Every bad value on the runner's command line stops it with one clear line and exit 2, before anything is stored or run.</summary>
public sealed class CommandLineTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case that made no folder is covered too: DirectoryNotFoundException is an IOException,
        // so a missing folder does not fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = SimProgram.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// 3e9 and 3000000000 exceed both the frame limit and the int range, and the seed 99999999999
    /// does not fit 32 bits. In both --pref rows a good coins value comes before the bad one, so
    /// storing while still parsing would leave a database for the last assertion to find.
    /// </summary>
    [Theory]
    [InlineData("--fps 1e30", "--fps takes 1 to 1000")]
    [InlineData("--fps 0.5", "--fps takes 1 to 1000")]
    [InlineData("--seconds 1e-9", "is not one frame")]
    [InlineData("--seconds 1e12", "more than 1000000000 frames")]
    [InlineData("--frames 1.7", "--frames takes a whole number")]
    [InlineData("--frames 3e9", "--frames takes a whole number from 1 to 1000000000")]
    [InlineData("--frames 3000000000", "--frames takes a whole number from 1 to 1000000000")]
    [InlineData("--frames 0", "--frames takes a whole number")]
    [InlineData("--trace 2.5", "--trace takes a whole number")]
    [InlineData("--seed abc", "--seed takes a whole number")]
    [InlineData("--seed 99999999999", "--seed takes a whole number")]
    [InlineData("--touch 1:NaN,3", "a touch is T:X,Y")]
    [InlineData("--pref coins=int:5 --pref tutorialIndex=int:abc", "'abc' is not an int")]
    [InlineData("--pref coins=int:5 --pref best=float:Infinity", "is not a float")]
    public void A_bad_value_is_refused_before_anything_runs_or_is_stored(string line, string message)
    {
        var args = new List<string> { "--data-dir", dir };
        args.AddRange(line.Split(' '));
        var (code, output, errors) = Run(args.ToArray());
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith("RailFist.Sim: ", errors);
        Assert.Contains(message, errors);
        Assert.DoesNotContain("Exception", errors);
        Assert.False(File.Exists(Path.Combine(dir, SqlitePrefs.FileName)), "nothing may be stored");
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--export-sounds")]
    public void An_empty_folder_name_is_refused(string option)
    {
        var (code, _, errors) = Run(option, "");
        Assert.Equal(2, code);
        Assert.Contains(option + " needs a folder, not an empty name", errors);
    }

    [Fact]
    public void Sounds_exported_onto_a_file_say_why_nothing_was_written()
    {
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "taken");
        File.WriteAllText(file, "x");
        var (code, output, errors) = Run("--export-sounds", file);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("is a file", errors);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_runs_on_a_store_in_memory()
    {
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "plain");
        File.WriteAllText(file, "x");
        var (code, output, errors) = Run("--data-dir", file, "--pref", "coins=int:3", "--frames", "5", "--trace", "5");
        Assert.Equal(0, code);
        // The traced coins of 3 show that the preset took effect although the folder could not be
        // used; spaces are stripped so the match does not depend on the JSON layout.
        Assert.Contains("\"coins\":3", output.Replace(" ", ""));
        Assert.Contains("is a file", errors);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_reads_the_save_writes_nothing_and_keeps_off_the_log()
    {
        // This run ends before the store is opened below, leaving coins at 7 and a log to compare
        // with.
        var (code, _, _) = Run("--data-dir", dir, "--pref", "coins=int:7", "--frames", "1");
        Assert.Equal(0, code);
        string log = Path.Combine(dir, "railfist-sim.log");
        string logBefore = File.ReadAllText(log);

        // Held open until the test ends, this store plays the first copy; the type check makes
        // sure it is the database that is open.
        using var first = Assert.IsType<SqlitePrefs>(SqlitePrefs.Open(dir));
        var (secondCode, output, errors) = Run("--data-dir", dir, "--pref", "coins=int:99", "--frames", "5", "--trace", "5");
        Assert.Equal(0, secondCode);
        Assert.Contains("in use by another copy of the game", errors);
        Assert.DoesNotContain("being used by another process", errors);
        Assert.DoesNotContain("read-only", errors);
        // The second copy sees its own 99 in its trace, while the holder still reads 7.
        Assert.Contains("\"coins\":99", output.Replace(" ", ""));
        Assert.Equal(7, first.GetInt("coins"));
        Assert.Equal(logBefore, File.ReadAllText(log));
    }
}
