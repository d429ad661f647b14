using TavroParty.Engine.Storage;

// Usage: TavroParty.StoreKiller <store file> <count> <key prefix>
// Writes entries 0..count-1 (int, float and string in turn) and prints each index only after its Set
// returned, so every printed index must be in the file however the process dies.
if (args.Length != 3 || !int.TryParse(args[1], out var count))
{
    Console.Error.WriteLine("usage: TavroParty.StoreKiller <store file> <count> <key prefix>");
    return 2;
}

var prefix = args[2];
using var store = SqlitePreferenceStore.Open(args[0]);
var output = Console.Out;
for (var i = 0; i < count; i++)
{
    var key = prefix + i;
    switch (i % 3)
    {
        case 0: store.SetInt(key, i); break;
        case 1: store.SetFloat(key, i + 0.1f); break;
        default: store.SetString(key, "value " + i); break;
    }
    output.WriteLine(i);
    output.Flush();
}
return 0;
