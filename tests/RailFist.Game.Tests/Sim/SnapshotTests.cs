/*
 * Checks what the JSON snapshots of a run contain: the state of the match, the order of the enemy
 * queues, advertisements, missions and statistics. The tests launch the runner with presets and a
 * trace interval, then read the last snapshot for final values or all of them for things that pass
 * quickly. Runs within a test share one data folder, so settings stored by one launch are there
 * for the next.
 */
using System.Text.Json;
using RailFist.Sim;

namespace RailFist.Game.Tests.Sim;

public class SnapshotTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-snap-" + Guid.NewGuid().ToString("N"));

    JsonElement[] Run(params string[] args)
    {
        var output = new StringWriter();
        // Demands exit code 0, so a test that expects a refusal has to call SimProgram itself.
        Assert.Equal(0, SimProgram.Run(args, output, new StringWriter()));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).ToArray();
    }

    [Fact]
    public void An_autoplayed_run_shows_the_match_in_every_snapshot_queues_front_first()
    {
        // The fixed seed is there to keep the random choices the same from run to run, and the
        // tutorial preset lets real play begin at once.
        var lines = Run("--data-dir", dir, "--seed", "7", "--pref", "tutorialIndex=int:5", "--autoplay", "--seconds", "30", "--trace", "120");
        foreach (var name in new[] { "currentState", "gameStarted", "inputStarted", "isEndless", "fighter", "leftNpcs", "rightNpcs",
                     "pool", "point", "coins", "killCount", "diffTier", "tutorialIndex", "isPaused", "isOpen", "level", "sounds" })
            Assert.True(lines[^1].TryGetProperty(name, out _), name);
        foreach (var name in new[] { "currentState", "x", "y", "side", "comboIndex" })
            Assert.True(lines[^1].GetProperty("fighter").TryGetProperty(name, out _), name);

        var last = lines[^1];
        Assert.Equal(3, last.GetProperty("currentState").GetInt32());
        Assert.True(last.GetProperty("killCount").GetInt32() > 5);
        int kills = last.GetProperty("killCount").GetInt32();
        // Each kill is worth 100 to 150 points, so 10 kills must give between 1000 and 1500.
        Assert.InRange(last.GetProperty("point").GetInt32(), 100 * kills, 150 * kills);
        Assert.Equal(5, last.GetProperty("tutorialIndex").GetInt32());

        foreach (var line in lines)
        {
            float fx = line.GetProperty("fighter").GetProperty("x").GetSingle();
            foreach (var (queue, side) in new[] { ("leftNpcs", -1), ("rightNpcs", 1) })
            {
                // Multiplying by the side turns both queues into rising numbers: left-hand
                // positions of -2 and -5 become 2 and 5.
                var xs = line.GetProperty(queue).EnumerateArray().Select(n => n.GetProperty("x").GetSingle() * side).ToArray();
                // Each enemy must stand at least as far out as the one before it; equal positions
                // are allowed. Queues with fewer than two enemies pass without a check.
                for (int i = 1; i < xs.Length; i++) Assert.True(xs[i] >= xs[i - 1], $"{queue} out of order at frame {line.GetProperty("frame")}");
            }
        }
        // Sounds differ between snapshots, so the hit may appear in any of them.
        Assert.Contains(lines, l => l.GetProperty("sounds").EnumerateArray().Any(s => s.GetString() == "fistHit"));
    }

    [Fact]
    public void On_the_test_channel_the_snapshot_names_the_ad_on_screen_and_counts_the_ads_shown()
    {
        // The run without a channel comes first, because the channel is stored and would otherwise
        // carry over into it.
        var quiet = Run("--data-dir", dir, "--pref", "tutorialIndex=int:5", "--frames", "30", "--trace", "30");
        Assert.Equal(JsonValueKind.Null, quiet[^1].GetProperty("adShowing").ValueKind);
        Assert.Equal(0, quiet[^1].GetProperty("adShowCount").GetInt32());

        // The stored channel stays for the next run; the test channel opens on its native banner.
        var lines = Run("--data-dir", dir, "--ad-channel", "test", "--pref", "tutorialIndex=int:5", "--frames", "30", "--trace", "30");
        Assert.Equal("nativeBanner", lines[^1].GetProperty("adShowing").GetString());
        Assert.Equal(1, lines[^1].GetProperty("adShowCount").GetInt32());
        // Names no channel, so the banner can only come from the one stored by the run before.
        lines = Run("--data-dir", dir, "--pref", "tutorialIndex=int:5", "--frames", "30", "--trace", "30");
        Assert.Equal("nativeBanner", lines[^1].GetProperty("adShowing").GetString());
    }

    [Fact]
    public void An_unknown_ad_channel_is_refused_at_the_command_line()
    {
        var error = new StringWriter();
        // The error writer is kept here because the message must list the channels that are
        // accepted.
        Assert.NotEqual(0, SimProgram.Run(new[] { "--data-dir", dir, "--ad-channel", "NOKIA" }, new StringWriter(), error));
        Assert.Contains("--ad-channel takes one of NONE", error.ToString());
    }

    [Fact]
    public void Snapshots_carry_the_mission_set_in_order_and_every_statistics_counter()
    {
        // Types and values are parallel lists, so the first mission has type 1 and the value 45.
        var lines = Run("--data-dir", dir, "--seed", "3", "--pref", "tutorialIndex=int:5", "--pref", "FirstStart=int:0",
            "--pref", "missionTypes=ints:1,0,20", "--pref", "missionValues=ints:45,2,1", "--autoplay", "--seconds", "20", "--trace", "300");
        var first = lines[0].GetProperty("missions").EnumerateArray().ToArray();
        Assert.Equal(new[] { 1, 0, 20 }, first.Select(m => m.GetProperty("type").GetInt32()));
        // The targets are not among the presets; they follow from the missions themselves. The
        // first is 50, five above its preset value.
        Assert.Equal(new[] { 50, 15, 3 }, first.Select(m => m.GetProperty("targetValue").GetInt32()));
        Assert.Equal(13, lines[0].GetProperty("statValues").GetArrayLength());

        // The autoplayer's kills finish the kill mission, which shows with its completion time.
        var kills = lines[^1].GetProperty("missions")[0];
        // The value ends exactly on the target of 50, although the run goes on for its full 20
        // seconds.
        Assert.Equal(50, kills.GetProperty("currentValue").GetInt32());
        Assert.Equal(50, kills.GetProperty("tempValue").GetInt32());
        Assert.True(kills.GetProperty("completeTime").GetDouble() > 0);
        // The sound is looked for in all snapshots, since the moment of completion can fall in any
        // of them.
        Assert.Contains(lines, l => l.GetProperty("sounds").EnumerateArray().Any(s => s.GetString() == "missionComplete"));
    }

    [Fact]
    public void With_no_mission_set_the_snapshots_list_is_empty()
    {
        var lines = Run("--data-dir", dir, "--frames", "10", "--trace", "10");
        // The property is still present as an empty array, so readers of a snapshot need no check
        // for a missing list.
        Assert.Equal(0, lines[^1].GetProperty("missions").GetArrayLength());
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
