/*
 * Plays the game on a temporary data folder, spoils either prefs.json or the act of writing it,
 * and checks what the player keeps. SavedGameWith runs one world, edits its file once that world
 * is disposed, and leaves a second world to load the result. Warnings arrive through the static
 * Log.lineWritten hook, attached in the constructor and detached in Dispose. SaveHealth and
 * AtomicFile.writeFault are static too, so one is reset before a test and the other cleared after
 * it.
 */
using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Engine.Storage;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Players;

/// <summary>Whatever prefs.json holds and whatever the disk does, the game starts, plays and keeps what it can.</summary>
public sealed class ProgressFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("deadstack-progress-file-").FullName;
    readonly List<string> warnings = new();
    string prefs => Path.Combine(folder, "prefs.json");
    float savedSpeed;

    public ProgressFileTests()
    {
        Log.lineWritten += Collect;
        SaveHealth.Reset();
    }

    void Collect(LogLevel level, string line)
    {
        // Info lines are left out, so the tests can demand an empty list or exactly one match.
        if (level != LogLevel.Info) lock (warnings) warnings.Add(line);
    }

    public void Dispose()
    {
        // The fault is static: left set by a failed assertion, it would break saving in the tests
        // that follow.
        AtomicFile.writeFault = null;
        Log.lineWritten -= Collect;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    // A saved game with one value replaced by hand or by damage.
    string SavedGameWith(string key, string entry)
    {
        using (var first = new GameWorld(dataFolder: folder))
        {
            first.player.myItems.money = 75f;
            first.player.Save();
            savedSpeed = first.movement.speed;
        }
        var root = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        root[key] = JsonNode.Parse(entry);
        File.WriteAllText(prefs, root.ToJsonString());
        warnings.Clear();
        return File.ReadAllText(prefs);
    }

    /// <summary>
    /// 1e39 is beyond the largest float (about 3.4e38), and "lots" is text where a number belongs.
    /// 2147483647 and -7 do fit an int, yet as levels they are refused and 1 is expected.
    /// </summary>
    [Theory]
    [InlineData("Level", """{"t":"i","v":2147483647}""")]
    [InlineData("Money", """{"t":"f","v":1e39}""")]
    [InlineData("PlayerSpeed", """{"t":"f","v":-1e39}""")]
    [InlineData("intersDelay", """{"t":"f","v":1e39}""")]
    [InlineData("Head", """{"t":"s","v":"lots"}""")]
    [InlineData("UpgradeLevel 3", """{"t":"i","v":-7}""")]
    public void AValueOutOfRangeStartsWithItsDefaultSaysSoOnceAndTheFileIsKeptAside(string key, string entry)
    {
        var original = SavedGameWith(key, entry);
        using (var world = new GameWorld(dataFolder: folder))
        {
            Assert.Equal(1, world.levels.levelCount);
            // 75 was saved before the edit, so only the Money row falls back to 0; one bad entry
            // must not cost the player the others.
            Assert.Equal(key == "Money" ? 0f : 75f, world.player.myItems.money);
            Assert.Equal(0, world.player.myItems.head);
            Assert.Equal(savedSpeed, world.movement.speed);
            Assert.InRange(world.levels.intersDelay, 0f, world.levels.maxintersDelay);
            Assert.Equal(1, Deadstack.Game.Progression.UpgradeManager.Instance!.UpgradeLists[3].level);
            // The autosave and the save at quit must go through.
            world.Wait(6f);
        }
        // Counted after the world is disposed, so a repeated warning from the autosave or the quit
        // save would fail here.
        Assert.Single(warnings, w => w.Contains($"\"{key}\""));
        Assert.Equal(original, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "prefs.json.refused-*"))));
        Assert.Null(SaveHealth.problem);
    }

    [Fact]
    public void MoneyStoredAsAWholeNumberIsConvertedNotZeroed()
    {
        SavedGameWith("Money", """{"t":"i","v":5000}""");
        using var world = new GameWorld(dataFolder: folder);
        Assert.Equal(5000f, world.player.myItems.money);
        Assert.Empty(warnings);
    }

    [Fact]
    public void OnAFullDiskPlayGoesOnTheLastGoodSaveStaysAndSavingResumesWhenThereIsRoom()
    {
        using var world = new GameWorld(dataFolder: folder);
        world.player.myItems.money = 40f;
        world.player.Save();
        Preferences.Save();
        var good = File.ReadAllBytes(prefs);

        AtomicFile.writeFault = _ => new IOException("No space left on device", 28);
        world.player.myItems.money = 90f;
        world.player.Save();
        // Twice the 6 s that lets an autosave through, so saving fails repeatedly while the
        // warning must appear only once.
        world.Wait(12f);
        Assert.Equal("Progress cannot be saved: the disk is full.", SaveHealth.problem);
        Assert.Single(warnings, w => w.Contains("Progress cannot be saved", StringComparison.Ordinal));
        Assert.Equal(good, File.ReadAllBytes(prefs));

        AtomicFile.writeFault = null;
        world.Wait(6f);
        Assert.Null(SaveHealth.problem);
        Assert.Single(warnings, w => w == "progress is saved again");
        // A new store reads the file itself, so 90 has reached the disk and is not just held in
        // memory.
        Assert.Equal(90f, new PreferenceStore(prefs).GetFloat("Money"));
    }
}
