using System.Text;
using Quillora.Platform.Logging;
using Quillora.Platform.Storage;

// Usage: Quillora.StoreCrashWriter FOLDER [COUNT]
// Opens the store in FOLDER and, COUNT times (default: until killed), sets "n" to the next number and
// "s" to a text derived from it, flushes, and only then prints the number on its own line. A printed
// number is therefore a value the store has promised to keep. Logs go to standard error only.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Quillora.StoreCrashWriter FOLDER [COUNT]");
    return 64;
}
var count = args.Length > 1 ? long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : long.MaxValue;

var store = new FileKeyValueStore(args[0]);
if (store.OpenReport.FoundDamage)
{
    Console.Error.WriteLine("the store was damaged when opened");
    return 3;
}
Log.Info($"crash writer started at n={store.GetInt("n")}");

using var stdout = Console.OpenStandardOutput();
var n = store.GetInt("n");
for (long written = 0; written < count; written++)
{
    n++;
    store.SetInt("n", n);
    store.SetString("s", Payload(n));
    if (!store.TryFlush()) return 2;
    stdout.Write(Encoding.ASCII.GetBytes($"{n}\n"));
    stdout.Flush();
}
return 0;

// A text whose length changes from one value to the next, so a torn write would show.
static string Payload(int n) => $"{n}:" + new string((char)('a' + n % 26), n % 700) + "Ωж";
