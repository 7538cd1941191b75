/*
 * Tests recording and replay from whole program runs down to single lines. Most tests call
 * Program.Main in this process to record a bot session, sometimes edit the recording's text, then
 * replay it and compare state dumps, exit codes and messages. The others drive the parts directly:
 * FrameLines writes and reads frames in memory, and a Recorder fed by hand saves a session that
 * Playback opens. Files go into a temporary folder that belongs to the one test.
 */
using System.Numerics;
using System.Text;
using Deadstack.Desktop.Replay;
using Deadstack.Engine.Testing;
using Deadstack.Engine;
using Deadstack.Engine.Input;

namespace Deadstack.Desktop.Tests;

/// <summary>Recorded sessions play back to the same game; recordings that cannot are refused or cut where they stop being valid.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each gets an empty folder and
    /// Dispose removes it afterwards.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("deadstack-replay-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string In(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Runs the program's entry point in this process and hands back its exit code with the
    /// captured error text.
    /// </summary>
    static (int code, string stderr) Run(params string[] args)
    {
        int code = 0;
        var stderr = ConsoleCapture.Error(() => code = Program.Main(args));
        return (code, stderr);
    }

    /// <summary>Twenty seconds of the bot's play (it walks, fights and taps by then), recorded, with the live run's dump.</summary>
    (string recording, string dump) Record(string seconds = "20")
    {
        // The length is part of each name, so one test can record sessions of different lengths
        // without them sharing files or saved progress.
        var recording = In($"session-{seconds}.jsonl");
        var dump = In($"live-{seconds}.json");
        var (code, stderr) = Run("--headless", "--autoplay", "--offline", "--seconds", seconds, "--seed", "7",
            "--data-dir", In($"data-live-{seconds}"), "--record", recording, "--dump-state", dump);
        Assert.True(code == 0, stderr);
        return (recording, dump);
    }

    [Fact]
    public void AReplayedSessionEndsInTheRecordedState()
    {
        var (recording, live) = Record();
        var text = File.ReadAllText(recording);
        // A session without taps or fingerprints could replay equal while proving little, so make
        // sure the recording holds both.
        Assert.Contains("\"press\":true", text);
        Assert.Contains("\"fp\":", text);

        var replayed = In("replayed.json");
        // Neither the seed nor the bot is named here, so the replay has to take what it needs from
        // the recording.
        var (code, stderr) = Run("--replay", recording, "--dump-state", replayed);
        Assert.True(code == 0, stderr);
        Assert.Equal(RepeatabilityTests.ComparableDump(live), RepeatabilityTests.ComparableDump(replayed));
    }

    [Fact]
    public void ACutOffRecordingPlaysTheFramesBeforeTheCut()
    {
        var (recording, _) = Record();
        // Keep the header and 600 frames, and half of the next frame's line, as a crash would leave it.
        var lines = File.ReadAllText(recording).Split('\n');
        var cut = In("cut.jsonl");
        File.WriteAllText(cut, string.Join('\n', lines[..601]) + "\n" + lines[601][..(lines[601].Length / 2)]);

        var replayed = In("cut.json");
        var (code, stderr) = Run("--replay", cut, "--dump-state", replayed);
        Assert.True(code == 0, stderr);
        Assert.Contains("cut short; played the 600 frames before it", stderr);
        // Ten seconds of the same seed played live are the same 600 frames.
        var (_, tenSeconds) = Record("10");
        Assert.Equal(RepeatabilityTests.ComparableDump(tenSeconds), RepeatabilityTests.ComparableDump(replayed));
    }

    [Theory]
    [InlineData("\"build\":\"", "\"build\":\"0.0.1+other-", "was recorded by build 0.0.1+other-")]
    [InlineData("\"content\":\"", "\"content\":\"00", "other content tables")]
    [InlineData("\"format\":1", "\"format\":7", "of format 7; this build plays format 1")]
    [InlineData("\"deadstack\":\"deadstack replay\"", "\"deadstack\":\"photos\"", "is not a deadstack replay")]
    [InlineData("\"seed\":7", "\"seed\":\"seven\"", "header field \"seed\"")]
    [InlineData("\"files\":{}", "\"files\":{\"../../outside.json\":\"AAAA\"}", "header field \"files.../../outside.json\"")]
    public void AHeaderThisBuildCannotPlayIsRefusedWithCode2(string find, string replace, string message)
    {
        var (recording, _) = Record("2");
        var lines = File.ReadAllLines(recording);
        // Replace does nothing when the text is absent, so this makes sure the header really gets
        // changed.
        Assert.Contains(find, lines[0]);
        lines[0] = lines[0].Replace(find, replace);
        var changed = In("changed.jsonl");
        File.WriteAllLines(changed, lines);

        var (code, stderr) = Run("--replay", changed, "--dump-state", In("never.json"));
        Assert.Equal(2, code);
        // The message must name the refused file as well as the reason.
        Assert.Contains(changed, stderr);
        Assert.Contains(message, stderr);
        // Refusal has to come before the game runs, so no dump may exist. The check after it looks
        // for a file that a name climbing out of its folder could have left beside this test's
        // folder.
        Assert.False(File.Exists(In("never.json")));
        Assert.False(File.Exists(Path.Combine(dir, "..", "outside.json")));
    }

    [Fact]
    public void AReplayThatLeavesTheRecordedGameStopsWithCode3()
    {
        var (recording, _) = Record("5");
        var lines = File.ReadAllLines(recording);
        // The header stays valid and the inputs stay the same, but another seed makes another
        // game. The mismatch shows while playing, so this ends with the drift code and not with
        // the refusal code 2.
        lines[0] = lines[0].Replace("\"seed\":7", "\"seed\":8");
        var other = In("other-seed.jsonl");
        File.WriteAllLines(other, lines);

        var (code, stderr) = Run("--replay", other);
        Assert.Equal(InputTape.DriftExitCode, code);
        Assert.Contains("went otherwise than recorded by frame 60", stderr);
    }

    [Fact]
    public void ASessionThatStartsFromSavedProgressReplaysFromIt()
    {
        // Forty seconds of play leave progress in the data folder; the recorded session goes on from it.
        var data = In("progress");
        Assert.Equal(0, Run("--headless", "--autoplay", "--offline", "--seconds", "40", "--seed", "7", "--data-dir", data).code);
        var recording = In("from-progress.jsonl");
        var live = In("from-progress.json");
        // The same data folder is passed again, so this recording starts from the progress left by
        // the run above.
        Assert.Equal(0, Run("--headless", "--autoplay", "--offline", "--seconds", "10", "--seed", "7", "--data-dir", data,
            "--record", recording, "--dump-state", live).code);
        // The starting save travels inside the recording's header, which lets it replay in an
        // empty folder. Playback is disposed at once so the file is not held open for the runs
        // below.
        using (var playback = Playback.Open(recording)) Assert.Contains("prefs.json", playback.header.files.Keys);

        // The player's own folder is never written over by a replay.
        var (code, stderr) = Run("--replay", recording, "--data-dir", data);
        Assert.Equal(2, code);
        Assert.Contains("already holds prefs.json", stderr);

        var replayed = In("from-progress-replayed.json");
        (code, stderr) = Run("--replay", recording, "--data-dir", In("fresh"), "--dump-state", replayed);
        Assert.True(code == 0, stderr);
        Assert.Equal(RepeatabilityTests.ComparableDump(live), RepeatabilityTests.ComparableDump(replayed));
    }

    [Fact]
    public void FramesComeBackBitForBit()
    {
        var input = new InputState();
        var frames = new List<(InputFrame frame, float dt)>();
        // Each call captures into a fresh InputFrame, since a shared one would be overwritten and
        // leave the list holding the last frame several times.
        void Take(float dt)
        {
            var f = new InputFrame();
            input.Capture(f);
            frames.Add((f, dt));
        }
        input.screenSize = new Vector2(1366, 768);
        Take(1f / 60f);
        input.PointerDown(new Vector2(100.25f, 200.125f));
        input.KeyDown(Key.W);
        input.KeyDown(Key.F12);
        input.SetAxis("Horizontal", 0.3333333f);
        // An uneven frame time, like 1/3 below, would show any digits lost on the way through
        // text.
        Take(0.06883365f);
        // A tap shorter than a frame: down and up in one frame, not held.
        input.KeyDown(Key.Space);
        input.KeyUp(Key.Space);
        input.PointerMove(new Vector2(101f, 199f));
        Take(1f / 3f);
        input.PointerUp(new Vector2(101f, 199f));
        input.SetAxis("Vertical", -1f);
        Take(0f);

        var writer = new FrameLines.Writer();
        var text = new MemoryStream();
        // Only the last frame has a zero time, so it alone carries a fingerprint; the others are
        // written without one.
        foreach (var (f, dt) in frames) text.Write(writer.Line(f, dt, dt == 0f ? 0xfeedfacecafebeefUL : null));
        text.Position = 0;
        var lines = new FrameLines.LineSource(text);
        var reader = new FrameLines.Reader();
        // One reader and one InputState go through the lines in order, so what one frame leaves
        // behind, such as a held key, carries into the next as it does in play.
        var back = new InputState();
        var copy = new InputFrame();
        foreach (var (f, dt) in frames)
        {
            Assert.Equal(FrameLines.LineSource.Result.Line, lines.Next(FrameLines.MaxLine, out var line));
            Assert.True(reader.Read(line), reader.problem);
            // Comparing bits is stricter than comparing values: 0 and -0 are equal as floats but
            // differ here.
            Assert.Equal(BitConverter.SingleToUInt32Bits(dt), BitConverter.SingleToUInt32Bits(reader.delta));
            back.Apply(reader.frame);
            back.Capture(copy);
            Assert.Equal((f.pointerPosition, f.pointerHeld, f.pointerPressed, f.pointerReleased, f.screenSize),
                (copy.pointerPosition, copy.pointerHeld, copy.pointerPressed, copy.pointerReleased, copy.screenSize));
            Assert.Equal(f.keysHeld, copy.keysHeld);
            Assert.Equal(f.keysDown, copy.keysDown);
            Assert.Equal(f.keysUp, copy.keysUp);
            Assert.Equal(f.axes, copy.axes);
        }
        Assert.Equal(0xfeedfacecafebeefUL, reader.fingerprint);
        // Four frames were written, so a fifth read must report the end and not another line.
        Assert.Equal(FrameLines.LineSource.Result.End, lines.Next(FrameLines.MaxLine, out _));
    }

    [Theory]
    [InlineData("{\"p\":[1,2]}", "no \"dt\"")]
    [InlineData("{\"dt\":-0.5}", "\"dt\" is out of range")]
    [InlineData("{\"dt\":0.016,\"keys\":[\"Pizza\"]}", "unknown key \"Pizza\"")]
    [InlineData("{\"dt\":0.016,\"axes\":{\"Horizontal\":4}}", "\"axes\" is out of range")]
    [InlineData("{\"dt\":0.016,\"run\":\"rm -rf\"}", "unknown field \"run\"")]
    [InlineData("{\"dt\":0.016,\"fp\":\"xyz\"}", "not a fingerprint")]
    [InlineData("not json", "")]
    public void ALineThatIsNotAFrameIsNotPlayed(string line, string problem)
    {
        var reader = new FrameLines.Reader();
        Assert.False(reader.Read(Encoding.UTF8.GetBytes(line)));
        Assert.Contains(problem, reader.problem);
    }

    [Fact]
    public void F9SavesTheSessionMarkedToWatchItsLastFiveMinutes()
    {
        using var runtime = new Runtime(new RuntimeOptions { dataFolder = null });
        // No file is written along the way, so SaveSession must produce the whole session from
        // what the recorder has kept.
        using var recorder = new Recorder(new ReplayHeader { seed = 3 }, path: null, keepForF9: true);
        // Six minutes of frames at 20 per second.
        for (int i = 0; i < 6 * 60 * 20; i++)
        {
            // The key goes down once and is not released, so it stays held for the rest of the
            // session.
            if (i == 100) runtime.input.KeyDown(Key.A);
            // Input is captured before the tick that uses it and AfterTick follows that tick, the
            // order in which a frame is completed.
            recorder.Capture(runtime.input, 0.05f);
            runtime.Tick(0.05f);
            recorder.AfterTick(runtime);
        }
        // This frame is captured but never ticked, as when F9 is pressed in the middle of a frame.
        // It must be left out: the count below is 7200, not 7201.
        recorder.Capture(runtime.input, 0.05f);
        var path = recorder.SaveSession(dir);
        Assert.NotNull(path);
        Assert.StartsWith(Path.Combine(dir, "replay-"), path);

        using var playback = Playback.Open(path!);
        Assert.Equal(3, playback.header.seed);
        // Five minutes before the end of six: one minute in, frame 1200.
        Assert.Equal(60 * 20, playback.header.watchFrom);
        int frames = 0;
        while (playback.MoveNext()) frames++;
        // A saved session must end cleanly; reaching the right count with a cut-off last line
        // would not be enough.
        Assert.Null(playback.cutShort);
        Assert.Equal(6 * 60 * 20, frames);
    }
}
