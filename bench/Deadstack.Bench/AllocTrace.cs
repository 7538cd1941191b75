using System.Diagnostics.Tracing;

namespace Deadstack.Bench;

/// <summary>
/// Quick look at what a benchmark's frame allocates, without the benchmark runner: bytes per frame on this
/// thread, and the types the runtime samples about every 100 KB allocated.
/// <c>--alloc-trace [frames] [--enemies 200,2000] [--scenes Fighting,Wandering] [--types]</c>, or
/// <c>--alloc-trace [frames] --window [--types]</c> for the window frame.
/// </summary>
public static class AllocTrace
{
    public static void Run(int frames, bool sample, int[] counts, CombatBench.Scene[] scenes)
    {
        foreach (var scene in scenes)
        foreach (var count in counts)
        {
            var bench = new CombatBench { scene = scene, enemies = count };
            bench.Setup();
            Trace($"{scene} {count}", frames, sample, bench.Frame);
            bench.Cleanup();
        }
    }

    /// <summary>The shipped window frame in the game scene (needs a display).</summary>
    public static void RunWindow(int frames, bool sample)
    {
        var bench = new WindowFrameBench();
        bench.Setup();
        Trace("window frame", frames, sample, bench.Game);
        Trace("window frame, draw only", frames, sample, bench.GameDraw);
        bench.Cleanup();
    }

    static void Trace(string what, int frames, bool sample, Action frame)
    {
        using var listener = Sampler.Create(sample);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        var bursts = new List<string>();
        long big = 0, last = before;
        for (int i = 0; i < frames; i++)
        {
            frame();
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last) allocating++;
            if (now - last > 2048)
            {
                big += now - last;
                if (bursts.Count < 40) bursts.Add($"{i}:{now - last}");
            }
            last = now;
        }
        long bytes = last - before;
        double ms = clock.Elapsed.TotalMilliseconds / frames;
        listener.Dispose();
        Console.WriteLine($"{what}: {ms:F3} ms and {bytes / (double)frames:F1} B per frame over {frames} frames; {allocating} frames allocated, {big / (double)frames:F1} B per frame of it in bursts over 2 KB");
        foreach (var (type, n) in listener.Top(12)) Console.WriteLine($"    {n,6}  {type}");
        if (bursts.Count > 0) Console.WriteLine("    bursts (frame:bytes): " + string.Join(' ', bursts));
    }

    sealed class Sampler : EventListener
    {
        readonly Dictionary<string, int> counts = new();
        // Read while the base constructor announces the runtime's event source, before this one's body runs.
        [ThreadStatic] static bool wanted;
        /// <summary>
        /// Field initialisers run before the base constructor, so counts and this flag are ready by
        /// the time an event can arrive.
        /// </summary>
        bool on = wanted;

        public static Sampler Create(bool sample)
        {
            // Must be set before the constructor runs, because OnEventSourceCreated is called from
            // inside it and decides there whether to enable the events.
            wanted = sample;
            return new Sampler();
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime" && wanted)
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!on || e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            if (i < 0) return;
            var name = e.Payload[i] as string ?? "?";
            lock (counts) counts[name] = counts.GetValueOrDefault(name) + 1;
        }

        public List<(string, int)> Top(int n)
        {
            // Events still on their way are ignored from here on, so the counts stay as they are
            // sorted.
            on = false;
            lock (counts) return counts.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
        }
    }
}
