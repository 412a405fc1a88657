/*
 * Parses the options, probes the listening port, opens a store, then either runs a bulk job and
 * ends or serves requests until the host shuts down. Each step returns early on failure, so later
 * ones can rely on its result. The exit code is 2 for bad options, 1 for a taken port, a store
 * that would not open or a host that could not listen, and 0 for a normal end.
 */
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
    Console.Error.WriteLine(error + " (--help lists the options)");
    return 2;
}

// Comes before the store is opened, so a fill or a board move also ends here with 1 while the port
// is taken.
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
        var redis = new RedisLeaderboardStore(options.Redis, options.Board, options.RedisWaitReplicas);
        store = redis;
        where = "redis " + options.Redis;
        if (await redis.PersistenceWarningAsync() is { } warning) Console.Error.WriteLine("warning: " + warning);
        // A one-off job that returns before the using blocks below, so it disposes the store
        // itself.
        if (options.MoveOldBoard)
        {
            Console.WriteLine($"moved {await redis.MoveOldBoardAsync()} players of board '{options.Board}' into the spread layout");
            redis.Dispose();
            return 0;
        }
        if (await redis.OldLayoutWarningAsync() is { } old) Console.Error.WriteLine("warning: " + old);
    }
    else
    {
        var sqlite = new SqliteLeaderboardStore(options.DataDir);
        store = sqlite;
        where = "sqlite " + sqlite.Path;
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or StackExchange.Redis.RedisException or Microsoft.Data.Sqlite.SqliteException)
{
    Console.Error.WriteLine($"the {options.Store} store cannot be opened: {e.Message}");
    return 1;
}

if (options.Fill > 0)
{
    using (store) await BoardFiller.FillAsync(store, options.Fill, Console.Out);
    return 0;
}

// The store outlives the host and is disposed on the error returns too.
using (store)
{
    var app = ServerApp.Build(options, store);
    // Read in the callback because the bound address is settled only once the host has started.
    app.Lifetime.ApplicationStarted.Register(() => Console.WriteLine($"railfist server listening on {ServerApp.ListeningAddress(app)} ({where})"));
    try
    {
        await app.RunAsync();
    }
    catch (IOException e) when (e.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
    {
        // Taken between the check and the start.
        Console.Error.WriteLine(PortCheck.Message(options.Urls));
        return 1;
    }
    catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException or UnauthorizedAccessException)
    {
        // No certificate for https, a port one may not open: one line, not a stack.
        Console.Error.WriteLine($"the server cannot listen on {options.Urls}: {e.Message}");
        return 1;
    }
}
return 0;
