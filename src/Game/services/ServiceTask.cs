using System.Collections;
using Bramblewick;

namespace Deadstack.Game.Services;

/// <summary>
/// The answer of a stand-in service call: completes (successfully, cancelled or faulted) on the main
/// thread some frames later, or never. Continuations always run on the main thread, on a later frame
/// than the one they were attached on, never inside the call that attached them.
/// </summary>
public class ServiceTask
{
    public bool IsCompleted { get; private set; }
    public bool IsCanceled { get; private set; }
    public bool IsFaulted => Exception is not null;
    public bool IsCompletedSuccessfully => IsCompleted && !IsCanceled && !IsFaulted;
    public Exception? Exception { get; private set; }

    internal void Complete() => IsCompleted = true;

    internal void Cancel()
    {
        IsCanceled = true;
        IsCompleted = true;
    }

    internal void Fault(Exception e)
    {
        Exception = e;
        IsCompleted = true;
    }

    public void ContinueWithOnMainThread(Action<ServiceTask> continuation) =>
        FrameScheduler.RunCoroutine(AfterCompletion(() => continuation(this)));

    private protected IEnumerator AfterCompletion(Action run)
    {
        yield return null;
        while (!IsCompleted) yield return null;
        run();
    }

    public static ServiceTask Completed()
    {
        var t = new ServiceTask();
        t.Complete();
        return t;
    }
}

/// <summary>A <see cref="ServiceTask"/> with a result.</summary>
public sealed class ServiceTask<T> : ServiceTask
{
    T? result;

    /// <summary>The answer; reading it before a successful completion is an error, as with a real task.</summary>
    public T Result => IsCompletedSuccessfully
        ? result!
        : throw new InvalidOperationException(IsFaulted ? $"the call failed: {Exception!.Message}" : "the call has no result");

    internal void Complete(T value)
    {
        result = value;
        Complete();
    }

    public void ContinueWithOnMainThread(Action<ServiceTask<T>> continuation) =>
        Bramblewick.FrameScheduler.RunCoroutine(AfterCompletion(() => continuation(this)));
}
