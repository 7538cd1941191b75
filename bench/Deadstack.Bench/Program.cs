/*
 * Starts the allocation trace when the first argument is --alloc-trace, for 3000 frames unless
 * told otherwise, and leaves other command lines to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Deadstack.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--alloc-trace")
        {
            AllocTrace.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000, args.Contains("--types"));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
