namespace Deadstack.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log. With a log file open, every line goes to the file and warnings and errors also to
/// the terminal (standard error); without one (not opened yet, or it cannot be written) every line goes
/// to the terminal. Writing a line never throws: a full disk or a broken terminal costs lines, not the game.
/// </summary>
public static class Log
{
    /// <summary>While the file cannot be written, opening it again is tried this often (real seconds).</summary>
    public const int FileRetrySeconds = 10;

    // The file, the listeners and the terminal switch belong to the code that set them (a game, a test) and
    // follow it through awaits and into the tasks it starts, so games side by side keep their logs apart.
    static readonly AsyncLocal<LogFile?> flowFile = new();
    static readonly AsyncLocal<Action<LogLevel, string>?> listeners = new();
    static readonly AsyncLocal<bool> quiet = new();

    /// <summary>Lines also go here (tests and the service console read them).</summary>
    public static event Action<LogLevel, string>? lineWritten
    {
        add => listeners.Value += value;
        remove => listeners.Value -= value;
    }

    /// <summary>Set false to keep the terminal quiet (tests).</summary>
    public static bool toConsole { get => !quiet.Value; set => quiet.Value = !value; }

    /// <summary>True while lines go to a log file.</summary>
    public static bool writingToFile => flowFile.Value?.open == true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        bool inFile = flowFile.Value?.TryWrite(level, message) == true;
        if (level != LogLevel.Info || !inFile) ToConsole(level, message);
        try { listeners.Value?.Invoke(level, message); }
        catch (Exception) { /* a listener's fault must not reach the code that logged */ }
    }

    static void ToConsole(LogLevel level, string message)
    {
        if (!toConsole) return;
        try
        {
            Console.Error.WriteLine(level switch
            {
                LogLevel.Warning => "warning: " + message,
                LogLevel.Error => "error: " + message,
                _ => message,
            });
        }
        catch (Exception) { /* no terminal to write to */ }
    }

    /// <summary>
    /// Appends to a log file from now on (replacing any previous one). A file that cannot be opened is
    /// reported once on the terminal, lines go there instead, and the file is tried again now and then.
    /// Disposing the answer closes the file, from wherever its owner (a runtime) is disposed.
    /// </summary>
    public static IDisposable OpenFile(string path)
    {
        if (flowFile.Value is { } f && f.path == path && f.open) return f;
        flowFile.Value?.Dispose();
        return flowFile.Value = new LogFile(path);
    }

    public static void CloseFile()
    {
        flowFile.Value?.Dispose();
        flowFile.Value = null;
    }

    sealed class LogFile : IDisposable
    {
        public readonly string path;
        readonly object gate = new();
        StreamWriter? writer;
        bool closed;
        // Set from a failed write until a write succeeds again; the file is reopened no sooner than retryAt.
        bool failing;
        long retryAt;

        public LogFile(string path)
        {
            this.path = path;
            TryOpen();
        }

        public bool open
        {
            get { lock (gate) return writer is not null; }
        }

        public bool TryWrite(LogLevel level, string message)
        {
            lock (gate)
            {
                if (closed) return false;
                if (writer is null && failing && Environment.TickCount64 >= retryAt) TryOpen();
                if (writer is null) return false;
                try
                {
                    writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
                    writer.Flush();
                    if (failing)
                    {
                        failing = false;
                        ToConsole(LogLevel.Warning, $"the log goes to {path} again");
                    }
                    return true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    Drop();
                    Failed(e);
                    return false;
                }
            }
        }

        void TryOpen()
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = false };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Failed(e);
            }
        }

        void Failed(Exception e)
        {
            if (!failing)
                ToConsole(LogLevel.Warning, $"cannot write the log file {path} ({e.Message}); the log goes to the terminal");
            failing = true;
            retryAt = Environment.TickCount64 + FileRetrySeconds * 1000L;
        }

        public void Dispose()
        {
            lock (gate)
            {
                closed = true;
                Drop();
            }
        }

        // Closes the writer; a flush that fails here (a full disk) must not keep the file open or throw.
        void Drop()
        {
            var w = writer;
            writer = null;
            if (w is null) return;
            try { w.Dispose(); }
            catch (Exception)
            {
                try { w.BaseStream.Dispose(); } catch (Exception) { }
            }
        }
    }
}
