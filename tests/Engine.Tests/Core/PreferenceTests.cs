/*
 * Tests PreferenceStore against real files in a temporary folder that each test gets for itself
 * and deletes afterwards. A store reads its file when constructed, so a test checks what was saved
 * by opening a second store on the same path. The cases cover typed values, the pacing of
 * automatic saves, unreadable files and the leftovers of a broken-off write.
 */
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
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void ValuesSurviveASaveAndKeepTheirType()
    {
        var p = new PreferenceStore(file);
        p.SetInt("UpgradeLevel 0", 3);
        p.SetFloat("money", 12.5f);
        p.SetFloat("tiny", 0.1f);
        p.SetString("name", "Zed \"the\" ünïcode");
        p.Save();

        var q = new PreferenceStore(file);
        Assert.Equal(3, q.GetInt("UpgradeLevel 0"));
        Assert.Equal(12.5f, q.GetFloat("money"));
        Assert.Equal(0.1f, q.GetFloat("tiny"));
        Assert.Equal("Zed \"the\" ünïcode", q.GetString("name"));
        // money was stored as a float, so reading it as an int gives the default 0 and not 12.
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
        p.AutoSave(10f);
        Assert.Equal(1, p.writes);
        // These frames run from 10 s to 10 + 239/60, about 13.98 s, within five seconds of the
        // first write. The last value is 1 + 239 % 2 = 2, unlike the written 1, so the call at
        // 15.1 s has something to save.
        for (int frame = 0; frame < 240; frame++)
        {
            p.SetInt("a", 1 + frame % 2);
            p.AutoSave(10f + frame / 60f);
        }
        Assert.Equal(1, p.writes);
        p.AutoSave(15.1f);
        Assert.Equal(2, p.writes);
        // Nothing has changed since the last write, and elapsed time alone causes none.
        p.AutoSave(30f);
        Assert.Equal(2, p.writes);
    }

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
        // Attached before the store is built, because loading happens in its constructor. The
        // event is static and would outlive the test, hence the removal in finally.
        Log.lineWritten += OnLine;
        try
        {
            var p = new PreferenceStore(file);
            Assert.Equal(0, p.count);
        }
        finally { Log.lineWritten -= OnLine; }
        var aside = Directory.GetFiles(dir, "prefs.json.unreadable-*");
        Assert.Single(aside);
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
}
