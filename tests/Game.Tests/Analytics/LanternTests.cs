/*
 * Exercises a Lantern component inside a simulated runtime and checks what it hands to the
 * attribution and analytics services. Tests build the component through NewLantern, call its
 * methods, and then read AnalyticsLog.Records, the printed lines or the static service state. The
 * log keeps records in sending order, so tests pick them by position. Delays are reached by
 * stepping frames and game time, so a test must step far enough before it reads an answer that
 * arrives later.
 */
using Deadstack.Engine;
using Deadstack.Game.Analytics;
using Deadstack.Game.Services;
using Deadstack.Game.Tests.Services;

namespace Deadstack.Game.Tests.Analytics;

public sealed class LanternTests : ServiceTestRuntime
{
    /// <summary>
    /// The settings go on a template first, so the instantiated copy already has them when its
    /// first frame runs. The Step plays that frame, so start-up lines and records already exist
    /// when a test gets the component.
    /// </summary>
    Lantern NewLantern(LanternEvents? events = null)
    {
        var go = GameObject.CreateTemplate("SDK");
        go.AddComponent<Lantern>().settings = new LanternSettings { customEvents = events, adjustAndroidAppToken = "app123" };
        var lantern = EngineObject.Instantiate(go).GetComponent<Lantern>()!;
        Step();
        return lantern;
    }

    /// <summary>
    /// Start and device token records share the log with events. Filtering on the type keeps index
    /// 0 for the first tracked event, in sending order.
    /// </summary>
    static List<AnalyticsRecord> Events(string service) =>
        AnalyticsLog.Records.Where(r => r.service == service && r.type == "event").ToList();

    [Fact]
    public void RevenueIsTheEcpmPerHundredThousandInDollarsAndSeventyPercentOfAPurchase()
    {
        var lantern = NewLantern();
        lantern.AdjustRevenueEvent("abc123", 250);
        lantern.AdjustIAPEvents("def456", 1.99f, "tx-1", "EUR");

        // 250 / 100,000 gives 0.0025 dollars. An ad has no purchase behind it, so its transaction
        // id stays null.
        var ad = Events("adjust")[0];
        Assert.Equal("abc123", ad.name);
        Assert.Equal(0.0025, ad.revenue!.Value, 12);
        Assert.Equal("USD", ad.currency);
        Assert.Null(ad.transactionId);

        var iap = Events("adjust")[1];
        Assert.Equal("def456", iap.name);
        // Float arithmetic, as the purchase price is a float: 1.99f * 0.7f, not 1.393 exactly.
        Assert.Equal((double)(1.99f * 0.7f), iap.revenue!.Value);
        // Ties the float result to the readable figure, 1.99 * 0.7 = 1.393, with five decimals of
        // tolerance.
        Assert.Equal(1.393, iap.revenue.Value, 5);
        Assert.Equal("EUR", iap.currency);
        Assert.Equal("tx-1", iap.transactionId);
        // The printed line shows the full price of 1.99, while the record carries only the seventy
        // percent share.
        Assert.Contains("Sending total purchase analitycs data to Adjust: def456 1.99", Printed<Lantern>());
    }

    /// <summary>
    /// Null and empty tokens both leave no record at all, so a caller may pass an unset token to
    /// this method.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("abc123", 1)]
    public void TokenEventsWithoutATokenAreDropped(string? token, int sent)
    {
        var lantern = NewLantern();
        lantern.Adjust_TrackEvent(token);
        Assert.Equal(sent, Events("adjust").Count);
    }

    /// <summary>
    /// Unlike Adjust_TrackEvent, these calls do not filter. A null purchase token still makes a
    /// record, under an empty name, and a deep link also has an empty name and carries its address
    /// as a parameter.
    /// </summary>
    [Fact]
    public void TheOtherAttributionOperationsPassTheirTokenAsItIs()
    {
        var lantern = NewLantern();
        lantern.AdjustIAPEvents(null, 1f, "tx", "USD");
        lantern.OnDeeplink("deadstack://shop");
        lantern.AdjustTrackEventWithCallback("abc123", "where", "shop");
        var sent = Events("adjust");
        Assert.Equal(["", "", "abc123"], sent.Select(r => r.name));
        Assert.Equal("deadstack://shop", sent[1].Parameter("deeplink"));
        Assert.Equal("shop", sent[2].Parameter("where"));
    }

