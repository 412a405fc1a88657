using System.Globalization;
using RailFist.Engine.Storage;

// Usage: RailFist.StoreWriter DATA_DIR [COUNT]
// Writes k0=0, k1=1, ... into the settings store and prints each index once its write has returned,
// so whoever kills this process knows exactly which writes must have survived.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: RailFist.StoreWriter DATA_DIR [COUNT]");
    return 2;
}
int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : int.MaxValue;
var store = SqlitePrefs.Open(args[0]);
if (store is not SqlitePrefs)
{
    Console.Error.WriteLine("the settings file could not be opened");
    return 1;
}
var output = Console.Out;
for (int i = 0; i < count; i++)
{
    store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), i);
    output.WriteLine(i.ToString(CultureInfo.InvariantCulture));
    output.Flush();
}
((SqlitePrefs)store).Dispose();
return 0;
