/*
 * Gives each test its own runtime on a uniquely named temporary folder and collects errors and log
 * lines for the assertions. The constructor clears the process-wide phrase settings and silences
 * the console before starting the runtime, and Dispose puts the variable and the console flag
 * back. Derived tests pass OnError to the stores they open and call Restart to drop what the
 * runtime holds in memory.
 */
using Deadstack.Engine;
using Deadstack.Game.Save;

namespace Deadstack.Game.Tests.Save;

/// <summary>A game runtime on a fresh data folder, with the pass phrase at its default and errors collected.</summary>
public abstract class CofferTestRuntime : IDisposable
{
    protected readonly string data = Path.Combine(Path.GetTempPath(), "coffer-tests-" + Guid.NewGuid().ToString("N"));
    protected readonly List<CofferError> errors = new();
    protected readonly List<string> log = new();
    protected Runtime runtime;
    readonly string? environmentBefore = Environment.GetEnvironmentVariable(CofferSettings.PassPhraseVariable);
    readonly bool consoleBefore = Log.toConsole;

    protected CofferTestRuntime()
    {
        Environment.SetEnvironmentVariable(CofferSettings.PassPhraseVariable, null);
        CofferSettings.Configure(null);
        Log.toConsole = false;
        Log.lineWritten += Collect;
        runtime = StartRuntime();
    }

    void Collect(LogLevel level, string line)
    {
        // Asynchronous saves may log or report from other threads, so both lists are filled under
        // a lock.
        lock (log)
            log.Add(line);
    }

    protected Runtime StartRuntime() => new(new RuntimeOptions { dataFolder = data, logToFile = false });

    /// <summary>Quits the game and starts it again on the same data folder.</summary>
    protected void Restart()
    {
        runtime.Dispose();
        runtime = StartRuntime();
    }

    protected void OnError(CofferError error)
    {
        lock (errors)
            errors.Add(error);
    }

    protected string StoreFile(string id) => Path.Combine(data, id + ".coffer");

    public void Dispose()
    {
        // The runtime ends while its folder still exists and Collect is still attached, so lines
        // logged on quitting are kept.
        runtime.Dispose();
        Log.lineWritten -= Collect;
        Log.toConsole = consoleBefore;
        Environment.SetEnvironmentVariable(CofferSettings.PassPhraseVariable, environmentBefore);
        CofferSettings.Configure(null);
        Directory.Delete(data, recursive: true);
        GC.SuppressFinalize(this);
    }
}
