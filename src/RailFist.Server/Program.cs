/*
 * Parses the options, opens the chosen leaderboard store and serves it until shutdown. The exit
 * code tells how it ended: 2 for unusable options, 1 for a store that cannot be opened, 0 after a
 * normal stop.
 */
using RailFist.Server;

var options = ServerOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}

ILeaderboardStore store;
string where;
try
{
    if (options.Store == "redis")
    {
        store = new RedisLeaderboardStore(options.Redis, options.Board);
        where = "redis " + options.Redis;
    }
    else
    {
        var sqlite = new SqliteLeaderboardStore(options.DataDir);
        store = sqlite;
        where = "sqlite " + sqlite.Path;
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Net.Sockets.SocketException or AggregateException or Microsoft.Data.Sqlite.SqliteException)
{
    Console.Error.WriteLine($"the {options.Store} store cannot be opened: {e.Message}");
    return 1;
}

using (store)
{
    var app = ServerApp.Build(options, store);
    // Registered before Run, which blocks until shutdown; the address is read only once the server
    // has started.
    app.Lifetime.ApplicationStarted.Register(() => Console.WriteLine($"railfist server listening on {ServerApp.ListeningAddress(app)} ({where})"));
    app.Run();
}
return 0;
