/*
 * Dispatches the benchmark executable: a first argument that names a command runs it and returns
 * its exit code, while anything else, no arguments included, goes to BenchmarkDotNet's switcher
 * and returns 0.
 */
using BenchmarkDotNet.Running;

namespace Brinehold.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "soak") return DaySoakCommand.Run(args);
        if (args.Length > 0 && args[0] == "allocs") return BattleAllocationsCommand.Run(args);
        if (args.Length > 0 && args[0] == "levels") return AudioLevelsCommand.Run(args);
        if (args.Length > 0 && args[0] == "server-load") return ServerLoadCommand.Run(args);
        if (args.Length > 0 && args[0] == "around-me") return AroundMeCommand.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
