using Bramblewick;
using Deadstack.Engine;
using Deadstack.Game.App;
using Deadstack.Game.Content;
using Deadstack.Game.Services;

namespace Deadstack.Game.Tests.Services;

/// <summary>
/// A runtime on a throw-away data folder with the service stand-ins set up from a services.json text,
/// every log line collected with the time it was written, and the switches back at their defaults.
/// </summary>
public abstract class ServiceTestRuntime : IDisposable
{
    protected readonly string data = Path.Combine(Path.GetTempPath(), "service-tests-" + Guid.NewGuid().ToString("N"));
    protected readonly List<(float time, string line)> log = new();
    protected Runtime runtime;
    readonly bool consoleBefore = Log.toConsole;
    public const float Frame = 1f / 60f;

    /// <summary>Answers at once unless a test says otherwise.</summary>
    protected const string Instant = """{ "remoteConfig": { "answerDelaySeconds": 0 }, "adjust": { "eventAnswerDelaySeconds": 0, "attributionDelaySeconds": 0 } }""";

    protected ServiceTestRuntime(string settings = Instant)
    {
        Log.toConsole = false;
        Log.lineWritten += Collect;
        Configure(settings);
        runtime = StartRuntime();
    }

    protected static void Configure(string settings)
    {
        ServiceSettings.FromJson(settings);
        FirebaseRemoteConfig.valuesFile = null;
    }

    Runtime StartRuntime()
    {
        var rt = new Runtime(new RuntimeOptions { dataFolder = data, logToFile = false });
        rt.rethrowExceptions = true;
        return rt;
    }

    void Collect(LogLevel level, string line)
    {
        lock (log) log.Add((Runtime.HasCurrent ? Time.realtimeSinceStartup : -1f, line));
    }

    /// <summary>Quits the game (saving as on quit) and starts it again on the same data folder.</summary>
    protected void Restart()
    {
        runtime.Dispose();
        log.Clear();
        runtime = StartRuntime();
    }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) runtime.Tick(Frame);
    }

    protected void Advance(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / Frame)));

    protected bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Messages printed by the service layer with a component of that type as the source.</summary>
    protected List<string> Printed<T>() => Printed(typeof(T));

    protected List<string> Printed(Type source)
    {
        var prefix = Utilities.Format(null, "")[..^2];
        var tag = " (" + source.FullName + "): ";
        var result = new List<string>();
        lock (log)
            foreach (var (_, line) in log)
            {
                if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
                int at = line.IndexOf(tag, StringComparison.Ordinal);
                if (at >= 0) result.Add(line[(at + tag.Length)..]);
            }
        return result;
    }

    /// <summary>When a line ending with the text was first written; NaN when never.</summary>
    protected float TimeOf(string ending)
    {
        lock (log)
            foreach (var (t, line) in log)
                if (line.EndsWith(ending, StringComparison.Ordinal)) return t;
        return float.NaN;
    }

    protected bool Logged(string text)
    {
        lock (log)
            foreach (var (_, line) in log)
                if (line.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Registers the game's scenes and enters the start-up scene.</summary>
    protected void StartGame()
    {
        Scenes.RegisterAll();
        SceneManager.LoadScene(Scenes.StartScene);
    }

    protected string Scene => SceneManager.GetActiveScene().name;

    public void Dispose()
    {
        runtime.Dispose();
        Log.lineWritten -= Collect;
        Log.toConsole = consoleBefore;
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
