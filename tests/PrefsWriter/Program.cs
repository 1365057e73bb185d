using Blushbox.Engine;

// Saves the preferences file over and over until killed, so a test can kill it mid-write;
// with --check, reads a preferences file the way the game does and says whether it is readable.
if (args is ["--check", var checkedFile, ..])
    return Check(checkedFile, args.Length > 2 ? args[2] : null);
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Blushbox.PrefsWriter FILE | --check FILE [KEY]");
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

// Prints "readable" (and the text stored under KEY on the next line) with exit 0, or "unreadable: why" with exit 1.
// Reads a copy, so the file itself is left as it was even when the store would move it aside.
static int Check(string file, string? key)
{
    if (!File.Exists(file))
    {
        Console.WriteLine("missing");
        return 0;
    }
    Log.EchoToConsole = false;
    var errors = new List<string>();
    Log.MessageLogged += (message, _, type) => { if (type >= LogType.Error) errors.Add(message); };
    var copy = Path.Combine(Path.GetTempPath(), $"prefs-check-{Guid.NewGuid():N}.json");
    try
    {
        File.Copy(file, copy);
        Prefs.Open(copy);
        if (errors.Count > 0)
        {
            Console.WriteLine($"unreadable: {errors[0]}");
            return 1;
        }
        Console.WriteLine("readable");
        if (key != null) Console.WriteLine(Prefs.GetString(key));
        return 0;
    }
    finally
    {
        foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileNameWithoutExtension(copy) + "*")) File.Delete(f);
    }
}
