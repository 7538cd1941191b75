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

    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;
    // Set from a failed write until a write succeeds again; the file is reopened no sooner than retryAt.
    static string? failingPath;
    static long retryAt;

    /// <summary>Lines also go here (tests and the service console read them).</summary>
    public static event Action<LogLevel, string>? lineWritten;

    /// <summary>Set false to keep the terminal quiet (tests).</summary>
    public static bool toConsole = true;

    /// <summary>True while lines go to a log file.</summary>
    public static bool writingToFile
    {
        get { lock (gate) return file is not null; }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (file is null && failingPath is not null && Environment.TickCount64 >= retryAt)
                TryOpen(failingPath);
            bool inFile = file is not null && TryWriteFile(level, message);
            if (level != LogLevel.Info || !inFile) ToConsole(level, message);
        }
        try { lineWritten?.Invoke(level, message); }
        catch (Exception) { /* a listener's fault must not reach the code that logged */ }
    }

    static bool TryWriteFile(LogLevel level, string message)
    {
        try
        {
            file!.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
            file.Flush();
            if (failingPath is not null)
            {
                failingPath = null;
                ToConsole(LogLevel.Warning, $"the log goes to {filePath} again");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var path = filePath!;
            Drop();
            Failed(path, e);
            return false;
        }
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
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            if (filePath == path && file is not null) return;
            Drop();
            failingPath = null;
            TryOpen(path);
        }
    }

    static void TryOpen(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = false };
            filePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Failed(path, e);
        }
    }

    static void Failed(string path, Exception e)
    {
        if (failingPath is null)
            ToConsole(LogLevel.Warning, $"cannot write the log file {path} ({e.Message}); the log goes to the terminal");
        failingPath = path;
        retryAt = Environment.TickCount64 + FileRetrySeconds * 1000L;
    }

    // Closes the writer; a flush that fails here (a full disk) must not keep the file open or throw.
    static void Drop()
    {
        var w = file;
        file = null;
        filePath = null;
        if (w is null) return;
        try { w.Dispose(); }
        catch (Exception)
        {
            try { w.BaseStream.Dispose(); } catch (Exception) { }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            Drop();
            failingPath = null;
        }
    }
}
