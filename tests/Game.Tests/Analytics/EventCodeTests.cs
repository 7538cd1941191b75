/*
 * Checks the event table from its file to the services: parsing, looking a code up by name,
 * sending an event, and filling the table from a text file of line pairs. Lookup and sending share
 * one small static table, while the import tests each fill a table of their own. Components get
 * their settings or table right after they are added, and a Step then lets them start before
 * anything is checked.
 */
using Deadstack.Engine;
using Deadstack.Game.Analytics;
using Deadstack.Game.Services;
using Deadstack.Game.Tests.Services;

namespace Deadstack.Game.Tests.Analytics;

public sealed class EventCodeTests : ServiceTestRuntime
{
    /// <summary>
    /// Fills only the Adjust list, which is where GetEventCode finds its codes in these tests.
    /// </summary>
    static LanternEvents Table(params CustomEvent[] events)
    {
        var t = new LanternEvents();
        t.AdjustEvents.AddRange(events);
        return t;
    }

    /// <summary>
    /// Shared by several tests and not to be changed by them. The repeated pack1 has different
    /// codes, so a lookup that took the last entry would be noticed.
    /// </summary>
    static readonly LanternEvents table = Table(
        new("pack1", "ios111", "and111"),
        new("pack2", "ios222", "and222"),
        new("pack1", "ios333", "and333"));

    /// <summary>
    /// Names are compared with case, so Pack1 finds nothing. An unknown name and null both give
    /// null and do not throw.
    /// </summary>
    [Theory]
    [InlineData("pack1", "and111")] // the Android code, and the first of two entries
    [InlineData("pack2", "and222")]
    [InlineData("Pack1", null)]
    [InlineData("missing", null)]
    [InlineData(null, null)]
    public void EventCodeIsTheFirstMatchingEntrysAndroidToken(string? name, string? code) =>
        Assert.Equal(code, table.GetEventCode(name));

    [Fact]
    public void ShippedTableHasThePurchaseEvents()
    {
        // A name absent from the shipped table yields null, which fails the pattern just as a
        // malformed code does.
        foreach (var name in new[] { "pack1", "pack2", "subscription", "purhcase_total" })
            Assert.Matches("^[a-z0-9]{6}$", LanternEvents.Shipped.GetEventCode(name));
    }

    /// <summary>
    /// Entries are counted from 0, so the number 3 after "open" is entry 1. The name is added to
    /// the message when the entry has one, and unknown fields are refused, not skipped.
    /// </summary>
    [Theory]
    [InlineData("""{ "adjustEvents": [ { "Name": "pack1", "eventCodeIOS": "abc123", "eventCodeAndroid": "ABC" } ] }""", "adjustEvents entry 0 (\"pack1\"): \"eventCodeAndroid\" must be 6 lowercase letters or digits")]
    [InlineData("""{ "facebookEvents": [ { "Name": "pack1", "eventCodeIOS": "abc12", "eventCodeAndroid": "abc123" } ] }""", "facebookEvents entry 0 (\"pack1\"): \"eventCodeIOS\" must be 6")]
    [InlineData("""{ "adjustEvents": [ { "eventCodeIOS": "abc123", "eventCodeAndroid": "abc123" } ] }""", "adjustEvents entry 0: \"Name\" must be a non-empty text")]
    [InlineData("""{ "adjustEvents": [ { "Name": "pack1", "eventCodeIOS": "abc123", "eventCodeAndroid": "abc123", "code": "x" } ] }""", "adjustEvents entry 0: \"code\" is not a field of this table")]
    [InlineData("""{ "firebaseEvents": [ "open", 3 ] }""", "firebaseEvents entry 1: this entry holds the wrong kind of value")]
    [InlineData("""{ "adjustEvent": [] }""", "\"adjustEvent\" is not a field of this table")]
    [InlineData("""[ 1 ]""", "expected an object")]
    [InlineData("""{ "adjustEvents": [ """, "is not valid JSON")]
    public void ABadTableIsRefusedNamingTheEntry(string json, string message)
    {
        // Throws accepts this exact type only, so even broken JSON text must surface as
        // InvalidDataException with the table's file name in it.
        var e = Assert.Throws<InvalidDataException>(() => LanternEvents.Parse(json, "t.json"));
        Assert.Contains("event table \"t.json\"", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Firebase gets the name alone. Adjust gets the name and then, if the table has one, the code:
    /// two events for pack1, one for Level_Up.
    /// </summary>
    [Theory]
    [InlineData("pack1", new[] { "pack1", "and111" })]
    [InlineData("Level_Up", new[] { "Level_Up" })]
    public void ControllerSendsTheNameToBothServicesAndTheCodeWhenThereIsOne(string name, string[] adjustTokens)
    {
        var sdk = new GameObject("SDK");
        sdk.AddComponent<Lantern>().settings = new LanternSettings { customEvents = table };
        var controller = new GameObject("UI").AddComponent<LanternController>();
        Step();
        controller.TrackEvent(name);
        var events = AnalyticsLog.Records.Where(r => r.type == "event").ToList();
        Assert.Equal([name], events.Where(r => r.service == "firebase").Select(r => r.name));
        Assert.Equal(adjustTokens, events.Where(r => r.service == "adjust").Select(r => r.name));
    }

    [Fact]
    public void ImporterReadsLinePairsAndIgnoresATrailingLine()
    {
        var file = Path.Combine(data, "events.txt");
        File.WriteAllLines(file, ["level_up", "lvl001", "boss_down", "bos002", "orphan"]);
        // Serializing the path adds the quotes and escapes backslashes, which would otherwise
        // break the JSON.
        Configure($$"""{ "eventsImport": { "eventTxtPath": {{System.Text.Json.JsonSerializer.Serialize(file)}} } }""");
        var events = new LanternEvents();
        var importer = new GameObject("Importer").AddComponent<EventsCollectManager>();
        importer.events = events;
        Step();
        Assert.Equal(2, events.AdjustEvents.Count);
        // The file has one code per name, and it fills both the iOS and the Android field.
        Assert.Equal(new CustomEvent("boss_down", "bos002", "bos002"), events.AdjustEvents[1]);
        Assert.Equal("lvl001", events.GetEventCode("level_up"));
        // The import only reads: the file must keep all five lines, the unpaired one included.
        Assert.Equal(["level_up", "lvl001", "boss_down", "bos002", "orphan"], File.ReadAllLines(file));
    }

    [Theory]
    [InlineData(null, "is not an absolute path")] // the default: a drive-letter path
    [InlineData("/nonexistent-folder/events.txt", "events import: ")]
    public void ImporterReadsNothingItCannotReadAndSaysWhy(string? path, string message)
    {
        // With null the settings stay untouched, so the default path is tried.
        if (path is not null) Configure($$"""{ "eventsImport": { "eventTxtPath": "{{path}}" } }""");
        var events = new LanternEvents();
        var importer = new GameObject("Importer").AddComponent<EventsCollectManager>();
        importer.events = events;
        Step();
        // A failed import must leave the table empty and report through the log, without throwing
        // out of the Step.
        Assert.Empty(events.AdjustEvents);
        Assert.True(Logged(message));
    }
}
