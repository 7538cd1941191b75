namespace Deadstack.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log: standard output and, once a data folder is known, a log file in it.</summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;

    /// <summary>Lines also go here (tests and the service console read them).</summary>
    public static event Action<LogLevel, string>? lineWritten;

    /// <summary>Set false to keep standard output quiet (tests).</summary>
    public static bool toConsole = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (toConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(message);
                else Console.Error.WriteLine(level == LogLevel.Warning ? "warning: " + message : "error: " + message);
            }
            if (file is not null)
            {
                file.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
                file.Flush();
            }
        }
        lineWritten?.Invoke(level, message);
    }

    /// <summary>Starts appending to a log file (replacing any previous one).</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            if (filePath == path && file is not null) return;
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = false };
            filePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            filePath = null;
        }
    }
}
