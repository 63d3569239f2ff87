using Silverback.Platform.Storage;

// Usage: dotnet StoreCrashChild.dll <db path> [together]
// Continues the counter found in the store. For each value i it writes "counter" = i, then
// "counter.text" = i as a string, and only after both writes have returned prints i on stdout
// (flushed): a printed value is one the store has acknowledged. With "together" the two writes
// are one transaction. Runs until killed.
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "together"))
{
    Console.Error.WriteLine("usage: StoreCrashChild <db path> [together]");
    return 2;
}
bool together = args.Length == 2;

var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
using var store = SqlitePrefsStore.Open(args[0]);
store.TryGetInt("counter", out int i);
stdout.WriteLine("open");
while (true)
{
    i++;
    void Both()
    {
        store.SetInt("counter", i);
        store.SetString("counter.text", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
    if (together) store.InTransaction(Both);
    else Both();
    stdout.WriteLine(i);
}
