using Silverback.Platform.Storage;

// Usage: dotnet StoreCrashChild.dll <db path>
// Continues the counter found in the store. For each value i it writes "counter" = i, then
// "counter.text" = i as a string, and only after both writes have returned prints i on stdout
// (flushed): a printed value is one the store has acknowledged. Runs until killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreCrashChild <db path>");
    return 2;
}

var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
using var store = SqlitePrefsStore.Open(args[0]);
store.TryGetInt("counter", out int i);
stdout.WriteLine("open");
while (true)
{
    i++;
    store.SetInt("counter", i);
    store.SetString("counter.text", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    stdout.WriteLine(i);
}
