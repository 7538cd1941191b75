namespace Deadstack.Engine;

/// <summary>
/// A static's value kept by each runtime for itself: the static API stays, and runtimes side by side (tests
/// in parallel) or one after another (a new runtime starts afresh) never share it. Outside any runtime a
/// value without a factory reads as its default; setting one there, or asking a factory's, is an error.
/// </summary>
public sealed class PerRuntime<T>
{
    readonly int slot = Interlocked.Increment(ref SlotCounter.next) - 1;
    readonly Func<T>? create;

    /// <param name="create">Makes a runtime's value the first time it is asked for; none starts at the default.</param>
    public PerRuntime(Func<T>? create = null) => this.create = create;

    public T Value
    {
        get
        {
            var rt = Runtime.CurrentOrNull;
            if (rt is null) return create is null ? default! : throw new InvalidOperationException("no game runtime is running");
            return rt.Cell(slot, create).value;
        }
        set => Runtime.Current.Cell(slot, create).value = value;
    }

    internal sealed class Cell(T value)
    {
        public T value = value;
    }
}

// One numbering for every PerRuntime<T>, whatever its T.
static class SlotCounter { internal static int next; }
