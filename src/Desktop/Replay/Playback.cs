using System.Globalization;
using Deadstack.Engine;
using Deadstack.Engine.Input;

namespace Deadstack.Desktop.Replay;

/// <summary>
/// Plays a recording back frame by frame: each frame's delta and input, read as they are needed. A line cut
/// short or unreadable ends the recording there (what came before plays); a fingerprint that differs from
/// the recorded one stops the replay, since from there on it would show another game.
/// </summary>
public sealed class Playback : IDisposable
{
    const int MaxHeader = 64 * 1024 * 1024;

    public readonly ReplayHeader header;
    readonly string file;
    readonly FileStream stream;
    readonly FrameLines.LineSource lines;
    readonly FrameLines.Reader reader = new();

    /// <summary>Frames played so far.</summary>
    public int frame { get; private set; }
    /// <summary>Why the recording ended before its last line, or null.</summary>
    public string? cutShort { get; private set; }
    /// <summary>Where the replay left the recorded game, or null.</summary>
    public string? drift { get; private set; }
    public float delta => reader.delta;

    Playback(string file, FileStream stream, FrameLines.LineSource lines, ReplayHeader header)
    {
        this.file = file;
        this.stream = stream;
        this.lines = lines;
        this.header = header;
    }

    /// <summary>Opens a recording and checks its header; throws <see cref="ReplayRefused"/> naming the file and field.</summary>
    public static Playback Open(string path)
    {
        FileStream stream;
        try { stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new ReplayRefused($"cannot read the replay {path}: {e.Message}"); }
        try
        {
            var lines = new FrameLines.LineSource(stream);
            var result = lines.Next(MaxHeader, out var text);
            if (result != FrameLines.LineSource.Result.Line) throw new ReplayRefused($"{path} is not a deadstack replay (it has no header line)");
            var header = ReplayHeader.Parse(FrameLines.Text(text), path);
            return new Playback(path, stream, lines, header);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Reads the next frame; false where the recording ends.</summary>
    public bool MoveNext()
    {
        if (cutShort is not null || drift is not null) return false;
        switch (lines.Next(FrameLines.MaxLine, out var text))
        {
            case FrameLines.LineSource.Result.End:
                return false;
            case FrameLines.LineSource.Result.CutOff:
                cutShort = $"{file} ends in a frame cut short; played the {frame} frames before it";
                return false;
            case FrameLines.LineSource.Result.TooLong:
                cutShort = $"{file}: line {lines.lineNumber + 1} is too long for a frame; played the {frame} frames before it";
                return false;
        }
        if (reader.Read(text)) return true;
        cutShort = $"{file}: line {lines.lineNumber} is not a frame ({reader.problem}); played the {frame} frames before it";
        return false;
    }

    /// <summary>Puts this frame's recorded input into the game's input.</summary>
    public void Apply(InputState input) => input.Apply(reader.frame);

    /// <summary>Only what the window's devices write whoever holds the pointer: the keys and the screen size.</summary>
    public void ApplyDevices(InputState input) => input.ApplyKeysAndScreen(reader.frame);

    /// <summary>After the frame ran: false when the state left the recorded one (see <see cref="drift"/>).</summary>
    public bool Verify(Runtime runtime)
    {
        frame++;
        if (reader.fingerprint is not { } expected) return true;
        ulong actual = StateFingerprint.Of(runtime);
        if (actual == expected) return true;
        drift = string.Create(CultureInfo.InvariantCulture,
            $"{file}: the game went otherwise than recorded by frame {frame} ({Time.unscaledTime:0.00} s); the replay stops there");
        return false;
    }

    public void Dispose() => stream.Dispose();
}
