using RailFist.Server;

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("The leaderboard and promotion server of RailFist (src/RailFist.Server/README.md).");
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}
var options = ServerOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}

if (PortCheck.TakenAddress(options.Urls) is string taken)
{
    Console.Error.WriteLine(PortCheck.Message(taken));
    return 1;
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
    app.Lifetime.ApplicationStarted.Register(() => Console.WriteLine($"railfist server listening on {ServerApp.ListeningAddress(app)} ({where})"));
    try { app.Run(); }
    catch (IOException e) when (e.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
    {
        // Taken between the check and the start.
        Console.Error.WriteLine(PortCheck.Message(options.Urls));
        return 1;
    }
}
return 0;
