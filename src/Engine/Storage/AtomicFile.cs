using System.Globalization;
using System.Runtime.InteropServices;

namespace Deadstack.Engine.Storage;

/// <summary>
/// Whole-file access for the data folder. Writes never leave a torn file: write a temporary file, flush
/// it to disk, rename it over. Reads take regular files of a bounded size only. A file that cannot be
/// used is kept aside under a new name, never overwritten.
/// </summary>
public static class AtomicFile
{
    /// <summary>Tests make writes fail here as a full or read-only disk would (null: real writes); only the setting test's own writes.</summary>
    internal static Func<string, Exception?>? writeFault
    {
        get => fault.Value;
        set => fault.Value = value;
    }

    static readonly AsyncLocal<Func<string, Exception?>?> fault = new();

    const string TempMark = ".tmp-";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (writeFault?.Invoke(full) is { } fault) throw fault;
        var temp = full + TempMark + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The whole file, refusing what cannot be a file of ours without reading it: anything but a regular
    /// file (a pipe would block, a device never end) and anything over <paramref name="maxBytes"/>.
    /// A missing file throws <see cref="FileNotFoundException"/>; a refused one <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        if (!IsRegularFile(path, out bool exists))
        {
            if (!exists) throw new FileNotFoundException($"{path} does not exist", path);
            throw new InvalidDataException($"{path} is not a regular file");
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (fs.Length > maxBytes) throw new InvalidDataException($"{path} is larger than {maxBytes} bytes");
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The file as UTF-8 text (a byte order mark skipped), read as <see cref="ReadAllBytes"/> does.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var bom = System.Text.Encoding.UTF8.Preamble;
        return System.Text.Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(bom) ? bytes.AsSpan(bom.Length) : bytes);
    }

    /// <summary>The name an unusable file is kept under: "&lt;path&gt;.&lt;reason&gt;-&lt;UTC time&gt;", numbered when taken.</summary>
    static string AsideName(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.{reason}-{stamp}";
        for (int i = 1; Path.Exists(aside); i++) aside = $"{path}.{reason}-{stamp}-{i}";
        return aside;
    }

    /// <summary>
    /// Moves an unusable file aside so nothing is lost and logs what happened; returns the new path, or
    /// null when it could not be moved (then the reason is logged too).
    /// </summary>
    public static string? KeepAside(string path, string reason, string why)
    {
        try
        {
            var aside = AsideName(path, reason);
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            Log.Warning($"{path}: {why}; kept as {aside}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: {why}; it could not be kept aside ({e.Message})");
            return null;
        }
    }

    /// <summary>Writes the bytes a file held when it was read aside, for a file that stays in use; returns the new path or null.</summary>
    public static string? KeepCopyAside(string path, byte[] original, string reason)
    {
        try
        {
            var aside = AsideName(path, reason);
            WriteAllBytes(aside, original);
            Log.Warning($"{path}: the file as it was read is kept as {aside}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: the file as it was read could not be kept aside ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Deletes temporary files a killed run left beside <paramref name="path"/>: those named for a process
    /// that no longer runs, or for this one (which has not written yet when it opens its files).
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var prefix = Path.GetFileName(full) + TempMark;
        IEnumerable<string> found;
        try { found = Directory.EnumerateFiles(folder, prefix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        try
        {
            foreach (var temp in found)
            {
                var rest = Path.GetFileName(temp).AsSpan(prefix.Length);
                int dash = rest.IndexOf('-');
                if (dash <= 0 || !int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid != Environment.ProcessId && ProcessRuns(pid)) continue;
                try
                {
                    File.Delete(temp);
                    Log.Info($"removed {temp}, left by an interrupted save");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool ProcessRuns(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    // The file type, where the platform tells it without opening the file (opening a pipe blocks).
    static bool IsRegularFile(string path, out bool exists)
    {
        if (OperatingSystem.IsLinux())
        {
            var buffer = new byte[StatxSize];
            int result;
            try { result = Statx(AtCurrentDirectory, path, 0, StatxType, buffer); }
            catch (EntryPointNotFoundException) { return Fallback(path, out exists); }
            if (result != 0)
            {
                exists = Marshal.GetLastPInvokeError() != NoEntry && (File.Exists(path) || Directory.Exists(path));
                return false;
            }
            exists = true;
            int mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
            return (mode & FileTypeMask) == RegularFileType;
        }
        return Fallback(path, out exists);
    }

    static bool Fallback(string path, out bool exists)
    {
        exists = File.Exists(path) || Directory.Exists(path);
        return File.Exists(path);
    }

    const int AtCurrentDirectory = -100, StatxType = 1, StatxSize = 256, StatxModeOffset = 28, NoEntry = 2;
    const int FileTypeMask = 0xF000, RegularFileType = 0x8000;

    // statx's record has one layout on every Linux architecture, unlike stat's.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
