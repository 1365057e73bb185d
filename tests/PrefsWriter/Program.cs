using Blushbox.Engine;

// Saves the preferences file over and over until killed, so a test can kill it mid-write.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Blushbox.PrefsWriter FILE");
    return 2;
}
Log.EchoToConsole = false;
Prefs.Open(args[0]);
var padding = new string('x', 64 * 1024);
for (var i = 0; ; i++)
{
    Prefs.SetInt("counter", i);
    Prefs.SetString("payload", $"{i}:{padding}");
    Prefs.Save();
    if (i == 0) Console.WriteLine("saving");
}