    [Fact]
    public void EveryFirebaseFormSendsItsEventAndLogsItsLine()
    {
        var lantern = NewLantern();
        lantern.Firebase_TrackEvent("Plain");
        lantern.Firebase_TrackEvent("Level", "count", 3);
        lantern.Firebase_TrackEvent("Upgrade", new List<Parameter> { new("name", "speed"), new("level", 4L) });
        lantern.Firebase_TrackEvent("Ad", "Error", "no_fill");
        lantern.Firebase_TrackEvent("Boost", "ratio", 1.5f);

        var lines = Printed<Lantern>().Where(l => l.StartsWith("fire log event: ", StringComparison.Ordinal)).ToList();
        Assert.Equal("fire log event: Plain", lines[0]);
        Assert.Equal("fire log event: Level count 3", lines[1]);
        Assert.StartsWith("fire log event: Upgrade System.Collections.Generic.List`1", lines[2]);
        // A List prints as its type name, so the parameter values reach the record but not the log
        // line.
        Assert.DoesNotContain("speed", lines[2]);
        Assert.Equal("fire log event: Ad Error no_fill", lines[3]);
        Assert.Equal("fire log event: Boost ratio 1.5", lines[4]);

        var sent = Events("firebase");
        Assert.Equal(["Plain", "Level", "Upgrade", "Ad", "Boost"], sent.Select(r => r.name));
        // An event sent without parameters has a null collection, not an empty one.
        Assert.Null(sent[0].parameters);
        // The numbers are expected as a long and, further down, a double, although the calls pass
        // an int and a float. 1.5 has an exact binary form, so that comparison needs no tolerance.
        Assert.Equal(3L, sent[1].Parameter("count"));
        Assert.Equal("speed", sent[2].Parameter("name"));
        Assert.Equal(4L, sent[2].Parameter("level"));
        Assert.Equal("no_fill", sent[3].Parameter("Error"));
        Assert.Equal(1.5, sent[4].Parameter("ratio"));
    }

    [Fact]
    public void StartBringsUpBothServicesAndSendsTheEmptyDeviceTokenAfterFiveSeconds()
    {
        NewLantern();
        Assert.Equal(["Enabling data collection.", "Set user properties."], Printed<Lantern>().Take(2));
        Assert.True(Adjust.isStarted);
        Assert.True(FirebaseAnalytics.collectionEnabled);
        Assert.Equal("Google", FirebaseAnalytics.UserProperty(FirebaseAnalytics.UserPropertySignUpMethod));

        // Together with the frame NewLantern already played, this still stays just short of five
        // seconds.
        Advance(4.9f);
        Assert.Null(Adjust.deviceToken);
        // Game time: a paused game holds the token back.
        Time.timeScale = 0f;
        Advance(1f);
        Assert.Null(Adjust.deviceToken);
        Time.timeScale = 1f;
        // 4.9 s and 0.2 s of running time pass the five second mark. The second spent at time
        // scale 0 adds nothing, or the token would have been sent before this point.
        Advance(0.2f);
        Assert.Equal("", Adjust.deviceToken);
        // The token goes out once; a second record of this type would fail here.
        Assert.Single(AnalyticsLog.Records, r => r.type == "deviceToken");
    }

    /// <summary>
    /// The same 32 digit hexadecimal id must appear in three places: the attribution service, the
    /// data kept by the component, and the ad network. The two extra frames give the attribution
    /// answer time to arrive.
    /// </summary>
    [Fact]
    public void TheFirstAttributionHandsTheDeviceIdToTheAdNetwork()
    {
        var lantern = NewLantern();
        Step(2);
        Assert.NotNull(lantern.AdjustData);
        Assert.Matches("^[0-9a-f]{32}$", Adjust.getAdid());
        Assert.Equal(Adjust.getAdid(), lantern.AdjustData!.adid);
        Assert.Equal(Adjust.getAdid(), AdNetwork.adjustUserId);
    }

