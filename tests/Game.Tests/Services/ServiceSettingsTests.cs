/*
 * Loads services.json from a temporary folder and checks the three ways a file can fall short.
 * Content that cannot be used throws, an empty or out-of-range value is replaced by its default
 * with a warning, and a missing file is written. The constructor attaches Collect to the log
 * before the test body runs and Dispose detaches it, so warnings holds what was logged in between.
 */
using Deadstack.Engine;
using Deadstack.Game.Services;

namespace Deadstack.Game.Tests.Services;

/// <summary>services.json is read whole at start: it loads, or stops start-up naming the file and field.</summary>
public sealed class ServiceSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case has its own folder and
    /// warning list.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("services-json-").FullName;
    readonly List<string> warnings = new();
    string file => Path.Combine(dir, ServiceSettings.FileName);

    public ServiceSettingsTests()
    {
        Log.toConsole = false;
        Log.lineWritten += Collect;
    }

    void Collect(LogLevel level, string line)
    {
        if (level == LogLevel.Warning) warnings.Add(line);
    }

    public void Dispose()
    {
        // The log's event is static and would otherwise keep this instance alive and go on filling
        // its list during later tests.
        Log.lineWritten -= Collect;
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Fields are named by their full path, with list positions in square brackets. The last three
    /// cases have no field that could be named, so the problem itself is expected in the message.
    /// </summary>
    [Theory]
    [InlineData("""{ "remoteConfig": { "answerDelaySeconds": 1 }, "remoteConfig": {} }""", "\"remoteConfig\" is given twice")]
    [InlineData("""{ "ads": { "banner": { "fillRate": 1, "fillRate": 0.5 } } }""", "\"ads.banner.fillRate\" is given twice")]
    [InlineData("""{ "gameAnalytics": 5 }""", "\"gameAnalytics\"")]
    [InlineData("""{ "gameAnalytics": { "gameKey": 5 } }""", "\"gameAnalytics.gameKey\"")]
    [InlineData("""{ "ads": { "banner": { "sources": [ { "ecpm": "high" } ] } } }""", "\"ads.banner.sources[0].ecpm\"")]
    [InlineData("""{ "remoteConfig": { "fetchOutcome": "Sometimes" } }""", "\"remoteConfig.fetchOutcome\"")]
    [InlineData("""{ "remoteConfig": { "answerDelaySeconds": "\ud800" } }""", "\"remoteConfig.answerDelaySeconds\"")]
    [InlineData("""{ "\udc00": {} }""", "not valid text")]
    [InlineData("""[ {} ]""", "the top level is not an object")]
    [InlineData("""{ "ads": """, "not valid JSON")]
    public void AFileThatCannotBeUsedIsRefusedNamingTheFileAndField(string json, string field)
    {
        File.WriteAllText(file, json);
        var e = Assert.Throws<ServiceSettingsException>(() => ServiceSettings.Load(dir));
        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void AnEmptyValueOrANumberBeyondItsTypeTakesTheDefaultWithAWarning()
    {
        // Covers null for a section, a text, a nested section and a list element, and 1e39, which
        // is beyond the largest float of about 3.4e38.
        File.WriteAllText(file, """
            { "gameAnalytics": null,
              "ads": { "display": null, "interstitial": null, "banner": { "sources": [ null, { "name": "Kept", "ecpm": 2 } ] } },
              "remoteConfig": { "answerDelaySeconds": 1e39, "throttleSeconds": 5 } }
            """);
        var s = ServiceSettings.Load(dir);
        var ads = s.Get<AdNetworkSettingsSection>();
        Assert.Equal("auto", ads.display);
        Assert.Equal(2f, ads.interstitial.loadSeconds);
        // The null element is dropped from the list, while its warning still names position 0 in
        // the file.
        Assert.Equal(["Kept"], ads.banner.sources.Select(x => x.name));
        Assert.Equal(0f, s.Get<RemoteConfigSettings>().answerDelaySeconds);
        // Stands beside the number that was too large: one bad field does not cost the section its
        // other values.
        Assert.Equal(5, s.Get<RemoteConfigSettings>().throttleSeconds);
        Assert.Equal("", s.Get<GameAnalyticsSettings>().gameKey);
        // One warning for each field, no more. The quotes around the full path keep a section's
        // name from matching the warnings of fields inside it.
        foreach (var field in new[] { "\"gameAnalytics\"", "\"ads.display\"", "\"ads.interstitial\"", "\"ads.banner.sources[0]\"", "\"remoteConfig.answerDelaySeconds\"" })
            Assert.Single(warnings, w => w.Contains(field, StringComparison.Ordinal) && w.StartsWith(file, StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingFileIsWrittenWithTheDefaultsAndReadsBackTheSame()
    {
        var first = ServiceSettings.Load(dir);
        Assert.True(File.Exists(file));
        var again = ServiceSettings.Load(dir);
        Assert.Equal(first.Get<AdNetworkSettingsSection>().banner.fillRate, again.Get<AdNetworkSettingsSection>().banner.fillRate);
        // Covers both loads: neither the missing file nor the defaults written for it may cause a
        // warning.
        Assert.Empty(warnings);
    }
}
