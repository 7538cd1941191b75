using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Game;

namespace Deadstack.Desktop.Replay;

/// <summary>
/// The way each frame's input takes, the same in the window and headless: what the devices and the bot wrote
/// is recorded, or a recording's input takes its place; the session so far can be saved (F9 in the window).
/// </summary>
public sealed class InputTape : IDisposable
{
    /// <summary>Devices and bot, nothing recorded (tests that drive a window frame by frame).</summary>
    public static readonly InputTape Live = new(null, null, null, false);

    public readonly Playback? playback;
    public readonly Recorder? recorder;
    readonly string? dataFolder;
    readonly bool ownsDataFolder;

    InputTape(Playback? playback, Recorder? recorder, string? dataFolder, bool ownsDataFolder)
    {
        this.playback = playback;
        this.recorder = recorder;
        this.dataFolder = dataFolder;
        this.ownsDataFolder = ownsDataFolder;
    }

    /// <summary>
    /// The tape a run asks for, and the game options to start it with: a replay's come from its recording
    /// (in a fresh data folder holding the recording's start files). Throws <see cref="ReplayRefused"/>.
    /// </summary>
    public static InputTape For(CommandLine options, bool window, out GameOptions gameOptions)
    {
        if (options.replay is not null)
        {
            var playback = Playback.Open(options.replay);
            bool temporary = options.dataDir is null;
            var folder = temporary ? Directory.CreateTempSubdirectory("deadstack-replay-").FullName : Path.GetFullPath(options.dataDir!);
            try { gameOptions = playback.header.Prepare(folder); }
            catch
            {
                playback.Dispose();
                if (temporary) Directory.Delete(folder, recursive: true);
                throw;
            }
            return new InputTape(playback, null, folder, temporary);
        }
        gameOptions = options.ToGameOptions();
        // The window always keeps the session for F9; a run records to a file when asked.
        if (options.record is null && !window) return new InputTape(null, null, gameOptions.dataFolder, false);
        var recorder = new Recorder(ReplayHeader.ForRun(gameOptions), options.record, keepForF9: window);
        return new InputTape(null, recorder, gameOptions.dataFolder, false);
    }

    /// <summary>False once the recording has no more frames; otherwise <paramref name="delta"/> is the recorded one when replaying.</summary>
    public bool NextFrame(ref float delta)
    {
        if (playback is null) return true;
        if (!playback.MoveNext()) return false;
        delta = playback.delta;
        return true;
    }

    /// <summary>
    /// Just before the frame runs, after the devices and the bot wrote the input: records what the game is
    /// about to read, or puts the recording's input there instead (the bot, which thinks as it did, included).
    /// </summary>
    public void BeforeTick(InputState input, float delta)
    {
        playback?.Apply(input);
        recorder?.Capture(input, delta);
    }

    /// <summary>F9: the session so far as a replay file in the data folder. Returns what to tell the player.</summary>
    public string SaveSession()
    {
        if (recorder is null || dataFolder is null) return "Nothing is being recorded";
        try
        {
            var path = recorder.SaveSession(dataFolder);
            if (path is null)
            {
                Log.Warning("F9: this session is too long to save as a replay");
                return "This session is too long to save as a replay";
            }
            Log.Info($"replay saved: {path}");
            return $"Replay saved: {Path.GetFileName(path)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"F9: could not save the replay: {e.Message}");
            return "Could not save the replay";
        }
    }

    /// <summary>After the frame ran; false when a replay left the recorded game and must stop.</summary>
    public bool AfterTick(Runtime runtime)
    {
        recorder?.AfterTick(runtime);
        return playback?.Verify(runtime) ?? true;
    }

    /// <summary>The run is over: the recording gets its end state; a replay says how it ended. Returns the exit code.</summary>
    public int Finish(Runtime runtime)
    {
        recorder?.Finish(runtime);
        if (playback?.drift is { } drift)
        {
            Console.Error.WriteLine($"deadstack: {drift}");
            return DriftExitCode;
        }
        if (playback?.cutShort is { } cut) Console.Error.WriteLine($"deadstack: {cut}");
        return 0;
    }

    /// <summary>The exit code of a replay that stopped because the game went otherwise than recorded.</summary>
    public const int DriftExitCode = 3;

    public void Dispose()
    {
        if (this == Live) return;
        recorder?.Dispose();
        playback?.Dispose();
        if (ownsDataFolder && dataFolder is not null)
        {
            try { Directory.Delete(dataFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
