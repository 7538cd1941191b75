using System.Collections.Concurrent;

namespace Deadstack.Engine.Tasks;

/// <summary>
/// Brings continuations of background work (file writes, service answers) back to the game's thread:
/// posted work runs at the start of the next frame. The runtime installs it on the thread that made it.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> queue = new();
    readonly int threadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == threadId) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            Exception? error = null;
            queue.Enqueue((_ => { try { d(state); } catch (Exception e) { error = e; } finally { done.Set(); } }, null));
            done.Wait();
            if (error is not null) throw new InvalidOperationException("work sent to the main thread failed", error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    public int pending => queue.Count;

    /// <summary>Runs what was posted so far (work posted meanwhile waits for the next call).</summary>
    internal void Drain(Runtime runtime)
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            try { item.callback(item.state); }
            catch (Exception e) { runtime.ReportException(null, e); }
        }
    }
}
