/*
 * Plays a seeded minute through the simulator's command line and checks that the souls left in the
 * data directory match the last balance it reported outside a run. The output is read as one JSON
 * snapshot per line, and the store is opened only after the simulator has returned. The temporary
 * directory has a fresh name for each test instance, and Dispose removes it.
 */
using System.Text.Json;
using RailFist.Engine.Storage;
using RailFist.Sim;

namespace RailFist.Game.Tests.Sim;

public sealed class SoulStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-sim-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void After_a_played_minute_from_a_fresh_store_the_stored_souls_are_the_balance_between_the_last_runs()
    {
        var output = new StringWriter();
        int code = SimProgram.Run(new[] { "--data-dir", dir, "--autoplay-human", "--seed", "5", "--seconds", "60", "--trace", "30" }, output, new StringWriter());
        Assert.Equal(0, code);
        int? between = null;
        bool ended = false, members = false;
        foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // Overwritten by each snapshot taken outside a run, so the last one wins and souls
            // from an unfinished run are left out. With no such snapshot it stays null and the
            // final comparison fails.
            if (!root.GetProperty("gameStarted").GetBoolean()) between = root.GetProperty("coins").GetInt32();
            ended |= root.GetProperty("currentState").GetInt32() == 4;
            members = root.TryGetProperty("comboCount", out _) && root.TryGetProperty("highestCoinCombo", out _)
                && root.TryGetProperty("coinSpawned", out _) && root.TryGetProperty("freeGiftCount", out _) && root.TryGetProperty("gotItemCount", out _);
        }
        Assert.True(ended, "a run ended within the minute");
        Assert.True(members, "the snapshot tells the souls' members");
        var store = SqlitePrefs.Open(dir);
        using var closing = store as IDisposable;
        Assert.Equal(between, store.GetInt("coins", -1));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
