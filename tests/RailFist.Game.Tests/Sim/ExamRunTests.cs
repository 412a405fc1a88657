/*
 * Plays whole belt exams through the command-line runner and follows them in the JSON trace: the
 * intro, the duel with the master, then the completed level. A second launch on the same data
 * folder then shows what was really saved. Both launches share the folder of the test instance, so
 * their order matters.
 */
using System.Text.Json;
using RailFist.Sim;

namespace RailFist.Game.Tests.Sim;

public class ExamRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-exam-" + Guid.NewGuid().ToString("N"));

    JsonElement[] Run(params string[] args)
    {
        var output = new StringWriter();
        // Fails at once on a non-zero exit, so callers get only the parsed trace lines of a good
        // run.
        Assert.Equal(0, SimProgram.Run(args, output, new StringWriter()));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).ToArray();
    }

    [Theory]
    [InlineData(0, 30, 1)]
    [InlineData(15, 40, 70)]
    public void The_autopilot_wins_an_exam_from_the_command_line_and_the_store_keeps_the_new_level(int level, int seconds, int stored)
    {
        // The presets put the store straight at a ready exam with the tutorial behind it, so the
        // autopilot has nothing else to play through.
        var lines = Run("--data-dir", dir, "--pref", $"storyLevel=int:{level}", "--pref", "BeltExam=bool:true", "--pref", "tutorialIndex=int:5",
            "--pref", "FirstStart=int:0", "--autoplay", "--seconds", seconds.ToString(), "--trace", "30");
        foreach (var name in new[] { "isBeltExamReady", "introCompleted", "levelCompleted", "hitsTaken", "currentStep", "stepsLeft" })
            Assert.True(lines[0].TryGetProperty(name, out _), name);

        // The step is a JSON string only while an intro step is showing, which picks out the intro
        // snapshots.
        var intro = lines.Where(l => l.GetProperty("currentStep").ValueKind == JsonValueKind.String).ToArray();
        Assert.NotEmpty(intro);
        Assert.All(intro, l => Assert.False(l.GetProperty("isEndless").GetBoolean()));
        var duel = lines.First(l => l.GetProperty("introCompleted").GetBoolean());
        // The master may stand on either side, so both queues are joined; Single also demands that
        // he is the only miniboss.
        var master = duel.GetProperty("rightNpcs").EnumerateArray().Concat(duel.GetProperty("leftNpcs").EnumerateArray())
            .Single(n => n.GetProperty("isMiniboss").GetBoolean());
        Assert.True(master.GetProperty("isLieutenant").GetBoolean());
        Assert.Contains(lines, l => l.GetProperty("currentState").GetInt32() == 5);
        Assert.True(lines[^1].GetProperty("levelCompleted").GetBoolean());
        // Past the last belt the record is the blows the master took: all his sides but the finisher's.
        if (level == 15) Assert.Equal(stored, lines[^1].GetProperty("hitsTaken").GetInt32());

        // A fresh launch reads the stored level.
        var again = Run("--data-dir", dir, "--frames", "1", "--trace", "1");
        // No level preset is given this time, so the value can only come from the store: 0 has
        // become 1, and 15 has become 70.
        Assert.Equal(stored, again[^1].GetProperty("level").GetInt32());
        // The first launch preset this to true, so false shows that winning used up the exam and
        // that this was saved.
        Assert.False(again[^1].GetProperty("isBeltExamReady").GetBoolean());
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
