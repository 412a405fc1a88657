using System.Diagnostics;
using RailFist.Engine.Hosting;
using RailFist.Engine.Platform;
using RailFist.Game;
using RailFist.Game.Online;

namespace RailFist.Sim;

/// <summary>The Sim's side of the online clients: which server, which device, and the upload at the end of a run.</summary>
static class SimOnline
{
    public static void Configure(SimOptions options, string dataDir)
    {
        OnlineSettings.Reset();
        OnlineSettings.DeviceId = DeviceId.GetOrCreate(dataDir);
        OnlineSettings.ServerKeys = new ServerKeyFile(dataDir);
        OnlineSettings.UseServer(options.Server ?? Environment.GetEnvironmentVariable(OnlineSettings.ServerVariable));
    }

    /// <summary>Sends the records and the name through the game's own leaderboard client and waits (at most 15 s) for the replies.</summary>
    public static int Submit(HeadlessHost host, string name, TextWriter stdout)
    {
        // The leaderboard comes with the menu and is not among the managers the scene checks for.
        var board = host.Game.Leaderboard;
        if (board == null || !board.IsOnline)
        {
            stdout.WriteLine("{\"submitted\": false, \"reason\": \"no leaderboard server\"}");
            return 1;
        }
        // A run still going is played out with nobody at the controls, so its score is booked as a finished run's is.
        var match = host.Game.Run!;
        static bool Settled(RailFist.Game.Match.RunFlow m) => !m.GameStarted && !m.IsInvoking(nameof(m.Reset))
            && m.CurrentState is RailFist.Game.Match.RunFlow.State.gameOver or RailFist.Game.Match.RunFlow.State.trainArrived;
        for (int i = 0; i < 60 * 120 && !Settled(match); i++) host.Step();
        board.SubmitAs(name);
        var clock = Stopwatch.StartNew();
        while (board.Busy && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            host.Step();
            Thread.Sleep(2);
        }
        bool ok = !board.Busy && board.Status != LeaderboardsManager.FailedLine;
        stdout.WriteLine($"{{\"submitted\": {(ok ? "true" : "false")}, \"bestScore\": {board.bestScore}, \"bestCoinCombo\": {board.bestCoinCombo}, \"bestBelt\": {board.bestBelt}}}");
        return ok ? 0 : 1;
    }
}
