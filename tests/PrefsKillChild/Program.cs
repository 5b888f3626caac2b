using Lintora.Engine;

// Appends keys "k<i>" = i to the store in a folder, one flush each, and prints i once its flush returned.
// It continues after what the store already holds, so repeated runs extend one store.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Lintora.PrefsKillChild <folder>");
    return 2;
}
ConsoleLogSink.Minimum = LogLevel.Error;
var prefs = new FilePreferences(args[0]);
int next = prefs.GetInt("count");
var stdout = Console.Out;
for (int i = next; ; i++)
{
    prefs.SetInt("k" + i, i);
    prefs.SetInt("count", i + 1);
    prefs.SetString("last", "value " + i);
    prefs.Flush();
    stdout.WriteLine(i);
    stdout.Flush();
}
