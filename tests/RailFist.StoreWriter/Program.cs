using System.Globalization;
using RailFist.Engine.Storage;

// Usage: RailFist.StoreWriter DATA_DIR [COUNT] [--batches N]
// Writes k0=0, k1=1, ... into the settings store and prints each index once its write has returned,
// so whoever kills this process knows exactly which writes must have survived. With --batches N each
// index is one transaction of N keys, k<i>_0 ... k<i>_<N-1>, all holding i: a kill may only ever leave
// the whole of a transaction or none of it.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: RailFist.StoreWriter DATA_DIR [COUNT] [--batches N]");
    return 2;
}
int count = int.MaxValue, batch = 0;
for (int a = 1; a < args.Length; a++)
{
    if (args[a] == "--batches" && a + 1 < args.Length) batch = int.Parse(args[++a], CultureInfo.InvariantCulture);
    else count = int.Parse(args[a], CultureInfo.InvariantCulture);
}
var store = SqlitePrefs.Open(args[0]);
if (store is not SqlitePrefs)
{
    Console.Error.WriteLine("the settings file could not be opened");
    return 1;
}
var output = Console.Out;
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
