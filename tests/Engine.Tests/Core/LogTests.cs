/*
 * Exercises the static Log against a real file in a per-test temporary folder and against captured
 * console writers. The constructor creates the folder, begins the capture and turns console output
 * on; a test then logs and reads back the file or the writers. Log keeps its open file, its
 * console switch and its listeners beyond one test, so they have to be put back at the end.
 */
using Deadstack.Engine.Testing;

namespace Deadstack.Engine.Tests.Core;

/// <summary>The log never throws into the code that logs, whatever the disk or the terminal does.</summary>
public sealed class LogTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "deadstack-log-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter stdout = new(), stderr = new();
    readonly IDisposable terminal;

    public LogTests()
    {
        Directory.CreateDirectory(dir);
        terminal = ConsoleCapture.Begin(stdout, stderr);
        Log.toConsole = true;
    }

    public void Dispose()
    {
        // Closing comes first so that no log file is still open in the folder when it is deleted,
        // even if a test failed before its own CloseFile.
        Log.CloseFile();
        Log.toConsole = false;
        terminal.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void WithAFileTheTerminalGetsOnlyWarningsAndErrors()
    {
        var path = Path.Combine(dir, "deadstack.log");
        Log.OpenFile(path);
        Log.Info("JsonResponse: {\"message\":\"Event tracked\"}");
        Log.Warning("a warning");
        Log.Error("an error");
        Log.CloseFile();

        Assert.Equal("", stdout.ToString());
        // The two outputs format a line differently: "warning: " on the terminal, "[Warning] " in
        // the file. Info has no prefix in the file and, while the file works, stays off the
        // terminal.
        Assert.Equal($"warning: a warning{Environment.NewLine}error: an error{Environment.NewLine}", stderr.ToString());
        Assert.Equal(["JsonResponse: {\"message\":\"Event tracked\"}", "[Warning] a warning", "[Error] an error"], File.ReadAllLines(path));
    }

    [Fact]
    public void AFullDiskCostsTheFileNotTheGame()
    {
        if (!File.Exists("/dev/full")) return;
        // Every write to /dev/full fails as on a full disk.
        var path = Path.Combine(dir, "deadstack.log");
        // The link gives the device an ordinary log path, so OpenFile succeeds or fails just as it
        // would for a real file.
        File.CreateSymbolicLink(path, "/dev/full");
        Log.OpenFile(path);
        for (int i = 0; i < 3; i++) Log.Info($"line {i}");
        Log.Error("still here");

        var err = stderr.ToString();
        // Four lines fail to be written, yet the complaint about the file may appear only once.
        Assert.Single(Lines(err, "cannot write the log file"));
        Assert.Contains("No space left on device", err);
        // What the file could not take reaches the terminal instead.
        foreach (var line in new[] { "line 0", "line 1", "line 2", "error: still here" }) Assert.Contains(line, err);
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedSendsTheLogToTheTerminal()
    {
        // A folder where the file should be: opening it fails as on a read-only data folder.
        var path = Path.Combine(dir, "deadstack.log");
        Directory.CreateDirectory(path);
        Log.OpenFile(path);
        Log.Info("playing on");

        Assert.False(Log.writingToFile);
        Assert.Contains("cannot write the log file " + path, stderr.ToString());
        Assert.Contains("playing on", stderr.ToString());
    }

    [Fact]
    public void AListenerThatThrowsDoesNotReachTheCaller()
    {
        static void Bad(LogLevel _, string __) => throw new InvalidOperationException("listener fault");
        // The event is static, so the finally below must detach the handler or it would go on
        // throwing in later tests.
        Log.lineWritten += Bad;
        try { Log.Info("fine"); }
        finally { Log.lineWritten -= Bad; }
        Assert.Contains("fine", stderr.ToString());
    }

    static string[] Lines(string text, string containing) =>
        text.Split(Environment.NewLine).Where(l => l.Contains(containing, StringComparison.Ordinal)).ToArray();
}
