using System.Globalization;
using FeverBoard.Platform.Storage;

// Usage: StoreCrashProbe <data directory>
// Writes the key "k" without pause, each value self-checking ("<n>:" then n % 8192 'x's) and continuing from what
// the store already holds. After each write whose number is 1 mod 25 it prints "wrote <n>", so the parent knows
// that write is complete; store warnings are printed as "WARN <text>".
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreCrashProbe <data directory>");
    return 2;
}

var store = new PreferencesStore(args[0], warning => Console.Out.WriteLine("WARN " + warning));
string previous = store.GetString("k");
long n = previous.Length == 0 ? 0 : long.Parse(previous.AsSpan(0, previous.IndexOf(':', StringComparison.Ordinal)), CultureInfo.InvariantCulture);
while (true)
{
    n++;
    store.SetString("k", string.Create(CultureInfo.InvariantCulture, $"{n}:") + new string('x', (int)(n % 8192)));
    if (n % 25 == 1)
    {
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote {n}"));
        Console.Out.Flush();
    }
}
