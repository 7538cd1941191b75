/*
 * Sends a command line that starts with --alloc-trace to the allocation tracer, as a window trace
 * or a combat trace, and hands everything else to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Deadstack.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--alloc-trace")
        {
            int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 3000;
            if (args.Contains("--window"))
            {
                AllocTrace.RunWindow(frames, args.Contains("--types"));
                return;
            }
            // IndexOf gives -1 for a missing flag, and index 0 is --alloc-trace itself, so only a
            // position above 0 counts; a flag with no value after it falls back to 200.
            int at = Array.IndexOf(args, "--enemies");
            var counts = at > 0 && at + 1 < args.Length ? args[at + 1].Split(',').Select(int.Parse).ToArray() : [200];
            int sc = Array.IndexOf(args, "--scenes");
            var scenes = sc > 0 && sc + 1 < args.Length ? args[sc + 1].Split(',').Select(Enum.Parse<CombatBench.Scene>).ToArray() : Enum.GetValues<CombatBench.Scene>();
            AllocTrace.Run(frames, args.Contains("--types"), counts, scenes);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
