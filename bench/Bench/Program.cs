using BenchmarkDotNet.Running;

namespace Blushbox.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Bench -- --filter '*'
    // RenderFrameBench needs DISPLAY set (Xvfb is fine).
    // dotnet run -c Release --project bench/Bench -- soak [cycles]: a long headless run, heap and live counts.
    // dotnet run -c Release --project bench/Bench -- gallery [pictures]: opening the gallery, frame by frame (needs DISPLAY).
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "gallery")
            return GalleryOpenRun.Run(args.Length > 1 && int.TryParse(args[1], out var p) && p > 0 ? p : 40);
        if (args.Length > 0 && args[0] == "soak")
            return SoakRun.Run(args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 500);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
