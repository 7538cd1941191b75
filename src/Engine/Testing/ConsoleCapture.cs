using System.Text;

namespace Deadstack.Engine.Testing;

/// <summary>
/// Catches what the calling code (a test, and the tasks it starts) writes to the terminal, without taking
/// the terminal from code running beside it: the first capture puts a writer in front of standard output
/// and error that hands each write to the capture of the code that made it, and the rest to the terminal.
/// </summary>
public static class ConsoleCapture
{
    static readonly AsyncLocal<TextWriter?> output = new(), error = new();
    static readonly object gate = new();
    static bool installed;

    /// <summary>Sends this code's terminal output to the writers (null: that stream stays as it is) until disposed.</summary>
    public static IDisposable Begin(TextWriter? stdout, TextWriter? stderr)
    {
        lock (gate)
        {
            if (!installed)
            {
                Console.SetOut(new Router(Console.Out, output));
                Console.SetError(new Router(Console.Error, error));
                installed = true;
            }
        }
        var scope = new Scope(output.Value, error.Value);
        if (stdout is not null) output.Value = stdout;
        if (stderr is not null) error.Value = stderr;
        return scope;
    }

    /// <summary>Runs the action and answers what it wrote to standard error.</summary>
    public static string Error(Action action)
    {
        var err = new StringWriter();
        using (Begin(null, err)) action();
        return err.ToString();
    }

    /// <summary>Runs the action and answers what it wrote to standard output.</summary>
    public static string Output(Action action)
    {
        var @out = new StringWriter();
        using (Begin(@out, null)) action();
        return @out.ToString();
    }

    sealed class Scope(TextWriter? stdoutBefore, TextWriter? stderrBefore) : IDisposable
    {
        public void Dispose()
        {
            output.Value = stdoutBefore;
            error.Value = stderrBefore;
        }
    }

    sealed class Router(TextWriter terminal, AsyncLocal<TextWriter?> capture) : TextWriter
    {
        TextWriter Target => capture.Value ?? terminal;
        public override Encoding Encoding => terminal.Encoding;
        public override void Write(char value) => Target.Write(value);
        public override void Write(string? value) => Target.Write(value);
        public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);
        public override void WriteLine(string? value) => Target.WriteLine(value);
        public override void Flush() => Target.Flush();
    }
}
