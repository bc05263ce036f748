using System.Globalization;
using Lumo.Platform.Logging;
using Lumo.Platform.Preferences;

// Saves preferences in a loop until killed, for the crash test. Usage: Lumo.PrefsStress <data folder> <max saves>
// Prints "ready" once the store is open, then after every Save that returned true the counter value it made
// durable. Each save writes a group of keys derived from the counter, so a reader can tell a torn save.
if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var maxSaves))
{
    Console.Error.WriteLine("usage: Lumo.PrefsStress <data folder> <max saves>");
    return 2;
}

using var store = PreferencesStore.Open(args[0], new DebugLog(Console.Error, null));
var stdout = Console.Out;
stdout.Write("ready\n");
stdout.Flush();

// Carry on from the last durable counter, so a folder's counter only ever grows across runs.
var start = store.GetInt("counter");
for (var n = start + 1; n <= start + maxSaves; n++)
{
    store.SetInt("counter", n);
    store.SetInt("counterTimesSeven", unchecked(n * 7));
    store.SetInt("counterNegated", -n);
    store.SetInt($"slot{n % 5}", n);
    if (store.Save())
    {
        stdout.Write(n.ToString(CultureInfo.InvariantCulture) + "\n");
        stdout.Flush();
    }
}

return 0;
