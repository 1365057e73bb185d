using BenchmarkDotNet.Running;

namespace Blushbox.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Bench -- --filter '*'
    // RenderFrameBench needs DISPLAY set (Xvfb is fine).
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
