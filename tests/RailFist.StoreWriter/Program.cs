using System.Globalization;
using RailFist.Engine.Hosting;
using RailFist.Engine.Storage;
using RailFist.Game;
using RailFist.Game.Items;
using RailFist.Game.Match;

// Usage: RailFist.StoreWriter DATA_DIR [COUNT] [--batches N]
//        RailFist.StoreWriter DATA_DIR --buy-item
//        RailFist.StoreWriter DATA_DIR --lose-run
// Writes k0=0, k1=1, ... into the settings store and prints each index once its write has returned,
// so whoever kills this process knows exactly which writes must have survived. With --batches N each
// index is one transaction of N keys, k<i>_0 ... k<i>_<N-1>, all holding i: a kill may only ever leave
// the whole of a transaction or none of it.
// With --buy-item the real game runs headless on the store, reaches its title, and takes the item the
// game-over screen offers for souls, printing "buying" before the purchase and "bought" after it.
// With --lose-run it starts an endless run from the title, picks up a soul and loses the run, printing
// "booking" before the run's end and "booked" after it.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: RailFist.StoreWriter DATA_DIR [COUNT] [--batches N] | DATA_DIR --buy-item | DATA_DIR --lose-run");
    return 2;
}
int count = int.MaxValue, batch = 0;
bool buyItem = false, loseRun = false;
for (int a = 1; a < args.Length; a++)
{
    if (args[a] == "--batches" && a + 1 < args.Length) batch = int.Parse(args[++a], CultureInfo.InvariantCulture);
    else if (args[a] == "--buy-item") buyItem = true;
    else if (args[a] == "--lose-run") loseRun = true;
    else count = int.Parse(args[a], CultureInfo.InvariantCulture);
}
// The store's log lines go to the standard error, for whoever runs this to read.
RailFist.Engine.Logging.Log.AddSink(new ErrorSink());
var store = SqlitePrefs.Open(args[0]);
if (store is not SqlitePrefs)
{
    Console.Error.WriteLine("the settings file could not be opened");
    return 1;
}
var output = Console.Out;
if (buyItem) return BuyItem((SqlitePrefs)store, args[0]);
if (loseRun) return LoseRun((SqlitePrefs)store, args[0]);
for (int i = 0; i < count; i++)
{
    string index = i.ToString(CultureInfo.InvariantCulture);
    if (batch <= 0) store.SetInt("k" + index, i);
    else
    {
        using (store.Transaction())
            for (int j = 0; j < batch; j++) store.SetInt("k" + index + "_" + j.ToString(CultureInfo.InvariantCulture), i);
    }
    output.WriteLine(index);
    output.Flush();
}
((SqlitePrefs)store).Dispose();
return 0;

int BuyItem(SqlitePrefs prefs, string dataDir)
{
    using (var host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = prefs, DataDir = dataDir }))
    {
        if (!host.Until(() => host.Game.Run!.CurrentState == RunFlow.State.trainArrived, 600))
        {
            Console.Error.WriteLine("the title did not come");
            return 1;
        }
        // The game-over screen's offer, taken the way its claim control takes it.
        host.Game.Run!.ChangeState(RunFlow.State.gameOver);
        output.WriteLine("buying");
        output.Flush();
        host.Game.Offers!.OnBuyItemPressed();
        output.WriteLine("bought");
        output.Flush();
    }
    prefs.Dispose();
    return 0;
}

int LoseRun(SqlitePrefs prefs, string dataDir)
{
    using (var host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = prefs, DataDir = dataDir }))
    {
        if (!host.Until(() => host.Game.Run!.CurrentState == RunFlow.State.trainArrived, 600))
        {
            Console.Error.WriteLine("the title did not come");
            return 1;
        }
        var match = host.Game.Run!;
        match.StartGame();
        if (!host.Until(() => match.InputStarted, 600))
        {
            Console.Error.WriteLine("the run did not start");
            return 1;
        }
        host.Game.Pickups!.Collected();
        output.WriteLine("booking");
        output.Flush();
        match.GameOver(instant: true);
        output.WriteLine("booked");
        output.Flush();
    }
    prefs.Dispose();
    return 0;
}

sealed class ErrorSink : RailFist.Engine.Logging.ILogSink
{
    public void Write(RailFist.Engine.Logging.LogLevel level, string line) => Console.Error.WriteLine(line);
}
