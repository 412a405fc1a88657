/*
 * Lets the simulator play a minute by itself into a fresh folder, then reopens the store and
 * compares its coins with the last traced snapshot. Checks along the way make sure the minute
 * holds both a finished run and one still going, without which the comparison would show little.
 */
using System.Text.Json;
using RailFist.Engine.Storage;
using RailFist.Sim;

namespace RailFist.Game.Tests.Sim;

public sealed class SoulStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-sim-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void After_a_played_minute_from_a_fresh_store_the_stored_souls_are_the_balance_at_the_end_even_mid_run()
    {
        var output = new StringWriter();
        int code = SimProgram.Run(new[] { "--data-dir", dir, "--autoplay-human", "--seed", "5", "--seconds", "60", "--trace", "30" }, output, new StringWriter());
        Assert.Equal(0, code);
        // last, members and endedMidRun are overwritten by each line and so describe the final
        // snapshot; ended accumulates, since the run may end in any of them.
        int? last = null;
        bool ended = false, members = false, endedMidRun = false;
        foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            last = root.GetProperty("coins").GetInt32();
            endedMidRun = root.GetProperty("gameStarted").GetBoolean();
            ended |= root.GetProperty("currentState").GetInt32() == 4;
            members = root.TryGetProperty("comboCount", out _) && root.TryGetProperty("highestCoinCombo", out _)
                && root.TryGetProperty("coinSpawned", out _) && root.TryGetProperty("freeGiftCount", out _) && root.TryGetProperty("gotItemCount", out _);
        }
        Assert.True(ended, "a run ended within the minute");
        Assert.True(members, "the snapshot tells the souls' members");
        // The Sim stops at its save point, like a window closed: souls picked up in a run still going are kept too.
        Assert.True(endedMidRun, "the minute ends inside a run (else this test shows nothing about one)");
        var store = SqlitePrefs.Open(dir);
        using var closing = store as IDisposable;
        // The default of -1 keeps a missing key from passing for a balance of zero.
        Assert.Equal(last, store.GetInt("coins", -1));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
