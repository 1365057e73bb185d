/*
 * Runs the pipeline on two folder arguments made absolute and reports through the exit code: 0
 * when built, 1 for a caught content or file error, 2 for wrong usage.
 */
using System.Diagnostics;
using Blushbox.ContentBuilder;

// Usage: ContentBuilder <content folder> <output folder>
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Blushbox.ContentBuilder <content folder> <output folder>");
    return 2;
}
var clock = Stopwatch.StartNew();
try
{
    Pipeline.Run(Path.GetFullPath(args[0]), Path.GetFullPath(args[1]));
}
catch (Exception e) when (e is FormatException or IOException or InvalidOperationException)
{
    Console.Error.WriteLine($"content: error: {e.Message}");
    return 1;
}
Console.WriteLine($"content: built in {clock.Elapsed.TotalSeconds:0.0} s");
return 0;
