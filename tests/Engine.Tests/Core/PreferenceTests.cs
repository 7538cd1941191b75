/*
 * Exercises PreferenceStore through real files: a test saves or writes prefs.json in its own
 * temporary folder, opens a store on it, and often opens a second store to see what reached the
 * disk. Files set aside are found beside it by name, ".unreadable-" when the whole file did not
 * load and ".refused-" when it held a value that could not be used. Warnings are gathered from the
 * static Log event. SaveHealth and AtomicFile.writeFault are static too, so the constructor resets
 * the one and the test that sets the other clears it.
 */
using System.Runtime.InteropServices;
using Deadstack.Engine.Storage;

namespace Deadstack.Engine.Tests.Core;

public sealed class PreferenceTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "deadstack-prefs-" + Guid.NewGuid().ToString("N"));
    string file => Path.Combine(dir, "prefs.json");

    public PreferenceTests()
    {
        Directory.CreateDirectory(dir);
        Log.toConsole = false;
        // The save problem is static and would otherwise carry over from a test in which saving
        // failed.
        SaveHealth.Reset();
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void ValuesSurviveASaveAndKeepTheirType()
    {
        var p = new PreferenceStore(file);
        p.SetInt("UpgradeLevel 0", 3);
        p.SetFloat("money", 12.5f);
        // 0.1 has no exact binary form, and the check below is for equality, so the text written
        // must parse back to the very same float.
        p.SetFloat("tiny", 0.1f);
        p.SetString("name", "Zed \"the\" ünïcode");
        p.Save();

        var q = new PreferenceStore(file);
        Assert.Equal(3, q.GetInt("UpgradeLevel 0"));
        Assert.Equal(12.5f, q.GetFloat("money"));
        Assert.Equal(0.1f, q.GetFloat("tiny"));
        Assert.Equal("Zed \"the\" ünïcode", q.GetString("name"));
        // "money" holds 12.5, which no int can hold, so GetInt gives its default of 0 instead of a
        // truncated 12.
        Assert.Equal(0, q.GetInt("money"));
        Assert.Equal(7, q.GetInt("missing", 7));
        q.DeleteKey("name");
        Assert.False(q.HasKey("name"));
    }

    [Fact]
    public void WritesOnlyWhenSomethingChangedAndAtMostEveryFiveSeconds()
    {
        var p = new PreferenceStore(file);
        p.SetInt("a", 1);
        // The first change is written at once, since no earlier write starts the five-second wait.
        p.AutoSave(10f);
        Assert.Equal(1, p.writes);
        // 240 frames at 60 a second run from 10 to about 13.98, less than five seconds after the
        // write at 10. The last frame (239) leaves the value at 2 against the saved 1, so a change
        // is still waiting when the loop ends.
        for (int frame = 0; frame < 240; frame++)
        {
            p.SetInt("a", 1 + frame % 2);
            p.AutoSave(10f + frame / 60f);
        }
        Assert.Equal(1, p.writes);
        p.AutoSave(15.1f);
        Assert.Equal(2, p.writes);
        // The wait is long over by 30, but nothing was set since the write at 15.1, so the count
        // stays at 2.
        p.AutoSave(30f);
        Assert.Equal(2, p.writes);
    }

    /// <summary>
    /// The cases are JSON cut short, a root that is an array, an entry that is a bare number
    /// instead of a type and value, and NUL characters that are no JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": { \"t\": \"i\", \"v\": 1 ")]
    [InlineData("[1,2,3]")]
    [InlineData("{ \"a\": 5 }")]
    [InlineData("\0\0\0\0")]
    public void UnreadableFileIsKeptAsideAndTheGameStartsEmpty(string content)
    {
        File.WriteAllText(file, content);
        var lines = new List<string>();
        void OnLine(LogLevel _, string l) => lines.Add(l);
        Log.lineWritten += OnLine;
        try
        {
            var p = new PreferenceStore(file);
            Assert.Equal(0, p.count);
        }
        finally { Log.lineWritten -= OnLine; }
        var aside = Directory.GetFiles(dir, "prefs.json.unreadable-*");
        Assert.Single(aside);
        // The copy must hold the content unchanged, so that nothing is lost when the store starts
        // empty.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(lines, l => l.Contains("could not be read") && l.Contains(Path.GetFileName(aside[0])));
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheOldFileWhole()
    {
        var p = new PreferenceStore(file);
        p.SetInt("level", 4);
        p.Save();
        // A crash mid-write leaves only a temporary file behind; the store still reads the last good one.
        File.WriteAllText(file + ".tmp-crashed", "{ \"level\": { \"t\": \"i\", ");
        var q = new PreferenceStore(file);
        Assert.Equal(4, q.GetInt("level"));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
    }

    /// <summary>
    /// Runs act with a listener on the log and returns the lines above Info in the order they came.
    /// The listener is removed even if act throws; the exception still reaches the test.
    /// </summary>
    List<string> Warnings(Action act)
    {
        var lines = new List<string>();
        void OnLine(LogLevel level, string l) { if (level != LogLevel.Info) lines.Add(l); }
        Log.lineWritten += OnLine;
        try { act(); }
        finally { Log.lineWritten -= OnLine; }
        return lines;
    }

    // A value the game cannot use reads as the default, says so once naming the key, and the file as it
    // was read is kept aside; a value that converts without loss is simply used.
    [Theory]
    [InlineData("""{"t":"i","v":2147483647}""", "Level", 1, true)]
    [InlineData("""{"t":"i","v":-3}""", "Level", 1, true)]
    [InlineData("""{"t":"f","v":7.0}""", "Level", 7, false)]
    [InlineData("""{"t":"f","v":7.5}""", "Level", 1, true)]
    [InlineData("""{"t":"f","v":3e9}""", "Level", 1, true)]
    [InlineData("""{"t":"s","v":"7"}""", "Level", 1, true)]
    [InlineData("""{"t":"i","v":true}""", "Level", 1, true)]
    [InlineData("""{"t":"i","v":5000}""", "Money", 5000f, false)]
    [InlineData("""{"t":"f","v":1e39}""", "Money", 0f, true)]
    [InlineData("""{"t":"f","v":-1e39}""", "Money", 0f, true)]
    [InlineData("""{"t":"f","v":-20}""", "Money", 0f, true)]
    [InlineData("""{"t":"i","v":16777217}""", "Money", 0f, true)]
    [InlineData("""{"t":"f","v":12.5}""", "Name", "x", true)]
    [InlineData("""{"t":"s","v":"\ud800"}""", "Name", "x", true)]
    public void AValueThatCannotServeReadsAsItsDefaultAndTheFileIsKeptAside(string entry, string key, object expected, bool refused)
    {
        // With two dollar signs only doubled braces are filled in, so the single ones stay as
        // JSON. "Level" with -3 gives { "Level": {"t":"i","v":-3}, "Head": ... }.
        var content = $$"""{ "{{key}}": {{entry}}, "Head": {"t":"i","v":12} }""";
        File.WriteAllText(file, content);
        PreferenceStore p = null!;
        object? got = null;
        var warnings = Warnings(() =>
        {
            p = new PreferenceStore(file);
            // Reading twice shows that the warning comes once per key, not once per read. The last
            // two arguments are the accepted range: -3 falls below Level's 1, 3e9 is beyond int,
            // and 1e39 is beyond float. 16777217 is 2^24 + 1, which a float cannot hold exactly,
            // so it is refused although it lies within Money's range, while 5000 converts without
            // loss.
            for (int twice = 0; twice < 2; twice++)
                got = key switch
                {
                    "Level" => p.GetInt(key, 1, 1, 10000),
                    "Money" => p.GetFloat(key, 0f, 0f, 1e12f),
                    _ => p.GetString(key, "x"),
                };
        });
        Assert.Equal(expected, got);
        // A refused entry must not take its neighbours with it.
        Assert.Equal(12, p.GetInt("Head"));
        var aside = Directory.GetFiles(dir, "prefs.json.refused-*");
        if (refused)
        {
            Assert.Single(warnings, w => w.Contains($"\"{key}\""));
            Assert.Single(aside);
            Assert.Equal(content, File.ReadAllText(aside[0]));
        }
        else
        {
            Assert.Empty(warnings);
            Assert.Empty(aside);
        }
        // Whatever was read, saving works and gives a file that loads.
        p.SetInt("Head", 13);
        p.Save();
        // Only the explicit Save counts as a write; loading, refusing and keeping a copy do not.
        Assert.Equal(1, p.writes);
        Assert.Equal(13, new PreferenceStore(file).GetInt("Head"));
    }

    [Fact]
    public void ANonFiniteNumberIsNeverStoredSoSavesKeepWorking()
    {
        var p = new PreferenceStore(file);
        p.SetFloat("Money", 250f);
        var warnings = Warnings(() =>
        {
            // Neither value replaces the 250 set before, and the two refusals on the same key
            // share one warning. Save must then succeed and write 250.
            p.SetFloat("Money", float.PositiveInfinity);
            p.SetFloat("Money", float.NaN);
            p.Save();
        });
        Assert.Single(warnings);
        Assert.Equal(250f, new PreferenceStore(file).GetFloat("Money"));
    }

    /// <summary>
    /// Creates a named pipe and returns 0 on success. It comes from the C library, so the "pipe"
    /// case needs a Unix-like system.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    // Not a file of ours: reading must neither fail the start nor wait for a writer that never comes.
    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("too big")]
    public async Task WhatCannotBeReadAsAFileIsKeptAside(string kind)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(file); break;
            case "pipe": Assert.Equal(0, mkfifo(file, 0b110_110_110)); break;
            default: File.WriteAllBytes(file, new byte[PreferenceStore.MaxFileBytes + 1]); break;
        }
        // Opening a pipe for reading can block until a writer appears. The constructor therefore
        // runs on another thread with a ten-second limit, which turns a hang into a failed test.
        var store = await Task.Run(() => new PreferenceStore(file)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, store.count);
        // GetFiles would miss the "folder" case, so entries of either kind are listed. The check
        // after it shows that the original was moved, not copied, which leaves its path free for
        // the next save.
        Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.unreadable-*"));
        Assert.False(Path.Exists(file));
    }

    [Fact]
    public void TemporaryFilesOfKilledRunsAreRemovedAtStart()
    {
        // One of a process that is gone, one of this process (it has not written yet), one of a running one.
        int gone = Enumerable.Range(0, 1000).Select(i => 4_100_000 - i).First(pid => !Directory.Exists($"/proc/{pid}"));
        // The process id in the name decides a file's fate, as the three have the same content.
        // Process 1 runs as long as a Linux system does, so its file must stay.
        string Temp(int pid) => $"{file}.tmp-{pid}-1";
        foreach (var pid in new[] { gone, Environment.ProcessId, 1 }) File.WriteAllText(Temp(pid), "{ \"half\": ");
        // Constructing the store is enough to clean up; nothing has to be read or saved.
        new PreferenceStore(file);
        Assert.False(File.Exists(Temp(gone)));
        Assert.False(File.Exists(Temp(Environment.ProcessId)));
        Assert.True(File.Exists(Temp(1)));
    }

    [Fact]
    public void AFailedSaveSaysSoOnceKeepsTheLastGoodFileAndSavesAgainWhenItCan()
    {
        var p = new PreferenceStore(file);
        p.SetFloat("Money", 100f);
        p.Save();
        var good = File.ReadAllBytes(file);

        // Makes writes through AtomicFile fail until the hook is cleared in the finally below. The
        // second argument becomes the exception's HResult, here the Linux error number that
        // belongs to this message.
        AtomicFile.writeFault = _ => new IOException("No space left on device", 28);
        List<string> failing;
        try
        {
            failing = Warnings(() =>
            {
                for (int i = 0; i < 3; i++)
                {
                    // A new value each time gives every Save something to write, so all three
                    // attempts fail, yet only one warning may result.
                    p.SetFloat("Money", 200f + i);
                    p.Save();
                }
            });
            Assert.Equal("Progress cannot be saved: the disk is full.", SaveHealth.problem);
            Assert.Equal(good, File.ReadAllBytes(file));
        }
        finally { AtomicFile.writeFault = null; }
        Assert.Single(failing);
        Assert.Contains("Progress cannot be saved", failing[0]);

        // No value is set before this Save. The failed ones must have left the store marked as
        // changed, or 202, the last value from the loop, would never reach the disk. The recovery
        // message is logged above Info, since Warnings picks it up.
        var back = Warnings(p.Save);
        Assert.Null(SaveHealth.problem);
        Assert.Equal(["progress is saved again"], back);
        Assert.Equal(202f, new PreferenceStore(file).GetFloat("Money"));
    }

    [Fact]
    public void ARefusedValueIsWrittenBackAsItsDefaultSoTheNextStartIsQuiet()
    {
        // Keys nobody writes again must not warn and leave a copy aside at every start.
        File.WriteAllText(file, """{ "Level": {"t":"i","v":-4}, "Unused": {"t":"f","v":1e39}, "Head": {"t":"i","v":3} }""");
        var first = Warnings(() =>
        {
            var p = new PreferenceStore(file);
            Assert.Equal(1, p.GetInt("Level", 1, 1, 100));
            p.Save();
        });
        // One warning is for "Level", read with a range that excludes -4. The other is for
        // "Unused", which no one reads: 1e39 does not fit a float and is refused all the same.
        Assert.Equal(2, first.Count(w => w.StartsWith("preferences:", StringComparison.Ordinal)));
        PreferenceStore again = null!;
        var second = Warnings(() => again = new PreferenceStore(file));
        Assert.Empty(second);
        // "Level" was saved as the default that GetInt returned, while "Unused", never asked for
        // and so without a default, is gone from the file.
        Assert.Equal((1, 3, false), (again.GetInt("Level", 1, 1, 100), again.GetInt("Head"), again.HasKey("Unused")));
        // Two refused values and two starts still leave a single copy.
        Assert.Single(Directory.GetFiles(dir, "prefs.json.refused-*"));
    }
}