    [Fact]
    public void TrackedEventsAreAnsweredWithTheSuccessFieldsInOrder()
    {
        var lantern = NewLantern();
        lantern.Adjust_TrackEvent("abc123");
        Step(2);
        // Start-up lines are skipped. The count check that follows then also proves nothing else
        // is printed after the six answer lines.
        var lines = Printed<Lantern>().SkipWhile(l => l != "Event tracked successfully!").ToList();
        string[] labels = ["Event tracked successfully!", "Message: ", "Timestamp: ", "Adid: ", "EventToken: ", "JsonResponse: "];
        Assert.Equal(labels.Length, lines.Count);
        for (int i = 0; i < labels.Length; i++) Assert.StartsWith(labels[i], lines[i]);
        Assert.Equal("EventToken: abc123", lines[4]);
        Assert.StartsWith("JsonResponse: {", lines[5]);
    }

    [Fact]
    public void AFailedEventLogsItsFieldsAndWhetherItWillBeRetried()
    {
        // Zero delays let the answers arrive within the two frames stepped below. The first event
        // fails because failEvents is set and reports the configured retry; the malformed token is
        // refused as invalid and reports no retry even though willRetry is true.
        Configure("""{ "adjust": { "eventAnswerDelaySeconds": 0, "attributionDelaySeconds": 0, "failEvents": true, "willRetry": true } }""");
        var lantern = NewLantern();
        lantern.Adjust_TrackEvent("abc123");
        lantern.Adjust_TrackEvent("bad token");
        Step(2);
        var lines = Printed<Lantern>();
        Assert.Equal(2, lines.Count(l => l == "Event tracking failed!"));
        Assert.Equal(["WillRetry: True", "WillRetry: False"], lines.Where(l => l.StartsWith("WillRetry", StringComparison.Ordinal)));
        Assert.Contains("Message: Invalid event token", lines);
    }

    /// <summary>
    /// The second object must go before it starts the attribution service again, hence the single
    /// start record. The variable still holds a C# reference after destruction, so Exists is the
    /// check to use.
    /// </summary>
    [Fact]
    public void ASecondFacadeDestroysItselfAndTheFirstStaysInCharge()
    {
        var first = NewLantern();
        var second = NewLantern();
        Assert.Same(first, Lantern.Instance);
        Assert.False(EngineObject.Exists(second));
        Assert.Single(AnalyticsLog.Records, r => r.service == "adjust" && r.type == "start");
    }

    [Fact]
    public void EverythingRecordedIsAppendedToTheLogFile()
    {
        var lantern = NewLantern();
        lantern.Firebase_TrackEvent("Level", "count", 3);
        lantern.AdjustRevenueEvent("abc123", 100);
        var lines = AnalyticsLog.ReadFile(Path.Combine(data, AnalyticsLog.FileName));
        // The file has one line for each record, start-up records included, which is why the lines
        // below are found by name and not by position.
        Assert.Equal(AnalyticsLog.Records.Count, lines.Count);
        var revenue = lines.Single(e => e.GetProperty("name").GetString() == "abc123");
        // 100 / 100,000 = 0.001 dollars.
        Assert.Equal(0.001, revenue.GetProperty("revenue").GetDouble(), 12);
        Assert.Equal(3, lines.Single(e => e.GetProperty("name").GetString() == "Level").GetProperty("parameters").GetProperty("count").GetInt32());
        Assert.Equal(1, AnalyticsLog.Count("Level"));
    }

    [Fact]
    public void LinesTheFileCouldNotTakeAreWrittenInOrderOnceItCan()
    {
        var lantern = NewLantern();
        var file = Path.Combine(data, AnalyticsLog.FileName);
        // Start-up has already written the file, and a folder cannot be created while a file of
        // that name exists.
        File.Delete(file);
        // A folder where the file should be: every write fails until it is gone.
        Directory.CreateDirectory(file);
        lantern.Firebase_TrackEvent("First");
        lantern.Firebase_TrackEvent("Second");
        Directory.Delete(file);
        // The path is free again, but the waiting time after the failed write has not passed, so
        // this event is held back too and no file appears.
        lantern.Firebase_TrackEvent("TooSoon");
        Assert.False(File.Exists(file));

        // Half a second beyond the waiting time allows the next attempt. Held lines must come out
        // ahead of the new one, or the file would no longer follow the order of sending.
        Advance(AnalyticsLog.RetrySeconds + 0.5f);
        lantern.Firebase_TrackEvent("Third");
        // Only events are compared, because other records may be written during the wait.
        var names = AnalyticsLog.ReadFile(file).Where(e => e.GetProperty("type").GetString() == "event")
            .Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Equal(["First", "Second", "TooSoon", "Third"], names);
    }
}
