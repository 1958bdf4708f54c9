using BenchmarkDotNet.Running;

namespace Lumora.Bench;

public static class Program
{
    /// <summary>The benchmarks; "load" as the first argument runs the hall's load run instead (see Load/LoadRun.cs).</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "load") return Load.LoadRun.Execute(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
