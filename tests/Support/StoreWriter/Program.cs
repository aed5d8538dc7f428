// Usage: StoreWriter <folder> <key>...
// Opens the settings store in <folder> and, round after round, sets each key to one more than it holds, printing
// "<key> <value> ok" once the write has returned (so is committed). Runs until killed.
using Tintaria.Engine;

if (args.Length < 2)
{
    Console.Error.WriteLine("usage: StoreWriter <folder> <key>...");
    return 2;
}

var store = new PersistentStore(args[0]);
if (!store.IsDurable)
{
    return 1;
}
var keys = args[1..];
var next = keys.Select(k => store.GetInt(k, 0) + 1).ToArray();
var stdout = Console.Out;
while (true)
{
    for (var i = 0; i < keys.Length; i++)
    {
        store.SetInt(keys[i], next[i]);
        stdout.WriteLine($"{keys[i]} {next[i]} ok");
        stdout.Flush();
        next[i]++;
    }
}
