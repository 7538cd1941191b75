using System.Globalization;
using System.Text;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Storage;

namespace Deadstack.Desktop.Replay;

/// <summary>
/// Records a run: the header, then every frame's delta and input as the game read them. Streams to a file
/// (--record), flushed every frame so a crash leaves a file that plays up to it, and keeps the session in
/// memory for F9. A frame's line is written when the next frame starts, so the last one can carry the
/// end state's fingerprint.
/// </summary>
public sealed class Recorder : IDisposable
{
    /// <summary>What F9 puts in front of a watcher: the last five minutes (the whole session is in the file, or it would not play).</summary>
    public const float WatchSeconds = 300f;
    /// <summary>Past this much, the session is no longer kept for F9 (hours of play).</summary>
    const int MaxKept = 64 * 1024 * 1024;
    const int ChunkSize = 1024 * 1024;

    readonly ReplayHeader header;
    readonly FrameLines.Writer writer = new();
    readonly InputFrame frame = new();
    readonly FileStream? file;
    readonly List<byte[]> kept = new();
    int keptInLast = ChunkSize;
    long keptBytes;
    bool keeping;
    // frameAtSecond[s]: the first frame that starts at or after s seconds of the run.
    readonly List<int> frameAtSecond = new();
    double clock;

    float delta;
    bool pending;
    ulong? pendingFingerprint;
    int frames;
    bool disposed;

    public int frameCount => frames;

    /// <param name="path">The --record file, or null to keep the session in memory only.</param>
    /// <param name="keepForF9">Keep the whole session in memory so F9 can save it (the window).</param>
    public Recorder(ReplayHeader header, string? path, bool keepForF9)
    {
        this.header = header;
        keeping = keepForF9;
        if (path is null) return;
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 64 * 1024);
        file.Write(HeaderLine(header));
        file.Flush();
    }

    static byte[] HeaderLine(ReplayHeader h) => Encoding.UTF8.GetBytes(h.ToJson().ToJsonString() + "\n");

    /// <summary>This frame's input, as the game is about to read it (after the devices or the bot wrote it).</summary>
    public void Capture(InputState input, float frameDelta)
    {
        WritePending();
        input.Capture(frame);
        delta = frameDelta;
        while (frameAtSecond.Count <= clock) frameAtSecond.Add(frames);
        clock += frameDelta;
    }

    /// <summary>After the frame ran: every so often the state's fingerprint goes with it, for the replay to check.</summary>
    public void AfterTick(Runtime runtime)
    {
        frames++;
        pending = true;
        pendingFingerprint = frames % FrameLines.CheckEvery == 0 ? StateFingerprint.Of(runtime) : null;
    }

    void WritePending()
    {
        if (!pending) return;
        pending = false;
        var line = writer.Line(frame, delta, pendingFingerprint);
        if (file is not null)
        {
            file.Write(line);
            file.Flush();
        }
        if (keeping) Keep(line);
    }

    void Keep(ReadOnlySpan<byte> line)
    {
        if (keptBytes + line.Length > MaxKept)
        {
            keeping = false;
            kept.Clear();
            Log.Warning("the session is too long to keep for F9 any more");
            return;
        }
        keptBytes += line.Length;
        while (line.Length > 0)
        {
            if (keptInLast == ChunkSize) { kept.Add(new byte[ChunkSize]); keptInLast = 0; }
            int n = Math.Min(line.Length, ChunkSize - keptInLast);
            line[..n].CopyTo(kept[^1].AsSpan(keptInLast));
            keptInLast += n;
            line = line[n..];
        }
    }

    /// <summary>
    /// F9: writes the session so far as a replay file in <paramref name="folder"/>, marked to be watched from
    /// five minutes before now; returns its path, or null when the session was too long to keep.
    /// </summary>
    public string? SaveSession(string folder)
    {
        if (!keeping) return null;
        var h = header.Copy();
        double from = Math.Max(0.0, clock - WatchSeconds);
        h.watchFrom = frameAtSecond.Count == 0 ? 0 : frameAtSecond[Math.Min((int)Math.Floor(from), frameAtSecond.Count - 1)];
        var head = HeaderLine(h);
        var bytes = new byte[head.Length + keptBytes];
        head.CopyTo(bytes, 0);
        long at = head.Length;
        for (int i = 0; i < kept.Count; i++)
        {
            int n = i == kept.Count - 1 ? keptInLast : ChunkSize;
            Array.Copy(kept[i], 0, bytes, at, n);
            at += n;
        }
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"replay-{stamp}.jsonl");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"replay-{stamp}-{i}.jsonl");
        AtomicFile.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Writes the last frame with the end state's fingerprint and closes the file.</summary>
    public void Finish(Runtime runtime)
    {
        if (pending) pendingFingerprint = StateFingerprint.Of(runtime);
        Dispose();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        WritePending();
        file?.Dispose();
    }
}
